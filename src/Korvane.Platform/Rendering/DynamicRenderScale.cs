namespace Korvane.Platform.Rendering;

/// <summary>
/// Holds the frame on the low tier by moving the 3D world's scale (share of each window side it is
/// drawn at) between <see cref="MinScale"/> and <see cref="MaxScale"/>: a slow filter over measured
/// frame times, a band of hysteresis around the budget, and small steps at most every
/// <see cref="HoldSeconds"/>, so the picture neither flickers between sizes nor hunts. Filtered
/// times above the band's top for <see cref="PersistSeconds"/> lower the scale (by up to
/// <see cref="MaxStepDown"/>), below its bottom as long raise it (by up to
/// <see cref="MaxStepUp"/>); inside, it holds, and a burst of slow frames from elsewhere on the
/// machine passes without a change. Each step aims at the
/// band's middle assuming the cost grows with the pixels drawn (the square of the scale), so it
/// gets there in a few steps and then rests. Stalls (a level loading) are not measurements. Pure
/// logic over the times it is given: the renderer feeds it each frame's cost.
/// </summary>
public sealed class DynamicRenderScale
{
    public const float MinScale = 0.35f;
    public const float MaxScale = 1f;

    /// <summary>The frame budget: 60 frames a second.</summary>
    public const float BudgetSeconds = 1f / 60f;

    /// <summary>Time constant of the filter over frame times.</summary>
    public const float FilterSeconds = 0.4f;

    /// <summary>Least time between two changes, and before the first: the filter must see what the last step did.</summary>
    public const float HoldSeconds = 0.75f;

    /// <summary>How long the filtered time must stay out of the band before the scale follows.</summary>
    public const float PersistSeconds = 1f;

    /// <summary>Above this share of the budget the scale goes down.</summary>
    public const float LowerAbove = 0.92f;

    /// <summary>Below this share of the budget the scale goes up.</summary>
    public const float RaiseBelow = 0.72f;

    public const float MaxStepDown = 0.06f;
    public const float MaxStepUp = 0.03f;

    /// <summary>Scales move in whole hundredths.</summary>
    public const float Quantum = 0.01f;

    /// <summary>A frame longer than this is a stall, not a measure of the scene's cost.</summary>
    public const float StallSeconds = 0.25f;

    private float _sinceChange;
    private float _observed;
    private float _over;
    private float _under;

    public DynamicRenderScale(float start = 0.5f) => Reset(start);

    /// <summary>The scale to draw the next frame at.</summary>
    public float Scale { get; private set; }

    /// <summary>The filtered frame time, in seconds (0 before any measurement).</summary>
    public float FilteredSeconds { get; private set; }

    /// <summary>Changes made since the start: a settled scene makes none.</summary>
    public int Changes { get; private set; }

    /// <summary>Starts over at <paramref name="scale"/>, forgetting what was measured.</summary>
    public void Reset(float scale)
    {
        Scale = Limit(scale);
        FilteredSeconds = 0f;
        _sinceChange = 0f;
        _observed = 0f;
        _over = 0f;
        _under = 0f;
    }

    /// <summary>
    /// One frame that cost <paramref name="frameSeconds"/> and lasted <paramref name="elapsedSeconds"/>
    /// (the filter's clock). Returns true when <see cref="Scale"/> changed.
    /// </summary>
    public bool Observe(float frameSeconds, float elapsedSeconds)
    {
        if (!float.IsFinite(frameSeconds) || !float.IsFinite(elapsedSeconds) || frameSeconds <= 0f || elapsedSeconds <= 0f
            || frameSeconds > StallSeconds || elapsedSeconds > StallSeconds)
        {
            return false;
        }

        // A single slow frame moves the filter only so far.
        float sample = MathF.Min(frameSeconds, BudgetSeconds * 3f);
        float k = 1f - MathF.Exp(-elapsedSeconds / FilterSeconds);
        FilteredSeconds = _observed <= 0f ? sample : FilteredSeconds + ((sample - FilteredSeconds) * k);
        _observed += elapsedSeconds;
        _sinceChange += elapsedSeconds;
        float share = FilteredSeconds / BudgetSeconds;
        _over = share > LowerAbove ? _over + elapsedSeconds : 0f;
        _under = share < RaiseBelow ? _under + elapsedSeconds : 0f;
        if (_sinceChange < HoldSeconds)
        {
            return false;
        }

        float step;
        if (_over >= PersistSeconds && Scale > MinScale)
        {
            step = Math.Clamp(Aim(share) - Scale, -MaxStepDown, -Quantum);
        }
        else if (_under >= PersistSeconds && Scale < MaxScale)
        {
            step = Math.Clamp(Aim(share) - Scale, Quantum, MaxStepUp);
        }
        else
        {
            return false;
        }

        float next = Limit(Scale + step);
        if (next == Scale)
        {
            return false;
        }

        Scale = next;
        Changes++;
        _sinceChange = 0f;
        _over = 0f;
        _under = 0f;
        return true;
    }

    /// <summary>The scale whose pixels would cost the band's middle, if the whole frame were pixels.</summary>
    private float Aim(float share) => Scale * MathF.Sqrt((LowerAbove + RaiseBelow) * 0.5f / MathF.Max(share, 0.01f));

    private static float Limit(float scale) => Math.Clamp(MathF.Round(scale / Quantum) * Quantum, MinScale, MaxScale);
}
