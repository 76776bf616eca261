/*
 * Checks the generated city plan as plain data, without an engine or scene: repeatability, size,
 * the driving tour, walkability and variety. Tests either generate a city for each seed or share
 * the one held in a static field, which they only read. Positions are Vector2 values whose Y is
 * the world's Z. Walkability is asked of a NavGrid made from the layout, so those tests cover both
 * the plan and its conversion to cells.
 */
using System.Numerics;
using Korvane.Game.Content.City;

namespace Korvane.Game.Tests.Content;

public sealed class CityLayoutTests
{
    /// <summary>
    /// Generated once for the class and shared between tests, so no test may change it.
    /// </summary>
    private static readonly CityLayout Default = CityGenerator.Generate(7);

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_another()
    {
        CityLayout again = CityGenerator.Generate(7);
        CityLayout other = CityGenerator.Generate(8);
        Assert.Equal(Default.Fingerprint(), again.Fingerprint());
        Assert.Equal(Default.Buildings, again.Buildings);
        Assert.Equal(Default.Nodes, again.Nodes);
        Assert.NotEqual(Default.Fingerprint(), other.Fingerprint());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_city_is_at_least_a_kilometre_across_inside_its_wall(int seed)
    {
        CityLayout city = CityGenerator.Generate(seed);
        Assert.True(city.Bounds.Width >= 1000f && city.Bounds.Depth >= 1000f);
        Assert.Equal(4, city.Walls.Count);
        foreach (CityRect wall in city.Walls)
        {
            Assert.False(wall.Overlaps(city.Bounds));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void Following_next_links_from_any_node_visits_every_node_and_previous_links_undo_them(int seed)
    {
        CityLayout city = CityGenerator.Generate(seed);
        List<PathNode> nodes = city.Nodes;
        Assert.True(nodes.Count > 100);
        var seen = new bool[nodes.Count];
        int at = 0;
        // Takes exactly as many steps as there are nodes. With no node seen twice, that visits all
        // of them, and ending back at 0 proves a single loop: links 0 to 2 to 1 to 0 pass, while 0
        // to 1 to 0 beside a lone node 2 fails at the third step.
        for (int step = 0; step < nodes.Count; step++)
        {
            Assert.False(seen[at]);
            seen[at] = true;
            PathNode n = nodes[at];
            // Both links are range checked before they are used as indexes, so a bad link fails as
            // an assertion and not as an exception.
            Assert.InRange(n.Next, 0, nodes.Count - 1);
            Assert.InRange(n.Previous, 0, nodes.Count - 1);
            Assert.Equal(at, nodes[n.Next].Previous);
            Assert.True(n.TwoWay);
            at = n.Next;
        }

        // One cycle through all of them: every node reaches every other along next links.
        Assert.Equal(0, at);
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Nodes_lie_on_road_centre_lines_close_together_and_every_road_is_driven()
    {
        CityLayout city = Default;
        var driven = new HashSet<int>();
        foreach (PathNode n in city.Nodes)
        {
            PathNode next = city.Nodes[n.Next];
            float gap = Vector2.Distance(n.Position, next.Position);
            Assert.InRange(gap, 0f, 32f);
            // A road counts as driven when two linked nodes both lie on its centre line. The gap
            // must be above zero, because two nodes at the same spot on a junction would otherwise
            // credit a road that nobody drives along.
            RoadSegment? road = city.Roads.Find(r => OnCentre(r, n.Position) && OnCentre(r, next.Position) && gap > 0f);
            if (road is not null)
            {
                driven.Add(road.Index);
            }
        }

        Assert.Equal(city.Roads.Count, driven.Count);
        Assert.Equal(city.Options.LaneWidth * 0.5f, city.Nodes[0].WidthDistance);
        Assert.Contains(city.Nodes, n => n.AtIntersection);

        // Roads run along one axis, so the test is a match on the fixed coordinate and a range on
        // the other, each with 0.01 of slack. Min and Max let a road's ends come in either order.
        static bool OnCentre(RoadSegment r, Vector2 p) => r.AlongX
            ? MathF.Abs(p.Y - r.A.Y) < 0.01f && p.X >= MathF.Min(r.A.X, r.B.X) - 0.01f && p.X <= MathF.Max(r.A.X, r.B.X) + 0.01f
            : MathF.Abs(p.X - r.A.X) < 0.01f && p.Y >= MathF.Min(r.A.Y, r.B.Y) - 0.01f && p.Y <= MathF.Max(r.A.Y, r.B.Y) + 0.01f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Every_walkable_cell_reaches_every_other(int seed)
    {
        CityLayout city = CityGenerator.Generate(seed);
        Korvane.Platform.Navigation.NavGrid grid = city.CreateNavGrid();
        // Cells that can reach each other share a region, so a single region means no walkable
        // pocket is cut off.
        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void Buildings_fountains_and_roads_are_not_walkable_but_sidewalks_parks_and_crossings_are()
    {
        CityLayout city = Default;
        Korvane.Platform.Navigation.NavGrid grid = city.CreateNavGrid();
        // Maps a plan point to its grid cell; the plan's Y picks the Z cell.
        bool Walkable(Vector2 p) => grid.IsWalkable(grid.CellX(p.X), grid.CellZ(p.Y));

        Assert.All(city.Buildings, b => Assert.False(Walkable(b.Footprint.Centre)));
        Assert.All(city.Fountains, f => Assert.False(Walkable(f.Position)));
        Assert.All(city.Roads, r => Assert.False(Walkable(r.Surface.Centre)));
        Assert.All(city.Crossings, c => Assert.True(Walkable(c.Area.Centre)));
        // A point 2 units in from the block's lower kerb edge, which should fall on the sidewalk.
        Assert.All(city.Blocks, b => Assert.True(Walkable(new Vector2(b.Kerb.Centre.X, b.Kerb.Min.Y + 2f))));
        Assert.Contains(city.Blocks, b => b.Kind == BlockKind.Park && Walkable(b.Inner.Centre + new Vector2(0f, 12f)));
    }

    [Fact]
    public void The_city_has_varied_buildings_parks_plazas_car_parks_and_street_furniture()
    {
        CityLayout city = Default;
        Assert.True(city.Buildings.Count > 300);
        Assert.True(city.Buildings.Select(b => b.Palette).Distinct().Count() >= 8);
        Assert.True(city.Buildings.Select(b => b.Roof).Distinct().Count() >= 4);
        Assert.True(city.Buildings.Max(b => b.Height) > 3f * city.Buildings.Min(b => b.Height));
        // Subtracts neighbouring road positions to get the block spacings: roads at 0, 80, 180 and
        // 240 give 80, 100 and 60, only three distinct values, which would fail.
        Assert.True(city.RoadsAlongX.Zip(city.RoadsAlongX.Skip(1), (a, b) => b - a).Distinct().Count() > 3);
        Assert.Contains(city.Blocks, b => b.Kind == BlockKind.Park);
        Assert.Contains(city.Blocks, b => b.Kind == BlockKind.Plaza);
        Assert.Contains(city.Blocks, b => b.Kind == BlockKind.Parking);
        Assert.True(city.Fountains.Count >= 3);
        Assert.True(city.Trees.Count > 500 && city.Lamps.Count > 300 && city.Benches.Count > 20);
        Assert.Contains(city.Markings, m => m.Kind == MarkingKind.ZebraBar);
        Assert.Contains(city.Markings, m => m.Kind == MarkingKind.CentreDash);

        // Buildings stay on their lots: inside their block's sidewalk and clear of one another.
        foreach (Building b in city.Buildings)
        {
            // The negative inset widens the area by 0.01, so a building flush with its edge isn't
            // failed by rounding. Checking two opposite corners is enough for axis-aligned
            // rectangles.
            CityRect inner = city.Blocks[b.Block].Inner.Inset(-0.01f);
            Assert.True(inner.Contains(b.Footprint.Min) && inner.Contains(b.Footprint.Max));
        }

        for (int i = 0; i < city.Buildings.Count; i++)
        {
            // The inner loop stops at the first building of another block, so it relies on the
            // list keeping each block's buildings together. For blocks 0, 0, 1 only the first pair
            // is compared.
            for (int j = i + 1; j < city.Buildings.Count && city.Buildings[j].Block == city.Buildings[i].Block; j++)
            {
                Assert.False(city.Buildings[i].Footprint.Overlaps(city.Buildings[j].Footprint));
            }
        }
    }
}
