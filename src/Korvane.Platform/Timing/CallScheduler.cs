/*
 * Keeps a list of delayed component calls and fires the due ones in a per-frame pass. Schedule
 * resolves the operation to a receiver and appends an entry; RunFrame picks the due entries, hands
 * them to Fire and then compacts the list. Cancelling or finishing a call only blanks its entry: a
 * null Target marks a dead slot, which stays in place until RunFrame moves it to the free stack
 * for reuse. The target's ScheduledCount is raised and lowered along with its entries.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Timing;

/// <summary>
/// Scheduled calls: a component's own operation, called by name after a delay of game time (and
/// then repeatedly, when asked). Calls are cancelled by name and when the component is destroyed.
/// </summary>
public sealed class CallScheduler
{
    private readonly Engine _engine;
    private readonly List<ScheduledCall> _calls = new();
    /// <summary>
    /// Filled only by RunFrame's compaction, once an entry is leaving _calls; pushing it earlier
    /// could put one object in the list twice.
    /// </summary>
    private readonly Stack<ScheduledCall> _free = new();

    internal CallScheduler(Engine engine) => _engine = engine;

    public int PendingCount
    {
        get
        {
            // Blanked entries stay listed until the next pass, so _calls.Count could be too high.
            int n = 0;
            foreach (var c in _calls)
            {
                if (c.Target is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Schedule(Component target, string operation, float delay, float interval)
    {
        // Resolved before anything changes, so a wrong name throws here and leaves no entry
        // behind.
        Messaging.Receiver receiver = Messaging.Resolve(target.GetType(), operation, publicOnly: false)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation named '{operation}' to schedule.", nameof(operation));
        ScheduledCall call = _free.Count > 0 ? _free.Pop() : new ScheduledCall();
        call.Target = target;
        call.Operation = operation;
        call.Receiver = receiver;
        // A negative delay counts as 0; such a call still waits for a pass instead of running
        // here.
        call.Due = _engine.Clock.FrameGameTime + Math.Max(0f, delay);
        call.Interval = interval;
        _calls.Add(call);
        target.ScheduledCount++;
    }

    internal void Cancel(Component target, string? operation)
    {
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Target, target) && (operation is null || c.Operation == operation))
            {
                // Blanking instead of removing keeps a pass in progress valid when a fired
                // operation cancels calls.
                Release(c);
            }
        }
    }

    internal bool IsPending(Component target, string operation)
    {
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Target, target) && c.Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The per-frame pass: fires every call that is due, earliest first.</summary>
    internal void RunFrame()
    {
        // The slack keeps rounding in the summed frame times from making a call a frame late.
        double now = _engine.Clock.FrameGameTime + 1e-9;
        int count = _calls.Count;

        // Due calls fire in time order; calls made by a firing call wait for the next pass.
        while (true)
        {
            ScheduledCall? next = null;
            for (int i = 0; i < count; i++)
            {
                ScheduledCall c = _calls[i];
                // The strict comparison leaves equal due times to list order, which is the order
                // of scheduling because compaction preserves it.
                if (c.Target is not null && c.Due <= now && (next is null || c.Due < next.Due))
                {
                    next = c;
                }
            }

            if (next is null)
            {
                break;
            }

            Fire(next);
        }

        int write = 0;
        for (int read = 0; read < _calls.Count; read++)
        {
            ScheduledCall c = _calls[read];
            if (c.Target is not null)
            {
                _calls[write++] = c;
            }
            else
            {
                _free.Push(c);
            }
        }

        if (write < _calls.Count)
        {
            _calls.RemoveRange(write, _calls.Count - write);
        }
    }

    internal void Clear()
    {
        foreach (var c in _calls)
        {
            Release(c);
        }

        _calls.Clear();
    }

    private void Fire(ScheduledCall call)
    {
        // Copied to locals first, because Release blanks these fields.
        Component target = call.Target!;
        Messaging.Receiver receiver = call.Receiver!;
        string operation = call.Operation!;
        // With an interval of 0.1, a call due at 1.0 but run at 1.35 is next due at 1.350001, not
        // 1.1. That is just past this pass's limit, so missed rounds are dropped.
        if (call.Interval > 0f)
        {
            // A repeating call fires at most once a frame, however far behind it is.
            call.Due = Math.Max(call.Due + call.Interval, _engine.Clock.FrameGameTime + 1e-6);
        }
        else
        {
            // Released before the invoke, so the operation no longer finds this call pending and
            // can schedule itself again.
            Release(call);
        }

        if (target.IsDestroyed)
        {
            return;
        }

        try
        {
            receiver.Invoke(target, null);
        }
        catch (Exception e) when (!_engine.RethrowComponentExceptions)
        {
            Engine.ReportComponentException(target, operation, e);
        }
    }

    private static void Release(ScheduledCall call)
    {
        // A second release of the same entry must not lower ScheduledCount again.
        if (call.Target is null)
        {
            return;
        }

        call.Target.ScheduledCount--;
        call.Target = null;
        call.Receiver = null;
        call.Operation = null;
    }

    private sealed class ScheduledCall
    {
        public Component? Target { get; set; }

        public string? Operation { get; set; }

        public Messaging.Receiver? Receiver { get; set; }

        public double Due { get; set; }

        public float Interval { get; set; }
    }
}
