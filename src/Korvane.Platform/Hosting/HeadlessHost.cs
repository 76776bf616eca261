using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Hosting;

/// <summary>
/// The loop without a window or an audio device: frames of a fixed real length (1/60 s unless told
/// otherwise) run back to back, as fast as the machine allows, until the frame limit, the game
/// quits, the script ends, or a stop is asked. Components that threw make the exit code 1, so
/// headless runs double as checks. A script that asks for real frame times is refused (exit 2).
/// </summary>
public sealed class HeadlessHost : IHost
{
    public int Run(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Script is { Script.RealTime: true } realTime)
        {
            options.ErrorOutput.WriteLine($"korvane: {realTime.Script.Name} asks for real frame times ('{ScenarioScript.RealTimeDirective}'), which only a window has; run it without --headless");
            return 2;
        }

        options.LoadStartScene(engine);
        (int frames, string? stoppedBy) = HostLoop.Run(engine, options, (out string? stop) =>
        {
            stop = null;
            return options.FrameSeconds;
        });
        if (HostLoop.Finish(engine, options, "headless", frames, stoppedBy) is int scriptCode)
        {
            return scriptCode;
        }

        string scene = engine.Scenes.Active.Name;
        options.Output.WriteLine($"korvane: {frames} frames, scene {scene}");
        if (engine.ComponentErrorCount > 0)
        {
            options.ErrorOutput.WriteLine($"korvane: {engine.ComponentErrorCount} component errors during the run; see the log");
            return 1;
        }

        return engine.QuitRequested ? engine.QuitCode : 0;
    }
}
