using System.Numerics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Content.City;

/// <summary>The layers the city puts its objects on.</summary>
public static class CityLayers
{
    /// <summary>Buildings, walls and fountains stay on the default layer, so the camera's line cast against layer 0 stops at walls.</summary>
    public const int Buildings = 0;

    /// <summary>The ground, roads and raised blocks: a layer the aeroplane counts as ground (layers 0 and 9).</summary>
    public const int Ground = 9;

    /// <summary>Traffic path nodes (small triggers), found with <c>Physics.OverlapSphere(p, r, 1 &lt;&lt; Node)</c>.</summary>
    public const int Node = 10;

    /// <summary>
    /// The city's people, animals and traffic: off the default layer, so the follow camera's line cast
    /// does not dive in front of every passer-by.
    /// </summary>
    public const int Actors = 11;

    public const string GroundName = "Ground";

    public const string NodeName = "Node";

    public const string ActorsName = "Actors";

    public static int NodeMask => 1 << Node;

    /// <summary>Names the city's layers in the process-wide layer table.</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Ground, GroundName);
        LayerMask.SetLayerName(Node, NodeName);
        LayerMask.SetLayerName(Actors, ActorsName);
    }
}

/// <summary>What <see cref="CityBuilder.Build"/> made, for the scene builder that called it.</summary>
public sealed class CityBuild
{
    public GameObject? Root { get; internal set; }

    public List<GameObject> Buildings { get; } = new();

    public List<GameObject> Fountains { get; } = new();

    public List<Node> Nodes { get; } = new();

    public NavGrid? Grid { get; internal set; }

    /// <summary>Renderers of merged geometry (ground, facades per tile) and of instanced props.</summary>
    public int RendererCount { get; internal set; }

    public int TriangleCount { get; internal set; }
}

/// <summary>Options of the object builder.</summary>
public sealed record CityBuildOptions
{
    /// <summary>Make the meshes and renderers; without, only the colliders, nodes and walkable area (faster tests).</summary>
    public bool Visuals { get; init; } = true;

    /// <summary>Tiles per side the merged geometry is split into, so cameras cull what they do not see.</summary>
    public int Tiles { get; init; } = 8;

    /// <summary>Merge trees, lamps and benches into the tiles' meshes instead of drawing each instanced.</summary>
    public bool MergeProps { get; init; } = true;

    /// <summary>Solid tree trunks (static colliders).</summary>
    public bool TreeColliders { get; init; } = true;
}

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects in the scene being built: the ground, the
/// raised blocks, the boundary wall, buildings (box colliders, tag "Buildings"), fountains (tag
/// "Fountain"), trees, lamps and benches, the traffic path nodes (trigger spheres carrying
/// <see cref="Node"/> on <see cref="CityLayers.Node"/>), and the walkable area, which it installs
/// for the scene. It yields its progress (0..1) between chunks, for a scene builder to pass on.
/// </summary>
public static class CityBuilder
{
    public const string BuildingsTag = "Buildings";

    public const string FountainTag = "Fountain";

    /// <summary>Height of a node's centre above the road; its trigger sphere touches the asphalt.</summary>
    public const float NodeHeight = 0.3f;

    /// <summary>A scene builder for a scene that is only the city of <paramref name="seed"/>.</summary>
    public static SceneBuilder SceneOf(int seed, CityBuildOptions? options = null)
        => scene => Build(CityGenerator.Generate(seed), scene, null, options);

