/*
 * Checks area-aware navigation on one painted street: path finding under cost filters, region
 * counting under area masks, and point sampling. Street() builds a fresh grid for a test, a
 * NavPathfinder fills a list of corners, and Walk() turns those corners back into the areas
 * underfoot, so the path tests judge a route by what it treads on. Sampling goes through the
 * static NavMesh instead, which needs the grid installed in a running engine first.
 */
using System.Numerics;
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>Areas and costs: who walks where, and where sampling lands.</summary>
public class NavAreaTests
{
    // A street running along x: pavement z in [-12, -5] and [5, 12], road z in (-5, 5), a zebra
    // crossing over the road at x in [30, 33]; a lawn north of the far pavement.
    private static NavGrid Street()
    {
        // Vector2 here is (x, z). Later rectangles overwrite earlier ones, so the order matters:
        // the road cuts through the pavement, the crossing through the road, and the last strip
        // turns z in [26, 30] from lawn into a path. The last argument is the surface height, 0.15
        // for pavement and lawn and 0 for road and crossing.
        var grid = new NavGrid(new Vector2(-40, -12), new Vector2(40, 30), 1f);
        grid.PaintRect(new Vector2(-40, -12), new Vector2(40, 12), NavArea.Walkable, 0.15f);
        grid.PaintRect(new Vector2(-40, -5), new Vector2(40, 5), NavArea.Road, 0f);
        grid.PaintRect(new Vector2(30, -5), new Vector2(33, 5), NavArea.Crossing, 0f);
        grid.PaintRect(new Vector2(-40, 12), new Vector2(40, 30), NavArea.Grass, 0.15f);
        grid.PaintRect(new Vector2(-40, 26), new Vector2(40, 30), NavArea.Walkable, 0.15f);
        return grid;
    }

    /// <summary>
    /// Every area may be entered, but a metre of road weighs 30 and a metre of grass 3, so these
    /// are avoided only while a cheaper way exists.
    /// </summary>
    private static readonly NavFilter Pedestrian = new(NavArea.AllAreas, (NavArea.Road, 30f), (NavArea.Grass, 3f));

    /// <summary>
    /// The corners need not include the start, so it is passed separately as the beginning of the
    /// first segment.
    /// </summary>
    private static List<(Vector3 Point, int Area)> Walk(NavGrid grid, Vector3 from, List<Vector3> corners)
    {
        // Every cell centre passed on the way, sampled each 10 cm.
        var seen = new List<(Vector3, int)>();
        Vector3 p = from;
        foreach (Vector3 c in corners)
        {
            // Length is measured on the ground plane, so the 0.15 step in height does not change
            // the sample spacing.
            float length = Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(c.X, 0, c.Z));
            for (float t = 0; t <= length; t += 0.1f)
            {
                // A zero-length segment still runs once with t = 0; the fixed 1 avoids 0 / 0,
                // which would give NaN coordinates.
                Vector3 q = Vector3.Lerp(p, c, length > 0 ? t / length : 1f);
                seen.Add((q, grid.AreaAt(q)));
            }

            p = c;
        }

