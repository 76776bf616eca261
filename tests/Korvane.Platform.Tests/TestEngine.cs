using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests;

/// <summary>A headless engine on a fixed 60 Hz clock that rethrows component failures.</summary>
internal static class TestEngine
{
    public const double Frame = 1.0 / 60.0;

    public static Engine Create(SceneCatalog? scenes = null, float fixedDelta = 0.02f)
        => new(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes ?? new SceneCatalog(), FixedDeltaTime = fixedDelta });

    /// <summary>
    /// Lets a frame advance up to a second of game time, for systems that must cope with long frames
    /// themselves (the clock normally caps a frame at <see cref="Timing.GameClock.DefaultMaximumDeltaTime"/>).
    /// </summary>
    public static Engine WithLongFrames(this Engine engine)
    {
        engine.Clock.MaximumDeltaTime = 1f;
        return engine;
    }

    public static void Frames(this Engine engine, int count, double frameSeconds = Frame)
    {
        for (int i = 0; i < count; i++)
        {
            engine.RunFrame(frameSeconds);
        }
    }

    /// <summary>Runs frames until this much game time has passed at time scale 1.</summary>
    public static void Seconds(this Engine engine, double seconds, double frameSeconds = Frame)
        => engine.Frames((int)Math.Ceiling((seconds / frameSeconds) - 1e-9), frameSeconds);
}
