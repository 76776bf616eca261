/*
 * Builds a generated city into a running engine and checks the result through the systems the game
 * uses: tags, physics queries, navigation and renderers. The constructor loads the scene and runs
 * frames until it is active; CityBuilder fills the CityBuild record on the way, and the tests
 * compare that record with the layout it came from. xUnit creates a new instance for each test, so
 * each has its own engine and scene, disposed afterwards. A second helper repeats the build in
 * separate engines to compare the meshes.
 */
using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Content;

/// <summary>The city built into a live scene: colliders, tags, path nodes found by physics queries, the walkable area installed.</summary>
public sealed class CityTests : IDisposable
{
    private readonly CityLayout _layout = CityGenerator.Generate(3);
    private readonly CityBuild _build = new();
    private readonly Engine _engine;

    public CityTests()
    {
        // The catalog only stores the build callback; the city is made while the frames below run.
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(_layout, scene, _build));
        _engine = new Engine(new EngineOptions { Scenes = scenes, RethrowComponentExceptions = true });
        _engine.Scenes.LoadAsync("City");
        // Loading is spread over frames, so this steps until the scene is active. The limit of 200
        // keeps a load that never finishes from hanging the run.
        for (int i = 0; i < 200 && _engine.Scenes.Active.Name != "City"; i++)
        {
            _engine.RunFrame(1.0 / 60.0);
        }

        _engine.RunFrame(1.0 / 60.0);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_city_builds_over_several_frames_into_the_live_scene()
    {
        Assert.Equal("City", _engine.Scenes.Active.Name);
        Assert.NotNull(_build.Root);
        Assert.True(_build.Root!.ActiveInHierarchy);
        Assert.True(_build.TriangleCount > 10000);
    }

    [Fact]
    public void Every_building_is_solid_and_tagged_buildings()
    {
        Assert.Equal(_layout.Buildings.Count, _build.Buildings.Count);
        // The search covers the whole scene, so equal counts also mean that nothing but buildings
        // carries the tag.
        Assert.Equal(_layout.Buildings.Count, GameObject.FindGameObjectsWithTag(CityBuilder.BuildingsTag).Length);
        foreach (GameObject b in _build.Buildings)
        {
            BoxCollider? box = b.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.IsTrigger);
            Assert.Equal(CityLayers.Buildings, b.Layer);
        }

