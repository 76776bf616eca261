using System.Numerics;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once a frame: each follows its path (turning at its
/// corners, slowing to stop at the end), gives way to the agents near it by reciprocal velocity
/// obstacles (<see cref="Orca"/>; neighbours come from a <see cref="SpatialHash"/>, never from all
/// pairs), accelerates towards the velocity it chose, then moves without leaving its walkable
/// areas and stands on the ground's height. Agents far from the focus choose their velocity less
/// often (every second or fourth frame, staggered so the work spreads evenly) and coast between;
/// the farthest also move only on the frames they think, by as much as the frames between.
/// </summary>
internal sealed class NavCrowd
{
    private const int MaxNeighbours = 10;
    private const float NeighbourDistance = 5f;
    private const float TimeHorizon = 2f;

    private readonly SpatialHash _hash = new(4f, 64);
    private readonly int[] _found = new int[128];
    private readonly int[] _near = new int[MaxNeighbours];
    private readonly float[] _nearDistance = new float[MaxNeighbours];
    private readonly OrcaLine[] _lines = new OrcaLine[MaxNeighbours];
    private readonly OrcaLine[] _scratch = new OrcaLine[MaxNeighbours];
    private NavAgent[] _agents = new NavAgent[64];
    private NavAgent?[] _hashed = new NavAgent?[64];
    private Vector2[] _position = new Vector2[64];
    private float[] _height = new float[64];
    private Vector2[] _velocity = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private int[] _stride = new int[64];
    private int _count;
    private int _hashedCount;
    private int _frame;

    public int Count => _count;

    /// <summary>Agents that chose a velocity in the last step (the rest coasted).</summary>
    public int ThoughtLastStep { get; private set; }

    public void Add(NavAgent agent)
    {
        if (agent.Slot >= 0)
        {
            return;
        }

        if (_count == _agents.Length)
        {
            int size = _agents.Length * 2;
            Array.Resize(ref _agents, size);
            Array.Resize(ref _hashed, size);
            Array.Resize(ref _position, size);
            Array.Resize(ref _height, size);
            Array.Resize(ref _velocity, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _stride, size);

            // The hash the crowd steps through holds as many: it grows with the crowd, when agents
            // join (a pool's wake, while its scene loads), not in the step that first hashes them all.
            _hash.EnsureCapacity(size);
        }

        agent.Slot = _count;
        _agents[_count++] = agent;
    }

    public void Remove(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_agents[slot], agent))
        {
            return;
        }

        int last = --_count;
        _agents[slot] = _agents[last];
        _agents[slot].Slot = slot;
        _agents[last] = null!;
        agent.Slot = -1;
    }

    /// <summary>The agents within a radius of a point as of the last step (those since disabled left out).</summary>
    public int Query(Vector2 centre, float radius, NavAgent[] results)
    {
        int found = _hash.Query(centre, radius, _found);
        int written = 0;
        for (int k = 0; k < found && written < results.Length; k++)
        {
            NavAgent? a = _hashed[_found[k]];
            if (a is not null && a.Slot >= 0)
            {
                results[written++] = a;
            }
        }

        return written;
    }

    public void Step(NavigationSystem system, float dt)
    {
        int n = _count;
        if (n == 0 || !(dt > 0f))
        {
            return;
        }

        NavGrid? grid = system.Grid;
        Vector3? focus = system.Focus;
        var focus2 = focus is { } f ? new Vector2(f.X, f.Z) : Vector2.Zero;
        float near2 = system.ThinkNearDistance * system.ThinkNearDistance;
        float far2 = system.ThinkFarDistance * system.ThinkFarDistance;
        _frame++;

        Array.Clear(_hashed, 0, _hashedCount);
        _hash.Clear();
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            Vector3 p = a.Transform.Position;
            _position[i] = new Vector2(p.X, p.Z);
            _height[i] = p.Y;
            _velocity[i] = a.Velocity2;
            _hashed[i] = a;
            _hash.Add(i, _position[i]);
        }

        _hashedCount = n;
        int thought = 0;
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            int interval = 1;
            if (focus.HasValue)
            {
                float d2 = Vector2.DistanceSquared(_position[i], focus2);
                interval = d2 < near2 ? 1 : d2 < far2 ? 2 : 4;
            }

            // Beyond the far distance an agent also moves in steps of its interval (too far to see the difference).
            _stride[i] = interval == 4 ? 4 : 1;
            if ((_frame + i) % interval == 0)
            {
                float thinkDt = dt * interval;
                Prefer(system, grid, a, i, thinkDt);
                a.Chosen = a.IsStopped ? Vector2.Zero : a.AvoidOthers ? Avoid(a, i, thinkDt) : a.Preferred;
                thought++;
            }
            else if (_stride[i] > 1)
            {
                _stride[i] = 0;
                continue;
            }

            Vector2 change = a.Chosen - _velocity[i];
            float most = a.Acceleration * dt * _stride[i];
            if (change.LengthSquared() > most * most)
            {
                change *= most / change.Length();
            }

            _next[i] = _velocity[i] + change;
        }

        ThoughtLastStep = thought;
        for (int i = 0; i < n; i++)
        {
            if (_stride[i] > 0)
            {
                Move(grid, _agents[i], i, dt * _stride[i]);
            }
        }
    }

    /// <summary>The velocity the path asks for: towards the next corner, easing off to stop at the end.</summary>
    private void Prefer(NavigationSystem system, NavGrid? grid, NavAgent a, int i, float thinkDt)
    {
        if (a.IsStopped || !a.HasPath)
        {
            a.Preferred = Vector2.Zero;
            return;
        }

        // Turn for the next corner a little before reaching this one (a crowd rarely lets everyone reach it).
        Vector2 p = _position[i];
        float reach = MathF.Max(0.6f, a.Radius * 1.5f);
        while (a.Next < a.Corners.Count - 1 && Vector2.DistanceSquared(p, Flat(a.Corners[a.Next])) < reach * reach)
        {
            a.Next++;
        }

        Vector2 target = Flat(a.Corners[a.Next]);
        Vector2 to = target - p;
        float distance = to.Length();
        float remaining = distance + a.Tail[a.Next];
        float stopAt = MathF.Max(a.StoppingDistance, 0.05f);
        if (remaining <= stopAt || distance < 1e-4f)
        {
            a.Preferred = Vector2.Zero;
            return;
        }

        // Brake at half the acceleration to stop at the end, creeping the last centimetres.
        float speed = MathF.Min(a.Speed, MathF.Sqrt(a.Acceleration * (remaining - stopAt)) + 0.25f);
        a.Preferred = to / distance * speed;

        // Pushed out of sight of its corner (by others, round an obstacle): plan again, at most once a second.
        a.RepathTimer -= thinkDt;
        if (a.RepathTimer <= 0f)
        {
            a.RepathTimer = 1f;
            if (grid is not null && !a.PathPending && !grid.LineWalkable(p, target, a.Filter, float.MaxValue))
            {
                a.Ticket++;
                a.PathPending = true;
                system.RequestPath(a);
            }
        }
    }

    private Vector2 Avoid(NavAgent a, int i, float thinkDt)
    {
        // In a dense crowd the nearest few lie close: look wide only where it is sparse.
        int found = _hash.Query(_position[i], NeighbourDistance * 0.5f, _found);
        if (found <= MaxNeighbours)
        {
            found = _hash.Query(_position[i], NeighbourDistance, _found);
        }

        int near = 0;
        for (int k = 0; k < found; k++)
        {
            int j = _found[k];
            if (j == i)
            {
                continue;
            }

            // Keep the nearest few, by insertion.
            float d = Vector2.DistanceSquared(_position[i], _position[j]);
            if (near == MaxNeighbours && d >= _nearDistance[near - 1])
            {
                continue;
            }

            int at = near < MaxNeighbours ? near++ : near - 1;
            while (at > 0 && _nearDistance[at - 1] > d)
            {
                _near[at] = _near[at - 1];
                _nearDistance[at] = _nearDistance[at - 1];
                at--;
            }

            _near[at] = j;
            _nearDistance[at] = d;
        }

        if (near == 0)
        {
            return a.Preferred;
        }

        for (int k = 0; k < near; k++)
        {
            int j = _near[k];
            NavAgent b = _agents[j];
            float share = b.AvoidOthers && !b.IsStopped ? 0.5f : 1f;
            _lines[k] = Orca.Constraint(_position[j] - _position[i], _velocity[i] - _velocity[j], _velocity[i], a.Radius + b.Radius, TimeHorizon, thinkDt, share);
        }

        Vector2 v = Orca.Solve(_lines.AsSpan(0, near), _scratch, a.Speed, a.Preferred);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    }

    private static float CostHere(NavGrid grid, NavAgent a, Vector2 p)
    {
        int cell = grid.CellAt(new Vector3(p.X, 0f, p.Y));
        return cell < 0 ? a.Filter.MinCost : a.Filter.CostOf(grid.AreaAt(cell));
    }

    private void Move(NavGrid? grid, NavAgent a, int i, float dt)
    {
        Vector2 v = a.IsStopped ? Vector2.Zero : _next[i];
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            v = Vector2.Zero;
        }

        Vector2 p = _position[i];
        Vector2 q = p + (v * dt);
        float y = _height[i];
        if (v == Vector2.Zero && a.Settled && p == a.SettledAt && y == a.SettledY)
        {
            // Standing where it stood, on its ground: nothing to look up.
            a.Velocity2 = Vector2.Zero;
            Arrive(a, p);
            return;
        }

        a.Settled = false;
        if (grid is not null)
        {
            // Dearer ground than here is stepped on only where the path leads onto it.
            int hereCell = grid.CellAt(new Vector3(p.X, 0f, p.Y));
            float dearest = hereCell < 0 ? a.Filter.MinCost : a.Filter.CostOf(grid.AreaAt(hereCell));
            if (a.HasPath)
            {
                dearest = MathF.Max(dearest, CostHere(grid, a, Flat(a.Corners[a.Next])));
            }

            // Within the cell it stands in (body edge too), the ground cannot change: no checks.
            float speed = v.Length();
            Vector2 edge = speed > 1e-4f ? q + (v / speed * (a.Radius * 0.9f)) : q;
            bool sameCell = hereCell >= 0 && grid.CellAt(new Vector3(q.X, 0f, q.Y)) == hereCell && grid.CellAt(new Vector3(edge.X, 0f, edge.Y)) == hereCell;
            if (!sameCell && !CanStand(grid, a, p, q, v, dearest))
            {
                // Slide along whatever blocks the way, else stay.
                var alongX = new Vector2(q.X, p.Y);
                var alongZ = new Vector2(p.X, q.Y);
                if (v.X != 0f && CanStand(grid, a, p, alongX, new Vector2(v.X, 0f), dearest))
                {
                    q = alongX;
                    v = new Vector2(v.X, 0f);
                }
                else if (v.Y != 0f && CanStand(grid, a, p, alongZ, new Vector2(0f, v.Y), dearest))
                {
                    q = alongZ;
                    v = new Vector2(0f, v.Y);
                }
                else
                {
                    q = p;
                    v = Vector2.Zero;
                }
            }

            int cell = grid.CellAt(new Vector3(q.X, 0f, q.Y));
            if (cell >= 0 && grid.AreaAt(cell) != NavArea.NotWalkable)
            {
                // Step up a kerb at once, down it over a few frames: never below the ground.
                float ground = grid.HeightAt(cell) + a.BaseOffset;
                y = ground >= y ? ground : MathF.Max(ground, y - (3f * dt));
                a.Settled = q == p && y == ground;
                a.SettledAt = q;
                a.SettledY = y;
            }
        }

        a.Velocity2 = v;
        if (q != p || y != _height[i])
        {
            a.Transform.Position = new Vector3(q.X, y, q.Y);
        }

        float speed2 = v.LengthSquared();
        if (speed2 > 0.01f)
        {
            Quaternion facing = Orientation.LookRotation(new Vector3(v.X, 0f, v.Y));
            a.Transform.Rotation = Orientation.RotateTowards(a.Transform.Rotation, facing, a.AngularSpeed * dt);
        }

        Arrive(a, q);
    }

    /// <summary>Within its stopping distance of the path's end, the agent has arrived.</summary>
    private static void Arrive(NavAgent a, Vector2 at)
    {
        if (a.HasPath && a.Next == a.Corners.Count - 1 && Vector2.Distance(at, Flat(a.Corners[a.Next])) <= MathF.Max(a.StoppingDistance, 0.05f))
        {
            a.ResetPath();
        }
    }

    /// <summary>
    /// Whether an agent may move from <paramref name="from"/> to <paramref name="to"/>: onto walkable
    /// ground with its body's front edge too, once on its own areas staying on them, and onto
    /// ground no dearer than <paramref name="dearest"/>.
    /// </summary>
    private static bool CanStand(NavGrid grid, NavAgent a, Vector2 from, Vector2 to, Vector2 v, float dearest)
    {
        int target = grid.CellAt(new Vector3(to.X, 0f, to.Y));
        if (target < 0)
        {
            return false;
        }

        int area = grid.AreaAt(target);
        if (area == NavArea.NotWalkable)
        {
            return false;
        }

        int here = grid.CellAt(new Vector3(from.X, 0f, from.Y));
        if (here >= 0 && a.Filter.Allows(grid.AreaAt(here)) && (!a.Filter.Allows(area) || a.Filter.CostOf(area) > dearest))
        {
            return false;
        }

        float speed = v.Length();
        if (speed > 1e-4f)
        {
            Vector2 edge = to + (v / speed * (a.Radius * 0.9f));
            int front = grid.CellAt(new Vector3(edge.X, 0f, edge.Y));
            if (front < 0 || grid.AreaAt(front) == NavArea.NotWalkable)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
