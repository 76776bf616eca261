using System.Collections;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Timing;

/// <summary>A running timed sequence: the handle to stop it by, and to wait for it from another.</summary>
public sealed class Sequence
{
    internal Sequence(Component host, IEnumerator routine)
    {
        Host = host;
        Routine = routine;
    }

    /// <summary>The component the sequence runs on; its deactivation or destruction stops the sequence.</summary>
    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Routine { get; }

    internal WaitKind Kind { get; set; }

    internal double WakeTime { get; set; }

    internal int WaitFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Sequence? Awaited { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Host.HostedSequences?.Remove(this);
        Condition = null;
        Awaited = null;
    }

    internal void Finish() => Stop();
}

internal enum WaitKind
{
    Frame,
    GameTime,
    RealTime,
    FixedStep,
    Until,
    While,
    Sequence,
}
