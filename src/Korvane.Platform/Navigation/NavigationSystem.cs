using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Navigation;

/// <summary>A sampled point on the walkable area.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit);

/// <summary>The active scene's walkable area, and path planning over it.</summary>
public sealed class NavigationSystem : EngineSystem
{
    private NavPathfinder? _pathfinder;

    public NavGrid? Grid { get; private set; }

    /// <summary>Installs the walkable area a scene builder painted.</summary>
    public void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        _pathfinder = grid is null ? null : new NavPathfinder(grid);
    }

    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance)
    {
        int cell = Grid?.NearestWalkable(source, maxDistance) ?? -1;
        if (cell < 0)
        {
            hit = default;
            return false;
        }

        Vector3 p = Grid!.ClosestPointInCell(cell, source);
        hit = new NavHit(p, Vector3.Distance(p, source), true);
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => _pathfinder?.FindPath(from, to, corners) ?? false;

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        // A walkable area belongs to the scene that painted it; the new scene installs its own.
        if (!ReferenceEquals(_builtFor, current))
        {
            SetGrid(null);
        }
    }

    private Scene? _builtFor;

    /// <summary>Installs a grid for a scene that is still being built, so the switch keeps it.</summary>
    public void SetGrid(NavGrid grid, Scene scene)
    {
        SetGrid(grid);
        _builtFor = scene;
    }
}

/// <summary>Walkable-area queries for game code, on the running engine.</summary>
public static class NavMesh
{
    private static NavigationSystem System => Engine.Current.GetSystem<NavigationSystem>();

    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance) => System.SamplePosition(source, out hit, maxDistance);

    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => System.CalculatePath(from, to, corners);
}
