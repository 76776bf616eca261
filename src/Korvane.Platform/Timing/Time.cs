using Korvane.Platform.Hosting;

namespace Korvane.Platform.Timing;

/// <summary>The running engine's clock, for game code.</summary>
public static class Time
{
    private static GameClock Clock => Engine.Current.Clock;

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public static float GameTime => (float)Clock.GameTime;

    public static double GameTimePrecise => Clock.GameTime;

    public static float DeltaTime => Clock.DeltaTime;

    public static float RealTime => (float)Clock.RealTime;

    public static float RealDeltaTime => Clock.RealDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;
}
