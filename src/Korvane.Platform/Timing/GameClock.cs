using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Timing;

/// <summary>
/// Scaled game time and real time for one engine. Game time advances by the real frame time times
/// <see cref="TimeScale"/>, at most <see cref="MaximumDeltaTime"/> a frame; fixed steps are cut from
/// game time with an accumulator, so a time scale of 0 runs none. Real time is the frames' own.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fastest the game runs; a larger time scale is taken as this.</summary>
    public const float MaximumTimeScale = 10f;

    /// <summary>The default of <see cref="MaximumDeltaTime"/>.</summary>
    public const float DefaultMaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Game seconds since start (during a fixed step: the time of that step).</summary>
    public double GameTime => InFixedStep ? FixedTime : FrameGameTime;

    public double FrameGameTime { get; private set; }

    public double FixedTime { get; private set; }

    /// <summary>Game seconds of this frame (the fixed step length inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public double RealTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// The most game time one frame advances (0.1 s: five fixed steps of 0.02 s). A stall of the
    /// machine, the long first frame after a load or a fast time scale then slows the game down
    /// for that frame rather than moving everything in one leap; below 10 frames a second the game
    /// runs slower than real time.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the drawn frame is between the last two fixed steps (0..1), for interpolation.</summary>
    public float FixedStepFraction => FixedDeltaTime <= 0f ? 0f : (float)Math.Clamp(Accumulator / FixedDeltaTime, 0.0, 1.0);

    internal double Accumulator { get; set; }

    /// <summary>
    /// Game seconds per real second: 0 freezes game time, 1 is real time, at most
    /// <see cref="MaximumTimeScale"/> (a larger finite value is taken as that, with a warning in the log).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative, NaN or infinite.</exception>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The time scale is a number from 0 to {MaximumTimeScale}.");
            }

            if (value > MaximumTimeScale)
            {
                Log.Warn($"A time scale of {value} is more than the clock runs at; {MaximumTimeScale} is used.");
                value = MaximumTimeScale;
            }

            _timeScale = value;
        }
    }

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        RealDeltaTime = (float)realDelta;
        RealTime += realDelta;
        float scaled = (float)Math.Min(realDelta * _timeScale, MaximumDeltaTime);
        FrameDeltaTime = scaled;
        FrameGameTime += scaled;
        Accumulator += scaled;
    }

    internal bool TryTakeFixedStep()
    {
        // A little slack so that float rounding does not drop a step that is due.
        if (FixedDeltaTime <= 0f || Accumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }

        Accumulator -= FixedDeltaTime;
        if (Accumulator < 0)
        {
            Accumulator = 0;
        }

        FixedTime += FixedDeltaTime;
        return true;
    }
}