    public static IEnumerable<float> Build(CityLayout layout, Scene scene, CityBuild? result = null, CityBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new CityBuildOptions();
        result ??= new CityBuild();
        CityLayers.Register();
        CityOptions o = layout.Options;

        var root = new GameObject("City");
        result.Root = root;

        // Ground under everything (walls included), its top at road level.
        float outer = o.Size + (2f * o.WallThickness) + 40f;
        GameObject ground = Child(root, "Ground", Vector3.Zero, CityLayers.Ground);
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(outer, 2f, outer);
            c.Center = new Vector3(0f, -1f, 0f);
        });

        GameObject blocks = Child(root, "Blocks", Vector3.Zero, CityLayers.Ground);
        foreach (CityBlock block in layout.Blocks)
        {
            Vector2 c = block.Kerb.Centre;
            GameObject b = Child(blocks, "Block", new Vector3(c.X, 0f, c.Y), CityLayers.Ground);
            b.AddComponent<BoxCollider>(bc =>
            {
                bc.Size = new Vector3(block.Kerb.Width, o.KerbHeight, block.Kerb.Depth);
                bc.Center = new Vector3(0f, o.KerbHeight * 0.5f, 0f);
            });
        }

        GameObject walls = Child(root, "Wall", Vector3.Zero, CityLayers.Buildings);
        foreach (CityRect w in layout.Walls)
        {
            Vector2 c = w.Centre;
            GameObject piece = Child(walls, "WallPiece", new Vector3(c.X, 0f, c.Y), CityLayers.Buildings);
            piece.AddComponent<BoxCollider>(bc =>
            {
                bc.Size = new Vector3(w.Width, o.WallHeight, w.Depth);
                bc.Center = new Vector3(0f, o.WallHeight * 0.5f, 0f);
            });
        }

        yield return 0.05f;

        GameObject buildings = Child(root, "Buildings", Vector3.Zero, CityLayers.Buildings);
        foreach (Building bd in layout.Buildings)
        {
            Vector2 c = bd.Footprint.Centre;
            GameObject b = Child(buildings, "Building", new Vector3(c.X, o.KerbHeight, c.Y), CityLayers.Buildings);
            b.Tag = BuildingsTag;
            b.AddComponent<BoxCollider>(bc =>
            {
                bc.Size = new Vector3(bd.Footprint.Width, bd.Height, bd.Footprint.Depth);
                bc.Center = new Vector3(0f, bd.Height * 0.5f, 0f);
            });
            result.Buildings.Add(b);
            if (result.Buildings.Count % 200 == 0)
            {
                yield return 0.05f + (0.15f * result.Buildings.Count / layout.Buildings.Count);
            }
        }

        CityArt? art = options.Visuals ? CityArt.Shared : null;
        GameObject props = Child(root, "Props", Vector3.Zero, CityLayers.Buildings);
        foreach (Fountain f in layout.Fountains)
        {
            GameObject fo = Child(props, "Fountain", new Vector3(f.Position.X, o.KerbHeight, f.Position.Y), CityLayers.Buildings);
            fo.Transform.LocalScale = new Vector3(f.Radius, 1f, f.Radius);
            fo.Tag = FountainTag;
            fo.AddComponent<BoxCollider>(bc =>
            {
                bc.Size = new Vector3(1.8f, 1.2f, 1.8f);
                bc.Center = new Vector3(0f, 0.6f, 0f);
            });
            if (art is not null)
            {
                AddRenderer(fo, art.FountainMesh, art.Plain, art.Water).DrawDistance = CityGeometry.FountainDrawDistance;
            }

            result.Fountains.Add(fo);
        }

        float treeBase = o.KerbHeight;
        int treeCount = 0;
        foreach (Tree t in layout.Trees)
        {
            GameObject to = Child(props, "Tree", new Vector3(t.Position.X, treeBase, t.Position.Y), CityLayers.Buildings);
            float s = t.CrownRadius / 1.4f;
            to.Transform.LocalScale = new Vector3(s, t.Height / 6f, s);
            to.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (t.Position.X * 7.31f) + t.Position.Y);
            if (options.TreeColliders)
            {
                to.AddComponent<BoxCollider>(bc =>
                {
                    bc.Size = new Vector3(0.5f / s, 3f, 0.5f / s);
                    bc.Center = new Vector3(0f, 1.5f, 0f);
                });
            }

            if (art is not null && !options.MergeProps)
            {
                AddRenderer(to, art.TreeMeshes[t.Kind], art.Plain);
            }

            if (++treeCount % 400 == 0)
            {
                yield return 0.2f + (0.15f * treeCount / layout.Trees.Count);
            }
        }

        if (art is not null && !options.MergeProps)
        {
            foreach (StreetLamp l in layout.Lamps)
            {
                GameObject lo = Child(props, "StreetLamp", new Vector3(l.Position.X, treeBase, l.Position.Y), CityLayers.Buildings);
                lo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, l.Yaw * (MathF.PI / 180f));
                AddRenderer(lo, art.LampMesh, art.Plain, art.Glow).CastShadows = false;
            }

            foreach (Bench bench in layout.Benches)
            {
                GameObject bo = Child(props, "Bench", new Vector3(bench.Position.X, treeBase, bench.Position.Y), CityLayers.Buildings);
                bo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bench.Yaw * (MathF.PI / 180f));
                AddRenderer(bo, art.BenchMesh, art.Plain).CastShadows = false;
            }
        }

        yield return 0.4f;

        foreach (float p in BuildNodes(layout, root, result))
        {
            yield return 0.4f + (0.15f * p);
        }

        if (art is not null)
        {
            foreach (float p in CityGeometry.Build(layout, art, root, options.Tiles, options.MergeProps, result))
            {
                yield return 0.55f + (0.4f * p);
            }
        }

        result.RendererCount += (art is null || options.MergeProps ? 0 : layout.Trees.Count + layout.Lamps.Count + layout.Benches.Count) + result.Fountains.Count;
        NavGrid grid = layout.CreateNavGrid();
        result.Grid = grid;
        Korvane.Platform.Hosting.Engine.Current.GetSystem<NavigationSystem>().SetGrid(grid, scene);
        yield return 1f;
    }

    private static IEnumerable<float> BuildNodes(CityLayout layout, GameObject root, CityBuild result)
    {
        GameObject parent = Child(root, "Nodes", Vector3.Zero, CityLayers.Node);
        List<PathNode> nodes = layout.Nodes;
        var objects = new GameObject[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            PathNode n = nodes[i];
            GameObject go = Child(parent, "Node", new Vector3(n.Position.X, NodeHeight, n.Position.Y), CityLayers.Node);
            go.AddComponent<SphereCollider>(c =>
            {
                c.Radius = NodeHeight;
                c.IsTrigger = true;
            });
            objects[i] = go;
        }

        yield return 0.5f;
        for (int i = 0; i < nodes.Count; i++)
        {
            PathNode n = nodes[i];
            Node node = objects[i].AddComponent<Node>(c =>
            {
                c.previousNode = objects[n.Previous].Transform;
                c.nextNode = objects[n.Next].Transform;
                c.widthDistance = n.WidthDistance;
                c.mode = n.TwoWay ? Node.TwoWay : Node.OneWay;
            });
            result.Nodes.Add(node);
        }

        yield return 1f;
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 position, int layer)
    {
        var go = new GameObject(name, parent);
        go.Layer = layer;
        go.Transform.LocalPosition = position;
        return go;
    }

    internal static MeshRenderer AddRenderer(GameObject go, Mesh mesh, params Material[] materials)
        => go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = materials;
        });
}