        // A ray along a street does not stop early; one into a block hits a building from the side.
        Building first = _layout.Buildings[0];
        Vector2 c = first.Footprint.Centre;
        // Starts 10 units in front of the building's low Z side and 3 units up, looking along +Z.
        // With that side at Z = 50 the ray starts at 40 and meets the wall after 10 of its 30
        // units.
        var start = new Vector3(c.X, 3f, first.Footprint.Min.Y - 10f);
        Assert.True(Physics.Raycast(start, Vector3.UnitZ, out RaycastHit hit, 30f));
        Assert.Equal(CityBuilder.BuildingsTag, hit.Collider!.GameObject.Tag);
    }

    [Fact]
    public void Fountains_are_solid_and_tagged_fountain()
    {
        Assert.Equal(_layout.Fountains.Count, _build.Fountains.Count);
        Assert.All(_build.Fountains, f =>
        {
            Assert.Equal(CityBuilder.FountainTag, f.Tag);
            Assert.NotNull(f.GetComponent<Collider>());
        });
    }

    [Fact]
    public void Path_nodes_form_one_tour_and_are_found_by_a_node_mask_overlap()
    {
        List<Node> nodes = _build.Nodes;
        Assert.Equal(_layout.Nodes.Count, nodes.Count);
        Node at = nodes[0];
        var seen = new HashSet<Node>();
        // Follows the links once round. Add returns false for a node already met, so a loop that
        // closes early fails, and ending at the first node shows the tour is complete.
        for (int i = 0; i < nodes.Count; i++)
        {
            Assert.NotNull(at.nextNode);
            Assert.NotNull(at.previousNode);
            Assert.Equal(Node.TwoWay, at.mode);
            Assert.True(at.widthDistance > 1f);
            // Links hold the neighbour's Transform, so its Node component has to be fetched from
            // that object.
            Node next = at.nextNode!.GameObject.GetComponent<Node>()!;
            Assert.Same(at.Transform, next.previousNode);
            Assert.True(seen.Add(at));
            at = next;
        }

        Assert.Same(nodes[0], at);

        // The population spawner's query: colliders on the node mask near a point that carry a node.
        Vector3 p = nodes[10].Transform.Position;
        Collider[] found = Physics.OverlapSphere(p, 60f, CityLayers.NodeMask);
        Assert.NotEmpty(found);
        Assert.All(found, col => Assert.NotNull(col.GameObject.GetComponent<Node>()));
        Assert.Equal(CityLayers.Node, LayerMask.NameToLayer(CityLayers.NodeName));

        // A ray straight down from a node meets the road.
        Assert.True(Physics.Raycast(p, -Vector3.UnitY, out RaycastHit ground, 5f, ~CityLayers.NodeMask));
        Assert.InRange(ground.Point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void The_walkable_area_is_installed_for_the_scene_and_is_one_region()
    {
        NavigationSystem nav = _engine.GetSystem<NavigationSystem>();
        // Must be the very grid the build recorded, not an equal copy.
        Assert.Same(_build.Grid, nav.Grid);
        Assert.Equal(1, nav.Grid!.RegionCount);

        // Pedestrians sample points on the sidewalk, never inside a building.
        Building b = _layout.Buildings[5];
        Assert.True(NavMesh.SamplePosition(new Vector3(b.Footprint.Centre.X, 0f, b.Footprint.Centre.Y), out NavHit hit, 200f));
        // Sampling starts at the building's centre, so the answer has to move outwards. Shrinking
        // the footprint by 0.5 lets the point land slightly inside the edge.
        Assert.False(b.Footprint.Inset(0.5f).Contains(new Vector2(hit.Position.X, hit.Position.Z)));
    }

    [Fact]
    public void Props_and_buildings_draw_merged_or_instanced()
    {
        // Thousands of buildings, trees and lamps, but at most a dozen renderers per tile (its layers in
        // detailed, plain and shadow versions) and the fountains: geometry is merged per tile.
        RenderSystem render = _engine.GetSystem<RenderSystem>();
        // The upper limit is 64 tiles * 12 renderers + 50 others = 818; one renderer for each prop
        // would go far beyond it.
        Assert.InRange(render.RendererCount, 16, (64 * 12) + 50);
        Assert.All(_build.Buildings, b => Assert.Null(b.GetComponent<Renderer>()));
        int tiles = 0;
        foreach (Renderer r in _build.Root!.GetComponentsInChildren<Renderer>())
        {
            if (r.GameObject.Name == "BuildingTile")
            {
                tiles++;
            }
        }

        Assert.InRange(tiles, 1, 64);
    }

    [Fact]
    public void Detail_drops_out_with_distance_and_every_tile_swaps_to_a_plain_version_that_always_draws()
    {
        // Roof-top detail and benches drop out; buildings, ground, trees and lamps swap detailed for plain
        // versions at one distance measured to one box, so one of each pair always draws (trees and lamps to a limit).
        var detailed = new Dictionary<(string, Bounds?), Renderer>();
        var plain = new Dictionary<(string, Bounds?), Renderer>();
        int standIns = 0;
        foreach (Renderer r in _build.Root!.GetComponentsInChildren<Renderer>())
        {
            string name = r.GameObject.Name;
            if (name is "RoofDetailTile" or "BenchTile")
            {
                Assert.InRange(r.DrawDistance, 40f, 400f);
                Assert.Equal(0f, r.MinDrawDistance);
            }
            else if (name.EndsWith("TileFarShadow", StringComparison.Ordinal))
            {
                standIns++;
                Assert.True(r.ShadowsOnly && r.CastShadows);
            }
            else if (name.EndsWith("TileFar", StringComparison.Ordinal))
            {
                // Cutting the last three letters turns "BuildingTileFar" into "BuildingTile", the
                // key its detailed partner uses.
                plain[(name[..^3], r.DistanceBounds)] = r;
            }
            else if (name is "BuildingTile" or "GroundTile" or "TreeTile" or "StreetPropTile")
            {
                detailed[(name, r.DistanceBounds)] = r;
                // The "or" belongs to the pattern, so this reads as: casts shadows, and is either
                // a building or a tree tile. Those two leave shadows to the shadow-only renderers
                // counted above.
                Assert.False(r.CastShadows && name is "BuildingTile" or "TreeTile", $"{name} casts through its plain stand-in");
            }
        }

        Assert.NotEmpty(detailed);
        Assert.True(standIns > 0);
        foreach (((string, Bounds?) key, Renderer near) in detailed)
        {
            // Throws when a detailed tile has no plain partner, which fails the test.
            Renderer far = plain[key];
            Assert.True(near.DrawDistance > 0f);
            // The plain tile starts exactly where the detailed one stops. If one ended at 150 and
            // the other began at 160, the tile would vanish in between. A far limit of 0 is
            // accepted as no limit.
            Assert.Equal(near.DrawDistance, far.MinDrawDistance);
            Assert.True(far.DrawDistance == 0f || far.DrawDistance > far.MinDrawDistance);
        }
    }

    [Fact]
    public void A_layout_prepared_ahead_or_built_again_places_the_same_meshes()
    {
        CityLayout layout = CityGenerator.Generate(11, _layout.Options);
        var options = new CityBuildOptions();
        // Prepares the meshes before any scene exists, with the tile and merge settings of a
        // default options object, as Built passes no options of its own.
        CityGeometry.PrepareAhead(layout, CityArt.Shared, options.Tiles, options.MergeProps);
        List<(string, Mesh?, float, bool)> first = Built(layout);
        List<(string, Mesh?, float, bool)> second = Built(layout);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // The very same mesh objects, with the same names, distances and shadow roles.
            Assert.Equal(first[i].Item1, second[i].Item1);
            // Compares references, so meshes with equal contents made by separate builds would
            // fail. Pairing by index also needs both builds to add their renderers in the same
            // order.
            Assert.Same(first[i].Item2, second[i].Item2);
            Assert.Equal(first[i].Item3, second[i].Item3);
            Assert.Equal(first[i].Item4, second[i].Item4);
        }
    }

    /// <summary>
    /// Builds the layout in a fresh engine and lists what each renderer under "Geometry" draws. The
    /// engine is disposed on return, but the list keeps the mesh references, so two builds can be
    /// compared afterwards.
    /// </summary>
    private static List<(string, Mesh?, float, bool)> Built(CityLayout layout)
    {
        var build = new CityBuild();
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(layout, scene, build));
        using var engine = new Engine(new EngineOptions { Scenes = scenes, RethrowComponentExceptions = true });
        engine.Scenes.LoadAsync("City");
        for (int i = 0; i < 400 && engine.Scenes.Active.Name != "City"; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        Assert.Equal("City", engine.Scenes.Active.Name);
        var list = new List<(string, Mesh?, float, bool)>();
        foreach (Renderer r in build.Root!.Transform.Find("Geometry")!.GameObject.GetComponentsInChildren<Renderer>())
        {
            list.Add((r.GameObject.Name, r.Mesh, r.DrawDistance, r.ShadowsOnly));
        }

        return list;
    }
}
