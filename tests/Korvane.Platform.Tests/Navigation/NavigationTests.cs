/*
 * Covers the basics of navigation on a walled yard whose single gap is at the east end: path
 * finding, sampling, regions and an agent that moves. The first and third tests use the grid and
 * pathfinder directly. The other two install the grid in an engine's NavigationSystem, which the
 * static NavMesh and the NavAgent component work from.
 */
using System.Numerics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Navigation;

public class NavigationTests
{
    // A 40 m square yard with a wall across the middle, open only at its east end.
    private static NavGrid Yard()
    {
        // The wall fills x in [-20, 14] and z in [-1, 1], painted over the open ground, which
        // leaves a gap 6 m wide at x in [14, 20].
        var grid = new NavGrid(new Vector2(-20, -20), new Vector2(20, 20), 1f);
        grid.PaintRect(new Vector2(-20, -20), new Vector2(20, 20), walkable: true);
        grid.PaintRect(new Vector2(-20, -1), new Vector2(14, 1), walkable: false);
        return grid;
    }

    [Fact]
    public void Paths_go_around_obstacles_and_never_cross_them()
    {
        var grid = Yard();
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), corners));

        Vector3 previous = new(-10, 0, -10);
        float length = 0f;
        foreach (var c in corners)
        {
            // Checking the corners alone would not do, as two walkable corners can have the wall
            // between them; the whole segment is tested.
            Assert.True(grid.LineWalkable(new Vector2(previous.X, previous.Z), new Vector2(c.X, c.Z)), $"segment to {c} crosses the wall");
            length += Vector3.Distance(previous, c);
            previous = c;
        }

        Assert.Equal(new Vector3(-10, 0, 10), corners[^1]);
        // The lower bound is the way bent at (14, 0), inside the gap: 2 * sqrt(24² + 10²) = 52 m.
        // A shorter result would have to cut through the wall.
        Assert.InRange(length, 2 * MathF.Sqrt((24 * 24) + (10 * 10)), 60f);
        Assert.True(corners.Count <= 4, $"{corners.Count} corners: string pulling should leave few turns");
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance()
    {
        var grid = Yard();
        using var engine = TestEngine.Create();
        var nav = engine.GetSystem<NavigationSystem>();
        nav.SetGrid(grid);

        // The point is inside the wall, 0.8 m from its north face at z = 1 and 1.2 m from the
        // south one, so 3 m finds the north face and 0.5 m finds nothing.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0.2f), out NavHit hit, 3f));
        Assert.InRange(hit.Position.Z, 0.99f, 1.01f);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0.2f), out _, 0.5f));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 100), out _, 5f));
    }

    [Fact]
    public void Separate_areas_are_separate_regions_and_no_path_joins_them()
    {
        var grid = Yard();
        // Closes the gap, so the wall runs the full width of the yard.
        grid.PaintRect(new Vector2(14, -1), new Vector2(20, 1), walkable: false);
        Assert.Equal(2, grid.RegionCount);
        Assert.False(new NavPathfinder(grid).FindPath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), new List<Vector3>()));
    }

    [Fact]
    public void An_agent_walks_to_its_destination_and_stops()
    {
        using var engine = TestEngine.Create();
        engine.GetSystem<NavigationSystem>().SetGrid(Yard());
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(-10, 0, -10);
        var agent = walker.AddComponent<NavAgent>(a =>
        {
            a.Speed = 5f;
            a.StoppingDistance = 0.5f;
        });
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 10)));
        // The straight distance is only 20 m, so more than 40 shows that the remaining distance
        // follows the path, and that it is known before any frame has run.
        Assert.True(agent.RemainingDistance > 40f);

        // At 5 m/s the route of roughly 53 m takes about 11 s, so 20 s leaves time to come to
        // rest.
        engine.Seconds(20);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-10, 0, 10)) < 0.6f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
