using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>How a planned path ends.</summary>
public enum NavPathStatus
{
    /// <summary>No path: nothing asked yet, or no way at all (no walkable ground near the ends, or none joining them).</summary>
    Invalid,

    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The search ran out before the destination: the path goes to the nearest point it found.</summary>
    Partial,
}

/// <summary>
/// A* over a <see cref="NavGrid"/> with a <see cref="NavFilter"/>'s areas and costs (eight
/// neighbours, no cutting of blocked corners), followed by string pulling that never shortcuts
/// over dearer ground than the path it replaces, so agents walk straight lines between turns. A
/// search can run in slices (<see cref="Begin"/>, <see cref="Step"/>, <see cref="Collect"/>) so
/// that a frame spends only its budget. Work arrays are kept between searches: planning allocates
/// only when a result list grows.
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
    // Sized for the searches a city's walkers make (a few thousand cells open, a path of a few
    // hundred), so planning in play does not grow them.
    private readonly PriorityQueue<int, float> _open = new(4096);
    private readonly List<int> _cells = new(1024);
    private int _stamp;

    private NavFilter _filter = NavFilter.Default;
    private Vector3 _from;
    private Vector3 _to;
    private int _start = -1;
    private int _goal = -1;
    private int _best = -1;
    private float _bestH;
    private int _expansions;
    private bool _searching;
    private bool _found;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        _g = new float[grid.CellCount];
        _parent = new int[grid.CellCount];
        _visitStamp = new int[grid.CellCount];
        _closedStamp = new int[grid.CellCount];
    }

    public NavGrid Grid => _grid;

    /// <summary>Most cells one search may expand; a search that hits it ends with a partial path.</summary>
    public int MaxExpansions { get; set; } = 200_000;

    /// <summary>A search is under way (begun and not yet finished by <see cref="Step"/>).</summary>
    public bool IsSearching => _searching;

    /// <summary>Cells expanded by the current or last search.</summary>
    public int Expansions => _expansions;

    /// <summary>Plans over the default areas; the corners go into <paramref name="corners"/> (start excluded, end included).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = 4f)
        => FindPath(from, to, corners, NavFilter.Default, snapDistance);

    /// <summary>Plans at once, however long it takes; true only for a path that reaches the destination.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, NavFilter filter, float snapDistance = 4f)
    {
        corners.Clear();
        if (!Begin(from, to, filter, snapDistance))
        {
            return false;
        }

        while (Step(int.MaxValue))
        {
        }

        return Collect(corners) == NavPathStatus.Complete;
    }

    /// <summary>
    /// Starts a search. False when there is none to make: no allowed ground within reach of an end,
    /// or the ends lie in regions the filter's areas do not join. An agent standing off its areas
    /// (pushed onto a road) finds its way back from up to 6 m.
    /// </summary>
    public bool Begin(Vector3 from, Vector3 to, NavFilter filter, float snapDistance = 4f)
    {
        _searching = false;
        _found = false;
        _filter = filter;
        _from = from;
        _to = to;
        _start = _grid.NearestWalkable(from, MathF.Max(snapDistance, 6f), filter.AreaMask);
        _goal = _grid.NearestWalkable(to, snapDistance, filter.AreaMask);
        _expansions = 0;
        if (_start < 0 || _goal < 0 || _grid.RegionOf(_start, filter.AreaMask) != _grid.RegionOf(_goal, filter.AreaMask))
        {
            _start = -1;
            return false;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }

        int width = _grid.Width;
        _open.Clear();
        _g[_start] = 0f;
        _parent[_start] = _start;
        _visitStamp[_start] = _stamp;
        _best = _start;
        _bestH = Heuristic(_start % width, _start / width);
        _open.Enqueue(_start, _bestH);
        _found = _start == _goal;
        _searching = !_found;
        return true;
    }

    /// <summary>Expands up to <paramref name="budget"/> cells; true while the search goes on.</summary>
    public bool Step(int budget)
    {
        if (!_searching)
        {
            return false;
        }

        int width = _grid.Width;
        int mask = _filter.AreaMask;
        for (int spent = 0; spent < budget; spent++)
        {
            if (!_open.TryDequeue(out int cell, out _))
            {
                _searching = false;
                return false;
            }

            if (_closedStamp[cell] == _stamp)
            {
                spent--;
                continue;
            }

            if (cell == _goal)
            {
                _found = true;
                _searching = false;
                return false;
            }

            _closedStamp[cell] = _stamp;
            if (++_expansions > MaxExpansions)
            {
                _searching = false;
                return false;
            }

            int x = cell % width;
            int z = cell / width;
            float here = _filter.CostOf(_grid.AreaAt(cell));
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k];
                int nz = z + Dz[k];
                if (!_grid.Allows(nx, nz, mask))
                {
                    continue;
                }

                // Diagonal steps need both side cells free, or agents would clip building corners.
                if (k >= 4 && (!_grid.Allows(x + Dx[k], z, mask) || !_grid.Allows(x, z + Dz[k], mask)))
                {
                    continue;
                }

                int n = _grid.CellIndex(nx, nz);
                if (_closedStamp[n] == _stamp)
                {
                    continue;
                }

                float step = (k >= 4 ? 1.41421356f : 1f) * 0.5f * (here + _filter.CostOf(_grid.AreaAt(n)));
                float g = _g[cell] + step;
                if (_visitStamp[n] != _stamp || g < _g[n])
                {
                    _visitStamp[n] = _stamp;
                    _g[n] = g;
                    _parent[n] = cell;
                    float h = Heuristic(nx, nz);
                    if (h < _bestH)
                    {
                        _bestH = h;
                        _best = n;
                    }

                    _open.Enqueue(n, g + h);
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Writes the finished search's corners (start excluded, end included). A search that ran out
    /// leads to the cell it got nearest to the destination.
    /// </summary>
    public NavPathStatus Collect(List<Vector3> corners)
    {
        corners.Clear();
        if (_start < 0 || _searching)
        {
            return NavPathStatus.Invalid;
        }

        int end = _found ? _goal : _best;
        Vector3 endPoint = _found ? EndPoint() : _grid.CellCentre(_best);
        if (end == _start)
        {
            if (!_found && _start != _goal)
            {
                return NavPathStatus.Invalid;
            }

            corners.Add(endPoint);
            return _found ? NavPathStatus.Complete : NavPathStatus.Partial;
        }

        _cells.Clear();
        for (int c = end; c != _start; c = _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Add(_start);
        _cells.Reverse();
        Smooth(endPoint, corners);
        return _found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>The destination itself when it stands on allowed ground, else the nearest point of the goal cell.</summary>
    private Vector3 EndPoint()
    {
        int own = _grid.CellAt(_to);
        return own >= 0 && _filter.Allows(_grid.AreaAt(own))
            ? new Vector3(_to.X, _grid.HeightAt(own), _to.Z)
            : _grid.ClosestPointInCell(_goal, _to);
    }

    private float Heuristic(int x, int z)
    {
        int width = _grid.Width;
        int dx = Math.Abs(x - (_goal % width));
        int dz = Math.Abs(z - (_goal / width));

        // Octile distance at the filter's cheapest cost, nudged up a hair so ties go towards the goal.
        return (Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz))) * _filter.MinCost * 1.001f;
    }

    private void Smooth(Vector3 end, List<Vector3> corners)
    {
        Vector3 startCentre = _grid.CellCentre(_cells[0]);
        Vector2 anchor = _grid.CellAt(_from) == _cells[0] ? new Vector2(_from.X, _from.Z) : new Vector2(startCentre.X, startCentre.Z);
        int last = _cells.Count - 1;
        int i = 0;
        while (i < last)
        {
            // Reach as far along the cells as a straight line allows, over ground no dearer than the
            // cells it skips; a few failures in a row end the look-ahead (sight is rarely regained).
            float maxCost = _filter.CostOf(_grid.AreaAt(_cells[i]));
            int furthest = i + 1;
            for (int j = i + 1; j <= last; j++)
            {
                maxCost = MathF.Max(maxCost, _filter.CostOf(_grid.AreaAt(_cells[j])));
                Vector3 c = j == last ? end : _grid.CellCentre(_cells[j]);
                if (_grid.LineWalkable(anchor, new Vector2(c.X, c.Z), _filter, maxCost))
                {
                    furthest = j;
                }
                else if (j - furthest > 3)
                {
                    break;
                }
            }

            if (furthest == last)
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
