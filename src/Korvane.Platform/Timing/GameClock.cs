namespace Korvane.Platform.Timing;

/// <summary>
/// Scaled game time and real time for one engine. Game time advances by the real frame time
/// (capped at <see cref="MaximumDeltaTime"/>) times <see cref="TimeScale"/>; fixed steps are cut from
/// game time with an accumulator, so a time scale of 0 runs none.
/// </summary>
public sealed class GameClock
{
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

    /// <summary>Longest game step one frame may take, so a stall does not explode into catch-up work.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the drawn frame is between the last two fixed steps (0..1), for interpolation.</summary>
    public float FixedStepFraction => FixedDeltaTime <= 0f ? 0f : (float)Math.Clamp(Accumulator / FixedDeltaTime, 0.0, 1.0);

    internal double Accumulator { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            }

            _timeScale = value;
        }
    }

    internal void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        RealDeltaTime = (float)realDelta;
        RealTime += realDelta;
        float scaled = (float)Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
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
