namespace Korvane.Platform.Timing;

/// <summary>
/// What a timed sequence can yield. Waits hold only their parameters, never their start time, so
/// one instance can be kept in a field and yielded again and again without allocating.
/// Yielding null waits one frame.
/// </summary>
public abstract class SequenceWait
{
    private protected SequenceWait()
    {
    }
}

/// <summary>Waits this many seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many seconds of real time (runs on while the game is paused).</summary>
public sealed class WaitForRealSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits until after the next fixed step (never, while the time scale is 0).</summary>
public sealed class WaitForFixedStep : SequenceWait
{
    public static readonly WaitForFixedStep Instance = new();

    private WaitForFixedStep()
    {
    }
}

/// <summary>Waits until the condition holds, testing it once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds, testing it once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : SequenceWait
{
    public Func<bool> Condition { get; } = condition;
}
