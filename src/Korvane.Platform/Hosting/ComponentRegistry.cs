using Korvane.Platform.Objects;

namespace Korvane.Platform.Hosting;

/// <summary>
/// The components that take per-frame steps, in the order they were enabled. A pass walks the
/// entries that were there when it began; removals leave a hole that is closed at the end of the
/// frame, so enabling, disabling and destroying during a pass are all safe.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly StepList<FixedSlot> _fixed = new();
    private readonly StepList<UpdateSlot> _update = new();
    private readonly StepList<LateSlot> _late = new();

    // Room for a crowd of pooled members enabled in one frame before their first steps.
    private readonly List<Component> _startQueue = new(256);
    private readonly Engine _engine;

    public ComponentRegistry(Engine engine) => _engine = engine;

    public int UpdateCount => _update.LiveCount;

    public void Enabled(Component c)
    {
        if (!c.Started)
        {
            if (!c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }

            return;
        }

        Join(c);
    }

    public void Disabled(Component c)
    {
        if (c.FixedSlot >= 0)
        {
            _fixed.Remove(c);
        }

        if (c.UpdateSlot >= 0)
        {
            _update.Remove(c);
        }

        if (c.LateSlot >= 0)
        {
            _late.Remove(c);
        }
    }

    /// <summary>Runs <c>Start</c> on every component enabled since the last drain, then lets them into the passes.</summary>
    public void DrainStartQueue()
    {
        // Components enabled by a Start step are queued behind and started in this same drain.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || !c.EnableInEffect || c.IsDestroyed)
            {
                continue;
            }

            c.Started = true;
            Lifecycle.Guard(c, static x => x.InvokeStart(), "Start");
            if (c.EnableInEffect && !c.IsDestroyed)
            {
                Join(c);
            }
        }

        _startQueue.Clear();
    }

    public void RunFixedUpdate() => _fixed.Run(_engine, StepKind.Fixed);

    public void RunUpdate() => _update.Run(_engine, StepKind.Update);

    public void RunLateUpdate() => _late.Run(_engine, StepKind.Late);

    public void Compact()
    {
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
    }

    private void Join(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasFixedUpdate)
        {
            _fixed.Add(c);
        }

        if (info.HasUpdate)
        {
            _update.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _late.Add(c);
        }
    }

    internal enum StepKind
    {
        Fixed,
        Update,
        Late,
    }

    // Which of a component's slots a list keeps; as type arguments they compile to plain field accesses.
    private interface ISlot
    {
        static abstract int Get(Component c);

        static abstract void Set(Component c, int slot);
    }

    private struct FixedSlot : ISlot
    {
        public static int Get(Component c) => c.FixedSlot;

        public static void Set(Component c, int slot) => c.FixedSlot = slot;
    }

    private struct UpdateSlot : ISlot
    {
        public static int Get(Component c) => c.UpdateSlot;

        public static void Set(Component c, int slot) => c.UpdateSlot = slot;
    }

    private struct LateSlot : ISlot
    {
        public static int Get(Component c) => c.LateSlot;

        public static void Set(Component c, int slot) => c.LateSlot = slot;
    }

    // An array of these, not of components: storing into it needs no covariance check.
    private struct Entry
    {
        public Component? Component;
    }

    private sealed class StepList<TSlot>
        where TSlot : struct, ISlot
    {
        private Entry[] _items = new Entry[256];
        private int _count;
        private int _holes;

        // Where a pass is (one past the entry stepping now; 0 between passes), and that entry if its
        // step removed it, so a failing step can be reported without a try block inside the loop.
        private int _next;
        private Component? _removedWhileStepping;

        public int LiveCount => _count - _holes;

        public void Add(Component c)
        {
            if (TSlot.Get(c) >= 0)
            {
                return;
            }

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            TSlot.Set(c, _count);
            _items[_count++].Component = c;
        }

        public void Remove(Component c)
        {
            int slot = TSlot.Get(c);
            if (slot < 0)
            {
                return;
            }

            if (slot == _next - 1)
            {
                _removedWhileStepping = c;
            }

            _items[slot].Component = null;
            TSlot.Set(c, -1);
            _holes++;
        }

        // The hottest loop of the engine. A try block inside the loop costs about a third of a
        // trivial step, so the guard wraps the whole walk; after a failure the walk goes on with
        // the next entry.
        public void Run(Engine engine, StepKind kind)
        {
            // Entries added during the pass join from the next one. A step that runs a nested pass
            // gets the outer pass's position back afterwards.
            int end = _count;
            int outerNext = _next;
            Component? outerRemoved = _removedWhileStepping;
            _next = 0;
            _removedWhileStepping = null;
            try
            {
                while (_next < end)
                {
                    try
                    {
                        Walk(kind, end);
                    }
                    catch (Exception e) when (!engine.RethrowComponentExceptions)
                    {
                        Component c = _items[_next - 1].Component ?? _removedWhileStepping!;
                        Engine.ReportComponentException(c, kind.ToString(), e);
                    }
                }
            }
            finally
            {
                _next = outerNext;
                _removedWhileStepping = outerRemoved;
            }
        }

        private void Walk(StepKind kind, int end)
        {
            for (int i = _next; i < end; i++)
            {
                // Read the array afresh: a step may grow it, and a removal must take effect at once.
                Component? c = _items[i].Component;
                if (c is null)
                {
                    continue;
                }

                _next = i + 1;
                switch (kind)
                {
                    case StepKind.Fixed:
                        c.InvokeFixedUpdate();
                        break;
                    case StepKind.Update:
                        c.InvokeUpdate();
                        break;
                    default:
                        c.InvokeLateUpdate();
                        break;
                }
            }

            _next = end;
        }

        public void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                Component? c = _items[read].Component;
                if (c is not null)
                {
                    TSlot.Set(c, write);
                    _items[write++].Component = c;
                }
            }

            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
    }
}
