using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Hosting;

/// <summary>
/// The loop without a window or an audio device: frames of a fixed real length (1/60 s unless told
/// otherwise) run back to back, as fast as the machine allows, until the frame limit, the game
/// quits, the script ends, or a stop is asked. Components that threw make the exit code 1, so
/// headless runs double as checks.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public int Run(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        options.LoadStartScene(engine);
        ScenarioRunner? script = options.Script;
        int frames = 0;
        string? stoppedBy = null;
        while (true)
        {
            script?.BeforeFrame();
            if (script is { IsFinished: true })
            {
                break;
            }

            if (options.MaxFrames is int max && frames >= max)
            {
                stoppedBy = $"the frame limit ({max})";
                break;
            }

            if (options.Stop.IsCancellationRequested)
            {
                stoppedBy = "a stop signal";
                break;
            }

            engine.RunFrame(options.FrameSeconds);
            frames++;
            script?.AfterFrame();
            if (engine.QuitRequested)
            {
                stoppedBy = "the game quitting";
                break;
            }
        }

        string scene = engine.Scenes.Active.Name;
        Log.Info($"headless: stopped after {frames} frames in scene '{scene}'{(stoppedBy is null ? "" : " by " + stoppedBy)}; {engine.ComponentErrorCount} component errors");
        if (script is not null)
        {
            script.Abort($"the run ended by {stoppedBy} while the script was still running");
            return options.FinishScript(script);
        }

        options.Output.WriteLine($"korvane: {frames} frames, scene {scene}");
        if (engine.ComponentErrorCount > 0)
        {
            options.ErrorOutput.WriteLine($"korvane: {engine.ComponentErrorCount} component errors during the run; see the log");
            return 1;
        }

        return engine.QuitRequested ? engine.QuitCode : 0;
    }
}
