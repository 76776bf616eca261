using Korvane.Platform.Scripting;

namespace Korvane.Platform.Hosting;

/// <summary>Runs an engine's frames until the run is over: the window's loop, or the headless one.</summary>
public interface IHost
{
    /// <summary>Loads the first scene (<see cref="HostOptions.StartScene"/>, else build index 0), runs frames, and returns the exit code.</summary>
    int Run(Engine engine, HostOptions options);
}

/// <summary>What a host is asked to do, from the command line.</summary>
public sealed class HostOptions
{
    /// <summary>The scene to start in; null starts the start-up chain at build index 0.</summary>
    public string? StartScene { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits, the script ends or a stop is asked.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>A scenario script to run between frames; its result is the exit code.</summary>
    public ScenarioRunner? Script { get; init; }

    /// <summary>Real seconds per frame for hosts with a fixed frame time (headless, and every scripted run but a real-time one).</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>A script runs that asks for frames of <see cref="FrameSeconds"/>, whatever the machine's pace.</summary>
    public bool FixedScriptFrames => Script is { Script.RealTime: false };

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Signalled by Ctrl+C or SIGTERM: finish the frame and return.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Where a host writes its closing line and a script's result.</summary>
    public TextWriter Output { get; init; } = Console.Out;

    public TextWriter ErrorOutput { get; init; } = Console.Error;

    /// <summary>Loads the first scene as <see cref="StartScene"/> says; it goes live at the end of the first frame.</summary>
    public void LoadStartScene(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (StartScene is null)
        {
            engine.Scenes.Load(0);
        }
        else
        {
            engine.Scenes.Load(StartScene);
        }
    }

    /// <summary>Reports a script's end and gives its exit code.</summary>
    public int FinishScript(ScenarioRunner script)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (script.ExitCode == 0)
        {
            Output.WriteLine(script.Summary);
        }
        else
        {
            ErrorOutput.WriteLine($"script failed: {script.Failure}");
        }

        return script.ExitCode;
    }
}
