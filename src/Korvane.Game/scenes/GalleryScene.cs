/*
 * Builds a small demo world out of generated meshes and materials, one stage at a time, and
 * reports a progress fraction after each stage. Build drives the private helpers in order, and
 * they share a single root object as the parent for nearly everything they place. Most helpers
 * shape a mesh with MeshBuilder, then hand it to a Show overload that attaches the renderer.
 * Positions are literal numbers that depend on each other across helpers, such as the smoke above
 * one building's roof box or the sparks above the pedestal, so moving one piece usually means
 * moving another.
 */
using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes.Gallery;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>
/// The renderer's showcase ("Gallery", <c>--scene Gallery</c>): a sunny little plaza with shadowed,
/// bevelled buildings and their lit windows, trees, a fountain and a smoking chimney, an instanced
/// field of crates, a spinning mech on a pedestal, under a sky with fog, seen by an orbiting camera,
/// with a panel of every interface widget in the top right corner.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Runs lazily as an iterator: nothing is created until the caller enumerates, and each stage
    /// runs only when the next value is asked for. A caller that stops before 1 is left with a
    /// partly built scene.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var root = new GameObject("Gallery");
        BuildLighting(root);
        BuildGround(root);
        yield return 0.25f;
        BuildBuildings(root);
        yield return 0.5f;
        BuildTrees(root);
        BuildCrateField(root);
        yield return 0.75f;
        // The burst system has to exist before the panel is built, because the panel receives it
        // as its argument.
        ParticleSystem sparks = BuildFountain(root);
        BuildMech(root);
        BuildCamera(root);
        GalleryPanel.Build(sparks);
        yield return 1f;
    }

    private static void BuildLighting(GameObject root)
    {
        var env = new GameObject("Environment", root);
        env.AddComponent<RenderEnvironment>(e =>
        {
            // Fog is complete at 260 units, well inside the camera's far clip of 600. The ground
            // plane reaches 300 units from the centre, so from an orbit of radius 36 its edges lie
            // beyond the end of the fog.
            e.FogStart = 70f;
            e.FogEnd = 260f;
        });
        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = Orientation.Euler(48f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.25f;
            l.ShadowDistance = 110f;
        });
    }

    private static void BuildGround(GameObject root)
    {
        var grass = new Material(Color.FromHex("#7CC35A"), "grass");
        Show(new GameObject("Ground", root), MeshBuilder.CreatePlane(600f, 600f, 4), grass, castShadows: false);

        var paving = new Material("paving")
        {
            BaseColor = Color.White,
            Texture = TextureGenerator.Checker(64, 2, Color.FromHex("#E9DDC7"), Color.FromHex("#D8C8AE")),
            TextureScale = new Vector2(12f, 12f),
        };
        var plaza = new GameObject("Plaza", root);
        // The slab is 0.3 thick and centred at 0.05, so it runs from -0.1 to 0.2: its underside is
        // buried and its top stands clear of the grass at 0.
        plaza.Transform.Position = new Vector3(0f, 0.05f, 0f);
        Show(plaza, new MeshBuilder().BevelledBox(new Vector3(44f, 0.3f, 44f), 0.12f).Build("plaza"), paving, castShadows: false);

        var asphalt = new Material(Color.FromHex("#4A4F57"), "asphalt");
        var marking = new Material(Color.FromHex("#F4F1E6"), "road marking");
        // Both roads and their dashes reuse these two meshes; only the transforms differ.
        var roadMesh = new MeshBuilder().Box(new Vector3(10f, 0.1f, 300f)).Build("road");
        var dashMesh = new MeshBuilder().Box(new Vector3(0.35f, 0.12f, 3f)).Build("road dash");
        foreach (float x in new[] { -34f, 34f })
        {
            var road = new GameObject("Road", root);
            road.Transform.Position = new Vector3(x, 0.02f, 0f);
            Show(road, roadMesh, asphalt, castShadows: false);
            // Gives 49 dashes per road, spaced 6 apart and 3 long, so gaps equal dashes. The
            // outermost end at 144 + 1.5 = 145.5, inside the road's half length of 150.
            for (int i = -24; i <= 24; i++)
            {
                var dash = new GameObject("Dash", road);
                // Relative to the road, whose top is 0.05 above its own centre. The dash top lands
                // at 0.02 + 0.06 = 0.08, so the paint stands 0.03 proud and the two surfaces do
                // not flicker against each other.
                dash.Transform.LocalPosition = new Vector3(0f, 0.02f, i * 6f);
                Show(dash, dashMesh, marking, castShadows: false);
            }
        }
    }

    private static void BuildBuildings(GameObject root)
    {
        Color[] walls = [Color.FromHex("#F2C57C"), Color.FromHex("#E07A5F"), Color.FromHex("#81B29A"), Color.FromHex("#F4F1DE"), Color.FromHex("#8AB6D6"), Color.FromHex("#C9A7EB")];
        var frame = Color.FromHex("#3D405B");
        var roof = new Material(Color.FromHex("#5C6270"), "roof");
        (Vector3 Pos, Vector3 Size, float Yaw)[] spots =
        [
            (new(-52f, 0f, -20f), new(14f, 24f, 14f), 0f),
            (new(-52f, 0f, 6f), new(12f, 15f, 16f), 0f),
            (new(-50f, 0f, 34f), new(16f, 33f, 14f), 0f),
            (new(52f, 0f, -30f), new(14f, 18f, 18f), 0f),
            (new(54f, 0f, 0f), new(16f, 39f, 14f), 0f),
            (new(52f, 0f, 30f), new(14f, 21f, 14f), 0f),
            (new(-14f, 0f, 52f), new(20f, 27f, 12f), 0f),
            (new(16f, 0f, 54f), new(16f, 18f, 14f), 0f),
            (new(-10f, 0f, -56f), new(22f, 12f, 12f), 0f),
            (new(18f, 0f, -54f), new(14f, 30f, 14f), 0f),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var (pos, size, yaw) = spots[i];
            // Ten buildings share six colours, so the list wraps: building 6 takes the colour of
            // building 0. The texture seed below still differs between them, 9 against 3.
            Color wall = walls[i % walls.Length];
            var facade = new Material($"facade {i}")
            {
                Texture = TextureGenerator.Windows(4, 4, wall, Color.FromHex("#5B8DB8"), frame, Color.FromHex("#FFE7A3"), seed: i + 3, litShare: 0.22f),
                EmissiveColor = Color.Black,
            };
            // One texture tile covers 12 units of wall, which gives each of its four windows 3
            // units. A wall 24 high therefore shows the tile twice.
            var builder = new MeshBuilder { UvTileSize = 3f * 4f };
            // Centring the box at half its height puts its base at y = 0, so the table's positions
            // are ground positions.
            builder.BevelledBox(size, 0.5f, new Vector3(0f, size.Y * 0.5f, 0f));
            // Everything added from here on goes to the second submesh, which Show pairs with the
            // roof material instead of the facade.
            builder.SubMesh = 1;
            builder.UvTileSize = 0f;
            // The roof slab overhangs the walls by 0.4 on each side and spans from 0.25 below the
            // wall top to 0.65 above it, so no gap shows at the joint.
            builder.BevelledBox(new Vector3(size.X + 0.8f, 0.9f, size.Z + 0.8f), 0.3f, new Vector3(0f, size.Y + 0.2f, 0f));
            // The rooftop box starts 0.5 above the wall top, sunk slightly into the slab, and ends
            // 2.7 above it. On building 0 that is y = 26.7, at x = -52 + 2.1 and z = -20 - 1.4,
            // which is where BuildFountain puts the chimney smoke.
            builder.BevelledBox(new Vector3(size.X * 0.3f, 2.2f, size.Z * 0.3f), 0.2f, new Vector3(size.X * 0.15f, size.Y + 1.6f, -size.Z * 0.1f));
            var building = new GameObject($"Building {i}", root);
            building.Transform.Position = pos;
            building.Transform.Rotation = Orientation.Euler(0f, yaw, 0f);
            Show(building, builder.Build($"building {i}"), facade, roof);
        }
    }

    private static void BuildTrees(GameObject root)
    {
        var b = new MeshBuilder();
        // Trunk and leaf colours are stored in the mesh itself, so one white material serves the
        // whole tree and all the copies can share it.
        b.Color = Color.FromHex("#8A5A2B");
        b.Cylinder(0.35f, 2.4f, 7, new Vector3(0f, 1.2f, 0f));
        b.Color = Color.FromHex("#2FA84F");
        b.Cone(2.2f, 3.4f, 8, new Vector3(0f, 3.6f, 0f));
        b.Color = Color.FromHex("#49C163");
        b.Cone(1.6f, 2.6f, 8, new Vector3(0f, 5.3f, 0f));
        Mesh tree = b.Build("tree");
        var leaves = new Material(Color.White, "tree");
        // The fixed seed repeats the same layout on each run. Every tree draws radius, turn and
        // scale in that order, so an added or reordered draw changes the trees after it too.
        var rng = new SeededRandom(7);
        for (int i = 0; i < 40; i++)
        {
            float a = i / 40f * MathF.PI * 2f;
            // Keeps the trunks 26 to 29 units out. Along the axes that lies between the plaza edge
            // at 22 and the inner road edge at 29; near the diagonals the ring crosses the plaza's
            // corners.
            float r = 26f + (float)(rng.NextDouble() * 3.0);
            var go = new GameObject("Tree", root);
            go.Transform.Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            go.Transform.Rotation = Orientation.Euler(0f, (float)(rng.NextDouble() * 360.0), 0f);
            float s = 0.8f + (float)(rng.NextDouble() * 0.5);
            go.Transform.LocalScale = new Vector3(s);
            Show(go, tree, leaves);
        }
    }

    private static void BuildCrateField(GameObject root)
    {
        Mesh crate = MeshBuilder.CreateBevelledBox(new Vector3(1f, 1f, 1f), 0.12f);
        // The 384 crates share one mesh and these three materials, created once outside the loops.
        Material[] colors =
        [
            new(Color.FromHex("#FF7A1A"), "crate orange"),
            new(Color.FromHex("#2F7BEA"), "crate blue"),
            new(Color.FromHex("#FFC21A"), "crate yellow"),
        ];
        var field = new GameObject("Crate field", root);
        field.Transform.Position = new Vector3(0f, 0f, -100f);
        for (int x = 0; x < 24; x++)
        {
            for (int z = 0; z < 16; z++)
            {
                var go = new GameObject("Crate", field);
                // Picks one of five heights from 0.6 to 2.0 without a random source. For x = 1, z
                // = 0 the remainder is 7 % 5 = 2, giving 1.3; for x = 1, z = 1 it is 20 % 5 = 0,
                // giving 0.6.
                float h = 0.6f + (((x * 7) + (z * 13)) % 5 * 0.35f);
                // Subtracting 11.5 and 7.5 centres the 24 by 16 grid on the field object. The unit
                // crate is scaled to height h, so lifting it by half of h rests it on the ground.
                go.Transform.LocalPosition = new Vector3((x - 11.5f) * 2.4f, h * 0.5f, (z - 7.5f) * 2.4f);
                go.Transform.LocalScale = new Vector3(1.2f, h, 1.2f);
                Show(go, crate, colors[(x + z) % colors.Length]);
            }
        }
    }

    private static ParticleSystem BuildFountain(GameObject root)
    {
        var stone = new Material(Color.FromHex("#D5D0C8"), "stone");
        var water = new Material(Color.FromHex("#4FB3E8"), "water") { EmissiveColor = Color.FromHex("#0B2E44") };
        var b = new MeshBuilder();
        b.Cylinder(6f, 0.9f, 20, new Vector3(0f, 0.45f, 0f));
        b.Cylinder(1.1f, 2.6f, 10, new Vector3(0f, 1.3f, 0f));
        b.Cylinder(2.4f, 0.35f, 14, new Vector3(0f, 2.6f, 0f));
        b.SubMesh = 1;
        // The water disc tops out at 0.97, just over the basin's 0.9, and its smaller radius
        // leaves a stone rim 0.6 wide.
        b.Cylinder(5.4f, 0.1f, 20, new Vector3(0f, 0.92f, 0f));
        var fountain = new GameObject("Fountain", root);
        Show(fountain, b.Build("fountain"), stone, water);

        var spray = new GameObject("Spray", fountain);
        spray.Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
        spray.AddComponent<ParticleSystem>(p =>
        {
            // At 220 particles a second living at most 1.5 seconds, about 330 are alive at once,
            // which stays under the cap of 600.
            p.RateOverTime = 220f;
            p.StartLifetime = 1.1f;
            p.StartLifetimeMax = 1.5f;
            p.StartSpeed = 6f;
            p.StartSpeedMax = 7.5f;
            p.SpreadAngle = 14f;
            p.GravityModifier = 1f;
            p.StartSize = 0.55f;
            p.EndSize = 0.9f;
            p.StartColor = Color.FromHex("#F4FBFF").WithAlpha(0.95f);
            p.EndColor = Color.FromHex("#9ED8F5").WithAlpha(0f);
            p.MaxParticles = 600;
        });

        var chimney = new GameObject("Chimney smoke", root);
        // Matches the rooftop box of building 0, 0.1 above its top. It is not derived from the
        // building table, so a change to that entry's position or size must be repeated here.
        chimney.Transform.Position = new Vector3(-49.9f, 26.8f, -21.4f);
        chimney.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 14f;
            p.StartLifetime = 5f;
            p.StartLifetimeMax = 6f;
            p.StartSpeed = 1.6f;
            p.StartSpeedMax = 2.4f;
            p.SpreadAngle = 18f;
            p.StartSize = 1.4f;
            p.EndSize = 5.5f;
            p.Drag = 0.15f;
            p.StartColor = Color.FromHex("#9AA0A8").WithAlpha(0.75f);
            p.EndColor = Color.FromHex("#D9DDE2").WithAlpha(0f);
        });

        var sparks = new GameObject("Sparks", root);
        sparks.Transform.Position = new Vector3(12f, 4.2f, -8f);
        return sparks.AddComponent<ParticleSystem>(p =>
        {
            // With no continuous rate, particles come only from the burst of 60 at time 0.
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 60)];
            p.Duration = 1.5f;
            p.StartLifetime = 0.5f;
            p.StartLifetimeMax = 0.9f;
            p.StartSpeed = 4f;
            p.StartSpeedMax = 9f;
            p.SpreadAngle = 80f;
            p.GravityModifier = 1.2f;
            p.StartSize = 0.25f;
            p.EndSize = 0.05f;
            p.StartColor = Color.FromHex("#FFD66B");
            p.EndColor = Color.FromHex("#FF5A1F").WithAlpha(0f);
            p.Blend = ParticleBlend.Additive;
        });
    }

    private static void BuildMech(GameObject root)
    {
        var pedestal = new GameObject("Pedestal", root);
        pedestal.Transform.Position = new Vector3(12f, 0f, -8f);
        Show(pedestal, new MeshBuilder().BevelledBox(new Vector3(6f, 1f, 6f), 0.25f, new Vector3(0f, 0.5f, 0f)).Build("pedestal"), new Material(Color.FromHex("#3A414C"), "pedestal"));

        var paint = new Material(Color.FromHex("#E8322C"), "mech red");
        var armor = new Material(Color.FromHex("#B8C0CC"), "mech silver");
        var glow = new Material(Color.FromHex("#6EC6FF"), "mech glow") { EmissiveColor = Color.FromHex("#3FA9FF") };
        var b = new MeshBuilder();
        b.BevelledBox(new Vector3(1.6f, 1.4f, 1f), 0.18f, new Vector3(0f, 3.2f, 0f)); // chest
        b.BevelledBox(new Vector3(1.1f, 0.6f, 0.8f), 0.12f, new Vector3(0f, 2.3f, 0f)); // waist
        b.BevelledBox(new Vector3(0.6f, 1.3f, 0.6f), 0.1f, new Vector3(-0.45f, 1.3f, 0f)); // legs
        b.BevelledBox(new Vector3(0.6f, 1.3f, 0.6f), 0.1f, new Vector3(0.45f, 1.3f, 0f));
        b.BevelledBox(new Vector3(0.8f, 0.35f, 1f), 0.1f, new Vector3(-0.45f, 0.5f, 0.1f)); // feet
        b.BevelledBox(new Vector3(0.8f, 0.35f, 1f), 0.1f, new Vector3(0.45f, 0.5f, 0.1f));
        // Submesh numbers index the renderer's material list below: 0 is paint, 1 armor and 2
        // glow.
        b.SubMesh = 1;
        b.BevelledBox(new Vector3(0.6f, 0.6f, 0.6f), 0.12f, new Vector3(0f, 4.25f, 0f)); // head
        b.BevelledBox(new Vector3(0.55f, 1.5f, 0.55f), 0.1f, new Vector3(-1.15f, 3.0f, 0f)); // arms
        b.BevelledBox(new Vector3(0.55f, 1.5f, 0.55f), 0.1f, new Vector3(1.15f, 3.0f, 0f));
        b.Sphere(0.42f, 10, 6, new Vector3(-1.15f, 3.8f, 0f)); // shoulders
        b.Sphere(0.42f, 10, 6, new Vector3(1.15f, 3.8f, 0f));
        b.SubMesh = 2;
        // The glowing plates are set to straddle the front faces: the visor ends at z = 0.335
        // against the head's 0.3, and the chest light at 0.545 against the chest's 0.5.
        b.Box(new Vector3(0.45f, 0.12f, 0.05f), new Vector3(0f, 4.3f, 0.31f)); // visor
        b.Box(new Vector3(0.5f, 0.5f, 0.05f), new Vector3(0f, 3.3f, 0.52f)); // chest light
        var mech = new GameObject("Mech", pedestal);
        mech.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        mech.Transform.LocalScale = new Vector3(1.6f);
        mech.AddComponent<BodyRenderer>(r =>
        {
            r.Mesh = b.Build("mech");
            r.Materials = [paint, armor, glow];
        });
        mech.AddComponent<Effects.Spinner>(s => s.DegreesPerSecond = 25f);
        // Replaces the position set above and takes the mech off the pedestal, leaving that spot
        // to the robot. The mech is still the pedestal's child here, so the offset means world
        // (-4, 1, 10); the same numbers set after SetParent would be measured from the root.
        mech.Transform.LocalPosition = new Vector3(-16f, 1f, 18f);
        mech.Transform.SetParent(root.Transform);

        // The game's robot, animated by its own controller, on the pedestal.
        GameObject robot = RobotModel.Build(1).Clone(pedestal.Transform.Position + new Vector3(0f, 1f, 0f), Orientation.Euler(0f, 200f, 0f));
        robot.Transform.LocalScale = new Vector3(1.7f);
        robot.Name = "Robot";
    }

    private static void BuildCamera(GameObject root)
    {
        var cam = new GameObject("Gallery camera", root);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 600f;
        });
        // A circle of radius 36 around x = 2 passes outside the trees and inside the buildings,
        // whose nearest walls stand at x = -42 and 45 and at z = -47 and 46. A larger radius or a
        // building moved inward can put the camera inside a wall.
        cam.AddComponent<GalleryOrbit>(o =>
        {
            o.Target = new Vector3(2f, 7f, 0f);
            o.Radius = 36f;
            o.Height = 9f;
        });
    }

    /// <summary>
    /// For meshes with a single submesh. The flat ground pieces turn shadow casting off; other
    /// callers keep the default of true.
    /// </summary>
    private static MeshRenderer Show(GameObject go, Mesh mesh, Material material, bool castShadows = true)
        => go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = [material];
            r.CastShadows = castShadows;
        });

    /// <summary>
    /// For meshes built with two submeshes: the first material covers submesh 0 and the second
    /// covers submesh 1. Shadow casting is left at the renderer's own default.
    /// </summary>
    private static MeshRenderer Show(GameObject go, Mesh mesh, Material first, Material second)
        => go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = [first, second];
        });
}