        return seen;
    }

    [Fact]
    public void Pedestrians_cross_the_road_at_the_crossing_though_straight_over_is_shorter()
    {
        NavGrid grid = Street();
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        var from = new Vector3(-20, 0.15f, -8);
        var to = new Vector3(-20, 0.15f, 8);

        // Straight over is 16 m, but its 10 m of road weigh 300. The detour by the crossing, some
        // 50 m away in x, is about 110 m long and so far cheaper.
        Assert.True(finder.FindPath(from, to, corners, Pedestrian));
        List<(Vector3 Point, int Area)> walked = Walk(grid, from, corners);
        Assert.DoesNotContain(walked, w => w.Area == NavArea.Road);
        Assert.Contains(walked, w => w.Area == NavArea.Crossing);
        Assert.All(walked, w => Assert.NotEqual(NavArea.NotWalkable, w.Area));

        // Where the road costs what the pavement does, the way goes straight over.
        Assert.True(finder.FindPath(from, to, corners, NavFilter.AllAreas));
        Assert.Contains(Walk(grid, from, corners), w => w.Area == NavArea.Road);
        // The same list held the longer detour before, so a count this low also shows that
        // FindPath replaces the old corners.
        Assert.InRange(corners.Count, 1, 2);
    }

    [Fact]
    public void Dearer_grass_is_walked_round_on_the_pavement_unless_it_saves_enough()
    {
        NavGrid grid = Street();
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();

        // Along the pavement between two points at its edge: the lawn beside it is never entered.
        var from = new Vector3(-30, 0.15f, 11.5f);
        var to = new Vector3(20, 0.15f, 11.5f);
        Assert.True(finder.FindPath(from, to, corners, Pedestrian));
        Assert.DoesNotContain(Walk(grid, from, corners), w => w.Area == NavArea.Grass);

        // Across the lawn to the path beyond there is no way round: it is crossed.
        Assert.True(finder.FindPath(from, new Vector3(-30, 0.15f, 28), corners, Pedestrian));
        Assert.Contains(Walk(grid, from, corners), w => w.Area == NavArea.Grass);
    }

    [Fact]
    public void An_agent_that_may_not_walk_roads_has_no_way_over_one_without_a_crossing()
    {
        NavGrid grid = Street();
        // Painting the crossing over as road leaves the carriageway unbroken from end to end.
        grid.PaintRect(new Vector2(30, -5), new Vector2(33, 5), NavArea.Road, 0f);
        var finder = new NavPathfinder(grid);
        var corners = new List<Vector3>();
        Assert.False(finder.FindPath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), corners, NavFilter.Default));
        Assert.True(finder.FindPath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), corners, Pedestrian));
        // Without roads the street falls into the south pavement and all that lies north of the
        // road. The far path joins the north pavement only over the lawn, so a count of 2 also
        // shows that the default mask includes grass.
        Assert.Equal(2, grid.RegionCountOf(NavArea.DefaultMask));
        Assert.Equal(1, grid.RegionCountOf(NavArea.AllAreas));
    }

    /// <summary>
    /// A mask has one bit per area, 1 &lt;&lt; area. From (0, 0) the pavement is 5 m away, so
    /// radius 4 misses; from z = 60 the grid edge at z = 30 is in reach, but from z = 300 it is 270
    /// m off. In the rows that miss, the last two values are not checked.
    /// </summary>
    [Theory]
    // point (x, z), radius, mask, expected hit, expected z of the hit, expected area
    [InlineData(0f, 0f, 200f, NavArea.AllAreas, true, 0f, NavArea.Road)]
    [InlineData(0f, 2f, 200f, NavArea.DefaultMask, true, 5f, NavArea.Walkable)]
    [InlineData(0f, -3f, 200f, NavArea.DefaultMask, true, -5f, NavArea.Walkable)]
    [InlineData(0f, 0f, 4f, NavArea.DefaultMask, false, 0f, 0)]
    [InlineData(31.5f, 0f, 1f, 1 << NavArea.Crossing, true, 0f, NavArea.Crossing)]
    [InlineData(0f, 60f, 200f, NavArea.AllAreas, true, 30f, NavArea.Walkable)]
    [InlineData(0f, 300f, 200f, NavArea.AllAreas, false, 0f, 0)]
    public void Sampling_finds_the_nearest_point_of_the_asked_areas_within_the_radius(float x, float z, float radius, int mask, bool hit, float hitZ, int area)
    {
        using var engine = TestEngine.Create();
        engine.GetSystem<NavigationSystem>().SetGrid(Street());
        NavGrid grid = engine.GetSystem<NavigationSystem>().Grid!;

        Assert.Equal(hit, NavMesh.SamplePosition(new Vector3(x, 0, z), out NavHit found, radius, mask));
        if (hit)
        {
            Assert.Equal(hitZ, found.Position.Z, 0.01f);
            Assert.Equal(area, grid.AreaAt(found.Position));
            // The distance is three-dimensional: it includes the 0.15 rise to the pavement, not
            // just the ground offset.
            Assert.Equal(Vector3.Distance(found.Position, new Vector3(x, 0, z)), found.Distance, 0.01f);
            Assert.Equal(area == NavArea.Walkable ? 0.15f : 0f, found.Position.Y, 0.001f);
        }
    }

    [Fact]
    public void Filters_refuse_costs_below_one_and_unknown_areas()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavFilter(NavArea.AllAreas, (NavArea.Road, 0.5f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavFilter(NavArea.AllAreas, (9, 2f)));
        // NaN needs its own case because a comparison such as cost < 1 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavFilter(NavArea.AllAreas, (NavArea.Road, float.NaN)));
        // Only grass is in the mask, so the minimum is its 3 and not the lower cost of an area
        // that is shut out.
        Assert.Equal(3f, new NavFilter(1 << NavArea.Grass, (NavArea.Grass, 3f)).MinCost);
    }
}
