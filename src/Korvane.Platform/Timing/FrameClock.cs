using System.Diagnostics;

namespace Korvane.Platform.Timing;

/// <summary>Where a host's frame times come from; injected so tests and scripts control time.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous frame.</summary>
    double NextFrameDelta();
}

/// <summary>Every frame lasts the same real time: headless runs, scenario scripts and tests.</summary>
public sealed class FixedFrameClock(double frameSeconds = 1.0 / 60.0) : IFrameClock
{
    public double FrameSeconds { get; set; } = frameSeconds;

    public double NextFrameDelta() => FrameSeconds;
}

/// <summary>Wall-clock frame times, for the window.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double delta = now - _last;
        _last = now;
        return delta;
    }
}
