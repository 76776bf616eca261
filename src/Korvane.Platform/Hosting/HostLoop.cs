using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Hosting;

/// <summary>
/// The frame loop every host shares: the script steps around each frame, the frame limit, stop
/// signals and the game quitting. A host supplies only what differs: what happens before each
/// frame and how long the frame lasts.
/// </summary>
internal static class HostLoop
{
    /// <summary>Before a frame: its real length in seconds, or a reason to stop instead.</summary>
    public delegate double NextFrame(out string? stopReason);

    public static (int Frames, string? StoppedBy) Run(Engine engine, HostOptions options, NextFrame nextFrame)
    {
        ScenarioRunner? script = options.Script;
        int frames = 0;
        while (true)
        {
            script?.BeforeFrame();
            if (script is { IsFinished: true })
            {
                return (frames, null);
            }

            if (options.MaxFrames is int max && frames >= max)
            {
                return (frames, $"the frame limit ({max})");
            }

            if (options.Stop.IsCancellationRequested)
            {
                return (frames, "a stop signal");
            }

            double seconds = nextFrame(out string? stopReason);
            if (stopReason is not null)
            {
                return (frames, stopReason);
            }

            engine.RunFrame(seconds);
            frames++;
            script?.AfterFrame();
            if (engine.QuitRequested)
            {
                return (frames, "the game quitting");
            }
        }
    }

    /// <summary>Logs how the run ended; with a script, finishes it and returns its exit code.</summary>
    public static int? Finish(Engine engine, HostOptions options, string host, int frames, string? stoppedBy)
    {
        string scene = engine.Scenes.Active.Name;
        Log.Info($"{host}: stopped after {frames} frames in scene '{scene}'{(stoppedBy is null ? "" : " by " + stoppedBy)}; {engine.ComponentErrorCount} component errors");
        if (options.Script is not ScenarioRunner script)
        {
            return null;
        }

        script.Abort($"the run ended by {stoppedBy} while the script was still running");
        return options.FinishScript(script);
    }
}
