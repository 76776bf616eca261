using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Navigation;

/// <summary>A sampled point on the walkable area.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit);

/// <summary>
/// The active scene's walkable area, path planning over it and the crowd of agents walking it.
/// Path requests are served in order within <see cref="PathBudget"/> cells of search per frame (a
/// long search carries on over the next frames), reusing recent paths where they fit. After the
/// frame update (and before animation, so animators and cameras see the new poses) every agent
/// moves; agents farther than <see cref="ThinkNearDistance"/> from the <see cref="Focus"/> choose
/// their velocity every second frame, beyond <see cref="ThinkFarDistance"/> every fourth.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly NavPathCache _cache = new();
    private NavPathfinder? _pathfinder;
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead;
    private int _queueCount;
    private NavAgent? _active;
    private int _activeTicket;
    private int _activeStart;
    private int _activeGoal;
    private int _spent;
    private Scene? _builtFor;

    /// <summary>Before the animation system, so animators read this frame's agent velocities.</summary>
    public override int Order => 50;

    public NavGrid? Grid { get; private set; }

    /// <summary>Cells of path search per frame, shared by every request.</summary>
    public int PathBudget { get; set; } = 6000;

    public float ThinkNearDistance { get; set; } = 40f;

    public float ThinkFarDistance { get; set; } = 100f;

    /// <summary>Where the player is, for thinking less far away; the main camera's position unless set.</summary>
    public Vector3? FocusOverride { get; set; }

    public Vector3? Focus => FocusOverride ?? Camera.Main?.Transform.Position;

    public int AgentCount => Crowd.Count;

    /// <summary>Requests waiting for a path (the one being searched included).</summary>
    public int PendingPaths => _queueCount + (_active is null ? 0 : 1);

    /// <summary>Searches finished so far (served from the cache not counted).</summary>
    public int PathsPlanned { get; private set; }

    public int PathCacheHits => _cache.Hits;

    /// <summary>Cells searched this frame so far.</summary>
    public int PathCellsThisFrame => _spent;

    /// <summary>Cells searched since the engine started (each a step of a path search).</summary>
    public long PathCellsSearched { get; private set; }

    internal NavCrowd Crowd { get; } = new();

    /// <summary>Installs the walkable area a scene builder painted.</summary>
    public void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        _pathfinder = grid is null ? null : new NavPathfinder(grid);
        _active = null;
        _cache.Clear();
        if (grid is not null && grid.CellCount > 0)
        {
            // Label the usual masks' regions now, while the scene loads, not in the first frame that plans.
            grid.RegionOf(0, NavArea.DefaultMask);
            grid.RegionOf(0, NavArea.AllAreas);
        }
    }

    /// <summary>Installs a grid for a scene that is still being built, so the switch keeps it.</summary>
    public void SetGrid(NavGrid grid, Scene scene)
    {
        SetGrid(grid);
        _builtFor = scene;
    }

    /// <summary>The nearest point of any walkable area within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance) => SamplePosition(source, out hit, maxDistance, NavArea.AllAreas);

    /// <summary>The nearest point of the areas in <paramref name="areaMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask)
    {
        int cell = Grid?.NearestWalkable(source, maxDistance, areaMask) ?? -1;
        if (cell < 0)
        {
            hit = default;
            return false;
        }

        Vector3 p = Grid!.ClosestPointInCell(cell, source);
        hit = new NavHit(p, Vector3.Distance(p, source), true);
        return true;
    }

    /// <summary>Plans at once over the default areas (no budget; for tools and tests).</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => _pathfinder?.FindPath(from, to, corners) ?? false;

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, NavFilter filter) => _pathfinder?.FindPath(from, to, corners, filter) ?? false;

    /// <summary>The agents within a radius of a point, as of the last crowd step; returns how many were written.</summary>
    public int QueryAgents(Vector3 centre, float radius, NavAgent[] results) => Crowd.Query(new Vector2(centre.X, centre.Z), radius, results);

    internal bool CanReach(NavAgent agent, Vector3 destination) => Grid is not null && Grid.NearestWalkable(destination, 4f, agent.Filter.AreaMask) >= 0;

    /// <summary>Moves a path's end to a new destination close to it when the last leg still sees it.</summary>
    internal bool TryMoveEnd(NavAgent agent, Vector3 destination)
    {
        NavGrid? grid = Grid;
        List<Vector3> corners = agent.Corners;
        if (grid is null || corners.Count == 0)
        {
            return false;
        }

        int cell = grid.NearestWalkable(destination, 4f, agent.Filter.AreaMask);
        if (cell < 0)
        {
            return false;
        }

        Vector3 end = grid.ClosestPointInCell(cell, destination);
        if (NavAgent.Flat(end - corners[^1]) > 2f)
        {
            return false;
        }

        Vector3 from = agent.Next < corners.Count - 1 ? corners[^2] : agent.Transform.Position;
        int fromCell = grid.CellAt(from);
        float standing = fromCell < 0 ? agent.Filter.MinCost : agent.Filter.CostOf(grid.AreaAt(fromCell));
        if (!grid.LineWalkable(new Vector2(from.X, from.Z), new Vector2(end.X, end.Z), agent.Filter, standing))
        {
            return false;
        }

        corners[^1] = end;
        agent.RebuildTail();
        return true;
    }

    internal void RequestPath(NavAgent agent)
    {
        if (!agent.Queued)
        {
            if (_queueCount == _queue.Length)
            {
                var bigger = new NavAgent?[_queue.Length * 2];
                for (int i = 0; i < _queueCount; i++)
                {
                    bigger[i] = _queue[(_queueHead + i) % _queue.Length];
                }

                _queue = bigger;
                _queueHead = 0;
            }

            _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
            _queueCount++;
            agent.Queued = true;
        }

        Pump();
    }

    protected internal override void BeginFrame() => _spent = 0;

    protected internal override void Animate(float deltaTime)
    {
        Pump();
        Crowd.Step(this, deltaTime);
    }

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        // A walkable area belongs to the scene that painted it; the new scene installs its own.
        if (!ReferenceEquals(_builtFor, current))
        {
            SetGrid(null);
        }

        while (_queueCount > 0)
        {
            Dequeue();
        }

        _active = null;
    }

    /// <summary>Serves queued requests in order until this frame's budget is spent.</summary>
    private void Pump()
    {
        NavGrid? grid = Grid;
        NavPathfinder? finder = _pathfinder;
        if (grid is null || finder is null)
        {
            return;
        }

        while (_spent < PathBudget)
        {
            if (_active is null)
            {
                NavAgent? next = Dequeue();
                if (next is null)
                {
                    return;
                }

                if (!next.IsActiveAndEnabled || !next.PathPending)
                {
                    continue;
                }

                Vector3 from = next.Transform.Position;
                Vector3 to = next.Destination;
                NavFilter filter = next.Filter;
                int start = grid.NearestWalkable(from, 6f, filter.AreaMask);
                int goal = grid.NearestWalkable(to, 4f, filter.AreaMask);
                if (start >= 0 && goal >= 0 && _cache.TryGet(grid, filter, from, to, start, goal, next.Corners))
                {
                    _spent += 16;
                    next.TakePath(NavPathStatus.Complete);
                    continue;
                }

                if (!finder.Begin(from, to, filter))
                {
                    next.TakePath(NavPathStatus.Invalid);
                    continue;
                }

                _active = next;
                _activeTicket = next.Ticket;
                _activeStart = start;
                _activeGoal = goal;
            }

            NavAgent agent = _active;
            if (agent.Ticket != _activeTicket || !agent.IsActiveAndEnabled)
            {
                // Asked again meanwhile (it is queued anew) or gone: drop this search.
                _active = null;
                continue;
            }

            int before = finder.Expansions;
            bool more = finder.Step(PathBudget - _spent);
            int searched = finder.Expansions - before;
            PathCellsSearched += searched;
            _spent += Math.Max(1, searched);
            if (!more)
            {
                NavPathStatus status = finder.Collect(agent.Corners);
                if (status == NavPathStatus.Complete)
                {
                    _cache.Store(grid, agent.Filter, _activeStart, _activeGoal, agent.Corners);
                }

                agent.TakePath(status);
                PathsPlanned++;
                _active = null;
            }
        }
    }

    private NavAgent? Dequeue()
    {
        if (_queueCount == 0)
        {
            return null;
        }

        NavAgent? agent = _queue[_queueHead];
        _queue[_queueHead] = null;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _queueCount--;
        if (agent is not null)
        {
            agent.Queued = false;
        }

        return agent;
    }
}

/// <summary>Walkable-area queries for game code, on the running engine.</summary>
public static class NavMesh
{
    /// <summary>Every walkable area, for <see cref="SamplePosition(Vector3, out NavHit, float, int)"/>.</summary>
    public const int AllAreas = NavArea.AllAreas;

    private static NavigationSystem System => Engine.Current.GetSystem<NavigationSystem>();

    /// <summary>The nearest point of any walkable area within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance) => System.SamplePosition(source, out hit, maxDistance);

    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask) => System.SamplePosition(source, out hit, maxDistance, areaMask);

    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => System.CalculatePath(from, to, corners);

    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, NavFilter filter) => System.CalculatePath(from, to, corners, filter);
}
