/*
 * Drives iterator-based sequences: Step runs a routine to its next yield, and Arm turns the
 * yielded object into a wait kind plus the data IsDue tests. Start takes the first step at once;
 * after that RunFrame resumes the sequences that are due, except those waiting for a fixed step,
 * which RunFixedStep resumes. A finished or stopped sequence only has IsRunning cleared and stays
 * listed until RunFrame compacts the list, so both passes test that flag.
 */
using System.Collections;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Timing;

/// <summary>
/// Advances every running timed sequence once a frame (and those waiting for a fixed step after
/// each fixed step). Sequences started during a pass are first looked at in the next pass.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running)
            {
                if (s.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence Start(Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Throws only when both tests fail, so a disabled component on an active object can still
        // start a sequence.
        if (!host.IsActiveAndEnabled && !host.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a sequence on '{host.Name}': the object is inactive.");
        }

        var sequence = new Sequence(host, routine);
        (host.HostedSequences ??= new List<Sequence>()).Add(sequence);
        // Listed before its first step, so a nested sequence started by that step lands behind it.
        _running.Add(sequence);
        // Runs to the first yield before Start returns, so the returned sequence may already have
        // finished.
        Step(sequence);
        return sequence;
    }

    /// <summary>The per-frame pass, after the frame update.</summary>
    internal void RunFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _running[i];
            if (s.IsRunning && s.Kind != WaitKind.FixedStep && IsDue(s))
            {
                Step(s);
            }
        }

        Compact();
    }

    /// <summary>After each fixed step: resumes the sequences that wait for one.</summary>
    internal void RunFixedStep()
    {
        // A sequence gets one step per call, even if it yields the same wait again. Finished
        // entries are left for RunFrame to drop.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _running[i];
            if (s.IsRunning && s.Kind == WaitKind.FixedStep)
            {
                Step(s);
            }
        }
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            // Stop changes the host's list but not _running, so this loop stays valid.
            s.Stop();
        }

        _running.Clear();
    }

    private bool IsDue(Sequence s)
    {
        GameClock clock = _engine.Clock;
        switch (s.Kind)
        {
            case WaitKind.Frame:
                // A null yielded in frame 10 before that frame's pass is not due in it (10 > 10
                // fails) and resumes in frame 11.
                return clock.FrameCount > s.WaitFrame;
            case WaitKind.GameTime:
                return clock.FrameGameTime + 1e-9 >= s.WakeTime;
            case WaitKind.RealTime:
                return clock.RealTime + 1e-9 >= s.WakeTime;
            case WaitKind.Until:
                return s.Condition!();
            case WaitKind.While:
                return !s.Condition!();
            case WaitKind.Sequence:
                // Finished and stopped count alike. A nested sequence sits behind its waiter in
                // the list, so if it ends during frame 5's pass, the waiter resumes in frame 6.
                return s.Awaited is not { IsRunning: true };
            default:
                return false;
        }
    }

    private void Step(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e) when (!_engine.RethrowComponentExceptions)
        {
            Engine.ReportComponentException(s.Host, "a timed sequence", e);
            // An iterator that threw cannot go on, so the sequence ends, which also releases
            // whatever awaits it.
            s.Finish();
            return;
        }

        if (!s.IsRunning)
        {
            // The sequence stopped itself (or its host went away) while running.
            return;
        }

        if (!more)
        {
            s.Finish();
            return;
        }

        Arm(s, s.Routine.Current);
    }

    private void Arm(Sequence s, object? wait)
    {
        GameClock clock = _engine.Clock;
        // Cleared for every kind, so a wait that is over does not keep its condition or awaited
        // sequence alive.
        s.Condition = null;
        s.Awaited = null;
        switch (wait)
        {
            case null:
                s.Kind = WaitKind.Frame;
                s.WaitFrame = clock.FrameCount;
                break;
            case WaitForSeconds w:
                s.Kind = WaitKind.GameTime;
                // Counted from the current frame's time, not the previous wake time: if a 0.5 s
                // wait due at 2.5 resumes at 2.53, the next one ends at 3.03.
                s.WakeTime = clock.FrameGameTime + w.Seconds;
                break;
            case WaitForRealSeconds w:
                s.Kind = WaitKind.RealTime;
                s.WakeTime = clock.RealTime + w.Seconds;
                break;
            case WaitForFixedStep:
                s.Kind = WaitKind.FixedStep;
                break;
            case WaitUntil w:
                s.Kind = WaitKind.Until;
                s.Condition = w.Condition;
                break;
            case WaitWhile w:
                s.Kind = WaitKind.While;
                s.Condition = w.Condition;
                break;
            case Sequence other:
                s.Kind = WaitKind.Sequence;
                s.Awaited = other;
                break;
            case IEnumerator nested:
                s.Kind = WaitKind.Sequence;
                // Runs the nested routine to its first yield right here. It is a sequence of its
                // own on the same host, so stopping the waiter does not stop it.
                s.Awaited = Start(s.Host, nested);
                break;
            default:
                throw new InvalidOperationException($"A sequence on '{s.Host.Name}' yielded {wait.GetType().Name}, which is not a wait.");
        }
    }

    private void Compact()
    {
        // Live entries slide forward in their old order: A, dead, B becomes A, B, and the one
        // leftover slot is cut off. Keeping the order keeps waiters ahead of their nested
        // sequences.
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            Sequence s = _running[read];
            if (s.IsRunning)
            {
                _running[write++] = s;
            }
        }

        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}
