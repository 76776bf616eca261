using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Recently planned paths, keyed by the filter and the 4 m squares their ends lie in, so that
/// agents leaving one place for another together (a crowd fleeing, a group heading for a gap)
/// search once. A stored path serves a new request only when the new start sees the path's first
/// corner and its last corner sees the new end, over ground no dearer than where the agent stands.
/// </summary>
internal sealed class NavPathCache
{
    private const int Coarse = 4;
    private const int MaxCorners = 32;

    private readonly Entry[] _entries;
    private readonly Dictionary<long, int> _slots;
    private long _clock;

    public NavPathCache(int capacity = 64)
    {
        _entries = new Entry[capacity];
        for (int i = 0; i < capacity; i++)
        {
            _entries[i] = new Entry();
        }

        _slots = new Dictionary<long, int>(capacity * 2);
    }

    public int Hits { get; private set; }

    public void Clear()
    {
        _slots.Clear();
        foreach (Entry e in _entries)
        {
            e.Key = -1;
        }
    }

    /// <summary>Fills <paramref name="corners"/> from a stored path that fits the request; false when none does.</summary>
    public bool TryGet(NavGrid grid, NavFilter filter, Vector3 from, Vector3 to, int startCell, int goalCell, List<Vector3> corners)
    {
        if (!_slots.TryGetValue(Key(grid, filter, startCell, goalCell), out int slot))
        {
            return false;
        }

        Entry e = _entries[slot];
        float standing = filter.CostOf(grid.AreaAt(startCell));
        var start = new Vector2(from.X, from.Z);
        Vector3 first = e.Corners[0];
        Vector3 end = grid.ClosestPointInCell(goalCell, to);
        Vector2 beforeEnd = e.Count > 1 ? new Vector2(e.Corners[e.Count - 2].X, e.Corners[e.Count - 2].Z) : start;
        if (!grid.LineWalkable(start, new Vector2(first.X, first.Z), filter, standing)
            || !grid.LineWalkable(beforeEnd, new Vector2(end.X, end.Z), filter, standing))
        {
            return false;
        }

        corners.Clear();
        for (int i = 0; i < e.Count - 1; i++)
        {
            corners.Add(e.Corners[i]);
        }

        corners.Add(end);
        e.Used = ++_clock;
        Hits++;
        return true;
    }

    public void Store(NavGrid grid, NavFilter filter, int startCell, int goalCell, List<Vector3> corners)
    {
        if (corners.Count == 0 || corners.Count > MaxCorners)
        {
            return;
        }

        long key = Key(grid, filter, startCell, goalCell);
        if (!_slots.TryGetValue(key, out int slot))
        {
            // The least recently used entry makes way.
            slot = 0;
            for (int i = 1; i < _entries.Length; i++)
            {
                if (_entries[i].Used < _entries[slot].Used)
                {
                    slot = i;
                }
            }

            if (_entries[slot].Key >= 0)
            {
                _slots.Remove(_entries[slot].Key);
            }

            _slots[key] = slot;
        }

        Entry e = _entries[slot];
        e.Key = key;
        e.Count = corners.Count;
        for (int i = 0; i < corners.Count; i++)
        {
            e.Corners[i] = corners[i];
        }

        e.Used = ++_clock;
    }

    private static long Key(NavGrid grid, NavFilter filter, int startCell, int goalCell)
    {
        int w = grid.Width;
        long s = ((startCell / w / Coarse) * ((w / Coarse) + 1)) + (startCell % w / Coarse);
        long g = ((goalCell / w / Coarse) * ((w / Coarse) + 1)) + (goalCell % w / Coarse);
        return ((long)(filter.Id & 0xFFF) << 50) | ((s & 0x1FFFFFF) << 25) | (g & 0x1FFFFFF);
    }

    private sealed class Entry
    {
        public readonly Vector3[] Corners = new Vector3[MaxCorners];
        public long Key = -1;
        public int Count;
        public long Used;
    }
}
