using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (eight neighbours, no cutting of blocked corners), followed by
/// string pulling so agents walk straight lines between turns. Work arrays are kept between
/// searches: planning a path allocates only when the result list grows.
/// </summary>
public sealed class NavPathfinder
{
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _visitStamp;
    private readonly int[] _closedStamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        _g = new float[grid.CellCount];
        _parent = new int[grid.CellCount];
        _visitStamp = new int[grid.CellCount];
        _closedStamp = new int[grid.CellCount];
    }

    /// <summary>Most cells one search may expand; a search that hits it fails rather than stalling a frame.</summary>
    public int MaxExpansions { get; set; } = 200_000;

    /// <summary>Plans from one point to another; the corners go into <paramref name="corners"/> (start excluded, end included).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = 4f)
    {
        corners.Clear();
        int start = _grid.NearestWalkable(from, snapDistance);
        int goal = _grid.NearestWalkable(to, snapDistance);
        if (start < 0 || goal < 0 || _grid.RegionOf(start) != _grid.RegionOf(goal))
        {
            return false;
        }

        Vector3 end = _grid.ClosestPointInCell(goal, to);
        if (start == goal)
        {
            corners.Add(end);
            return true;
        }

        if (!Search(start, goal))
        {
            return false;
        }

        _cells.Clear();
        for (int c = goal; c != start; c = _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Add(start);
        _cells.Reverse();
        Smooth(from, end, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }

        int width = _grid.Width;
        int gx = goal % width;
        int gz = goal / width;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = start;
        _visitStamp[start] = _stamp;
        _open.Enqueue(start, Heuristic(start % width, start / width, gx, gz));
        int expansions = 0;
        while (_open.TryDequeue(out int cell, out _))
        {
            if (_closedStamp[cell] == _stamp)
            {
                continue;
            }

            if (cell == goal)
            {
                return true;
            }

            _closedStamp[cell] = _stamp;
            if (++expansions > MaxExpansions)
            {
                return false;
            }

            int x = cell % width;
            int z = cell / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k];
                int nz = z + Dz[k];
                if (!_grid.IsWalkable(nx, nz))
                {
                    continue;
                }

                // Diagonal steps need both side cells free, or agents would clip building corners.
                if (k >= 4 && (!_grid.IsWalkable(x + Dx[k], z) || !_grid.IsWalkable(x, z + Dz[k])))
                {
                    continue;
                }

                int n = _grid.CellIndex(nx, nz);
                if (_closedStamp[n] == _stamp)
                {
                    continue;
                }

                float g = _g[cell] + (k >= 4 ? 1.41421356f : 1f);
                if (_visitStamp[n] != _stamp || g < _g[n])
                {
                    _visitStamp[n] = _stamp;
                    _g[n] = g;
                    _parent[n] = cell;
                    _open.Enqueue(n, g + Heuristic(nx, nz, gx, gz));
                }
            }
        }

        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz));
    }

    private void Smooth(Vector3 from, Vector3 end, List<Vector3> corners)
    {
        Vector2 anchor = new(from.X, from.Z);
        int i = 0;
        while (i < _cells.Count - 1)
        {
            // Skip ahead to the furthest cell still in straight sight of the anchor.
            int furthest = i + 1;
            for (int j = _cells.Count - 1; j > i + 1; j--)
            {
                Vector3 c = j == _cells.Count - 1 ? end : _grid.CellCentre(_cells[j]);
                if (_grid.LineWalkable(anchor, new Vector2(c.X, c.Z)))
                {
                    furthest = j;
                    break;
                }
            }

            if (furthest == _cells.Count - 1)
            {
                break;
            }

            Vector3 corner = _grid.CellCentre(_cells[furthest]);
            corners.Add(corner);
            anchor = new Vector2(corner.X, corner.Z);
            i = furthest;
        }

        corners.Add(end);
    }
}
