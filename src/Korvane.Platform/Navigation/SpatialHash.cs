using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Items on the ground plane (x, z) in square cells hashed into buckets, rebuilt whole each step
/// (<see cref="Clear"/>, then <see cref="Add"/> every item) and asked which items lie near a point,
/// so neighbour searches cost the items nearby instead of every pair. Nothing is allocated once
/// the arrays have grown to the largest count seen.
/// </summary>
public sealed class SpatialHash
{
    private readonly float _cellSize;
    private int[] _head;
    private int[] _next;
    private int[] _ids;
    private Vector2[] _positions;
    private int[] _cellX;
    private int[] _cellZ;
    private int _count;
    private int _mask;

    public SpatialHash(float cellSize, int capacity = 64)
    {
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a positive size.");
        }

        _cellSize = cellSize;
        capacity = Math.Max(8, capacity);
        _next = new int[capacity];
        _ids = new int[capacity];
        _positions = new Vector2[capacity];
        _cellX = new int[capacity];
        _cellZ = new int[capacity];
        _head = new int[BucketsFor(capacity)];
        _mask = _head.Length - 1;
        Array.Fill(_head, -1);
    }

    public float CellSize => _cellSize;

    public int Count => _count;

    public void Clear()
    {
        if (_count > 0)
        {
            Array.Fill(_head, -1);
            _count = 0;
        }
    }

    /// <summary>Adds an item by its id (any number the caller understands) at a point.</summary>
    public void Add(int id, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        if (_count == _ids.Length)
        {
            Grow();
        }

        int cx = (int)MathF.Floor(position.X / _cellSize);
        int cz = (int)MathF.Floor(position.Y / _cellSize);
        int i = _count++;
        int b = Bucket(cx, cz);
        _ids[i] = id;
        _positions[i] = position;
        _cellX[i] = cx;
        _cellZ[i] = cz;
        _next[i] = _head[b];
        _head[b] = i;
    }

    /// <summary>
    /// Writes the ids of the items within <paramref name="radius"/> of <paramref name="centre"/>
    /// into <paramref name="results"/> (as many as fit) and returns how many it wrote.
    /// </summary>
    public int Query(Vector2 centre, float radius, Span<int> results)
    {
        if (_count == 0 || results.Length == 0 || !(radius >= 0f))
        {
            return 0;
        }

        float r2 = radius * radius;
        int x0 = (int)MathF.Floor((centre.X - radius) / _cellSize);
        int x1 = (int)MathF.Floor((centre.X + radius) / _cellSize);
        int z0 = (int)MathF.Floor((centre.Y - radius) / _cellSize);
        int z1 = (int)MathF.Floor((centre.Y + radius) / _cellSize);
        int written = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int i = _head[Bucket(x, z)]; i >= 0; i = _next[i])
                {
                    // Another cell can share the bucket; each item is reported from its own cell only.
                    if (_cellX[i] != x || _cellZ[i] != z || Vector2.DistanceSquared(_positions[i], centre) > r2)
                    {
                        continue;
                    }

                    results[written++] = _ids[i];
                    if (written == results.Length)
                    {
                        return written;
                    }
                }
            }
        }

        return written;
    }

    private int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (uint)_mask);

    private static int BucketsFor(int capacity)
    {
        int n = 256;
        while (n < capacity * 2)
        {
            n *= 2;
        }

        return n;
    }

    /// <summary>Makes room for <paramref name="capacity"/> items now, so filling it later does not grow it.</summary>
    public void EnsureCapacity(int capacity)
    {
        while (_ids.Length < capacity)
        {
            Grow();
        }
    }

    private void Grow()
    {
        int capacity = _ids.Length * 2;
        Array.Resize(ref _next, capacity);
        Array.Resize(ref _ids, capacity);
        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _cellX, capacity);
        Array.Resize(ref _cellZ, capacity);
        if (BucketsFor(capacity) > _head.Length)
        {
            // Re-thread the items already in over the larger table.
            _head = new int[BucketsFor(capacity)];
            _mask = _head.Length - 1;
            Array.Fill(_head, -1);
            for (int i = 0; i < _count; i++)
            {
                int b = Bucket(_cellX[i], _cellZ[i]);
                _next[i] = _head[b];
                _head[b] = i;
            }
        }
    }
}
