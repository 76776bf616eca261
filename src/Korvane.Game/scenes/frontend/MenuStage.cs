/*
 * Builds the 3D scenery behind the menus from shapes generated in code. Each public method adds
 * its objects under the root or parent it is given and depends on no other having run, so a scene
 * can call just the ones it wants. The meshes and materials held in lazy fields are made on first
 * use and reused after that, while building meshes are built anew on each call. A mesh is divided
 * into numbered slots, and the materials passed to Show follow the slot order, so a change to one
 * must be matched in the other.
 */
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Scenes.Frontend;

/// <summary>
/// The 3D sets behind the menus: sun and sky, a grass ground, a marked road, rows of buildings with
/// lit windows, a showroom turntable, cameras, and the six gun models of the shops. Meshes and
/// materials are made once and shared by every visit.
/// </summary>
internal static class MenuStage
{
    private static readonly Lazy<Mesh> GroundMesh = new(() => MeshBuilder.CreatePlane(900f, 900f, 4));
    private static readonly Lazy<Mesh> RoadMesh = new(() => new MeshBuilder().Box(new Vector3(14f, 0.1f, 420f)).Build("menu road"));
    private static readonly Lazy<Mesh> DashMesh = new(() => new MeshBuilder().Box(new Vector3(0.4f, 0.12f, 3.2f)).Build("menu dash"));
    private static readonly Lazy<Mesh> KerbMesh = new(() => new MeshBuilder().Box(new Vector3(3f, 0.3f, 420f)).Build("menu kerb"));
    /// <summary>
    /// Each cylinder is centred at half its height above its base: the body spans y 0 to 0.5, the
    /// wider rim 0 to 0.16, and the thin glowing disc 0.5 to 0.54. Changing a height means moving
    /// its centre too, and anything stood on the turntable relies on the 0.54 top.
    /// </summary>
    private static readonly Lazy<Mesh> TurntableMesh = new(() => new MeshBuilder()
        .Slot(0).Cylinder(5.2f, 0.5f, 40, new Vector3(0, 0.25f, 0))
        .Slot(1).Cylinder(5.5f, 0.16f, 40, new Vector3(0, 0.08f, 0))
        .Slot(2).Cylinder(4.6f, 0.04f, 40, new Vector3(0, 0.52f, 0))
        .Build("turntable"));

    private static readonly Lazy<Material> Grass = new(() => new Material(Color.FromHex("#79C25A"), "menu grass"));
    private static readonly Lazy<Material> Asphalt = new(() => new Material(Color.FromHex("#4A4F57"), "menu asphalt"));
    private static readonly Lazy<Material> Marking = new(() => new Material(Color.FromHex("#F4F1E6"), "menu marking"));
    private static readonly Lazy<Material> Kerb = new(() => new Material(Color.FromHex("#C9CED6"), "menu kerb"));
    private static readonly Lazy<Material> Roof = new(() => new Material(Color.FromHex("#5C6270"), "menu roof"));

    private static readonly Color[] Walls =
    [
        Color.FromHex("#F2C57C"), Color.FromHex("#E07A5F"), Color.FromHex("#81B29A"), Color.FromHex("#F4F1DE"),
        Color.FromHex("#8AB6D6"), Color.FromHex("#C9A7EB"), Color.FromHex("#F7A072"), Color.FromHex("#B5D99C"),
    ];

    /// <summary>
    /// One shared material per wall colour, so a street of any length uses just eight. The seed
    /// differs for each (11 to 18), which keeps the facades from all being generated from the same
    /// random sequence.
    /// </summary>
    private static readonly Lazy<Material[]> Facades = new(() =>
    {
        var frame = Color.FromHex("#3D405B");
        var list = new Material[Walls.Length];
        for (int i = 0; i < Walls.Length; i++)
        {
            list[i] = new Material($"menu facade {i}")
            {
                Texture = TextureGenerator.Windows(4, 6, Walls[i], Color.FromHex("#5B8DB8"), frame, Color.FromHex("#FFE7A3"), seed: i + 11, litShare: 0.25f),
            };
        }

        return list;
    });

    /// <summary>
    /// With the default fog, everything 380 or more from the camera is fully fogged. The ground
    /// reaches 450 from its middle, so a camera near there does not see its edge; a larger fogEnd
    /// could reveal it.
    /// </summary>
    public static void Lighting(GameObject root, float fogStart = 90f, float fogEnd = 380f)
    {
        new GameObject("Environment", root).AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = fogStart;
            e.FogEnd = fogEnd;
        });
        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = Orientation.Euler(46f, 30f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.25f;
            l.ShadowDistance = 120f;
        });
    }

    public static void Ground(GameObject root)
    {
        var g = new GameObject("Ground", root);
        Show(g, GroundMesh.Value, Grass.Value).CastShadows = false;
    }

    /// <summary>A straight road along Z through <paramref name="center"/>, with kerbs and dashes.</summary>
    public static void Road(GameObject root, Vector3 center)
    {
        var road = new GameObject("Road", root);
        // The small lift keeps the road's surface clear of the ground plane at y 0; level faces
        // would flicker against each other.
        road.Transform.Position = center + new Vector3(0f, 0.03f, 0f);
        Show(road, RoadMesh.Value, Asphalt.Value).CastShadows = false;
        foreach (float side in (ReadOnlySpan<float>)[-8.5f, 8.5f])
        {
            var kerb = new GameObject("Kerb", road);
            // The road is 14 wide and a kerb 3 wide, so a kerb centred at 8.5 covers 7 to 10 and
            // meets the asphalt's edge exactly. A new road width needs new offsets here.
            kerb.Transform.LocalPosition = new Vector3(side, 0.1f, 0f);
            Show(kerb, KerbMesh.Value, Kerb.Value).CastShadows = false;
        }

        // The 65 dashes reach z ±208, and half a dash more makes 209.6, just inside the road's end
        // at 210. Their tops stand 0.04 above the asphalt, so they are not hidden in it.
        for (int i = -32; i <= 32; i++)
        {
            var dash = new GameObject("Dash", road);
            dash.Transform.LocalPosition = new Vector3(0f, 0.03f, i * 6.5f);
            Show(dash, DashMesh.Value, Marking.Value).CastShadows = false;
        }
    }

    /// <summary>Two rows of buildings along the road, from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public static void Buildings(GameObject root, float fromZ, float toZ, int seed)
    {
        // The same seed and range give the same street. Each building takes its draws in a fixed
        // order (width, depth, height, setback, gap), so adding or moving a call to R changes
        // every building after it.
        var random = new SeededRandom(seed);
        float R(float min, float max) => min + ((float)random.NextDouble() * (max - min));
        // Counts on across both rows, which keeps the names unique and carries the facade cycle
        // over from one side to the other.
        int n = 0;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The header advances only n; z moves at the end of the body, once the depth is known.
            // A building has only to start before toZ, so the last one may stick out beyond it,
            // and a range with fromZ at or above toZ gives none.
            for (float z = fromZ; z < toZ; n++)
            {
                float width = R(12f, 20f);
                float depth = R(12f, 18f);
                float height = R(12f, 42f);
                var size = new Vector3(width, height, depth);
                var b = new GameObject($"Building {n}", root);
                // Half the width is added so that the street-side wall, not the centre, stands 22
                // to 26 from x 0. The rows are laid out around x 0 whatever centre Road was given.
                b.Transform.Position = new Vector3(side * (22f + (width * 0.5f) + R(0f, 4f)), 0f, z + (depth * 0.5f));
                var builder = new MeshBuilder { UvTileSize = 12f };
                builder.BevelledBox(size, 0.5f, new Vector3(0f, height * 0.5f, 0f));
                // Boxes added from here on go to the second slot, which takes the roof material;
                // the walls before it take the facade.
                builder.SubMesh = 1;
                builder.UvTileSize = 0f;
                // The slab is wider than the walls by 0.4 on each side and sinks 0.25 into them,
                // so no gap shows under it. The smaller box above likewise starts 0.15 below the
                // slab's top.
                builder.BevelledBox(new Vector3(width + 0.8f, 0.9f, depth + 0.8f), 0.3f, new Vector3(0f, height + 0.2f, 0f));
                builder.BevelledBox(new Vector3(width * 0.3f, 2.2f, depth * 0.3f), 0.2f, new Vector3(width * 0.15f, height + 1.6f, -depth * 0.1f));
                Show(b, builder.Build($"menu building {n}"), Facades.Value[n % Facades.Value.Length], Roof.Value);
                z += depth + R(3f, 8f);
            }
        }
    }

    /// <summary>A showroom turntable; its top is at y 0.54.</summary>
    public static GameObject Turntable(GameObject root, Vector3 position, Color accent)
    {
        var t = new GameObject("Turntable", root);
        t.Transform.Position = position;
        // The accent is part of the glow material's name, so turntables with different accents ask
        // for different names.
        Show(t, TurntableMesh.Value, Palette.Solid("turntable", Palette.Gunmetal), Palette.Solid("turntable rim", Palette.Charcoal), Palette.Glow("turntable glow " + accent.ToRgba32(), accent, 0.6f)).CastShadows = false;
        return t;
    }

    public static GameObject Camera(GameObject root, string name, Vector3 position, Vector3 lookAt, float fov = 50f)
    {
        var cam = new GameObject(name, root);
        cam.Transform.Position = position;
        // The position has to be set first, because the direction to the target is worked out from
        // it.
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fov;
            c.FarClip = 900f;
        });
        return cam;
    }

    // ---- Guns ----

    private static readonly Lazy<Mesh>[] CarGunMeshes =
    [
        new(() => new MeshBuilder()
            .Block(0, new Vector3(0, 0.18f, -0.1f), new Vector3(0.7f, 0.36f, 0.8f), 0.06f)
            .Block(1, new Vector3(0, 0.42f, -0.15f), new Vector3(0.5f, 0.14f, 0.5f), 0.04f)
            .CylinderZ(2, new Vector3(-0.16f, 0.22f, 0.6f), 0.06f, 1.0f)
            .CylinderZ(2, new Vector3(0.16f, 0.22f, 0.6f), 0.06f, 1.0f)
            .CylinderZ(3, new Vector3(-0.16f, 0.22f, 1.12f), 0.075f, 0.06f)
            .CylinderZ(3, new Vector3(0.16f, 0.22f, 1.12f), 0.075f, 0.06f)
            .Build("car gun 0")),
        new(() =>
        {
            var b = new MeshBuilder()
                .Block(0, new Vector3(0, 0.2f, -0.2f), new Vector3(0.8f, 0.4f, 0.7f), 0.08f)
                .CylinderZ(1, new Vector3(0, 0.25f, 0.2f), 0.26f, 0.3f, 16)
                .CylinderZ(3, new Vector3(0, 0.25f, 1.3f), 0.22f, 0.08f, 16);
            // Six barrels, 60 degrees apart, on a circle of radius 0.15 around the gun's axis at y
            // 0.25. Barrel 1, for example, sits at x 0.075, y 0.38. Their outer reach is 0.195, so
            // the front ring of radius 0.22 encloses them.
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                b.CylinderZ(2, new Vector3(MathF.Cos(a) * 0.15f, 0.25f + (MathF.Sin(a) * 0.15f), 0.85f), 0.045f, 1.1f, 8);
            }

            return b.Build("car gun 1");
        }),
        new(() => new MeshBuilder()
            .Block(0, new Vector3(0, 0.25f, -0.15f), new Vector3(1.0f, 0.5f, 1.1f), 0.12f)
            .Block(1, new Vector3(0, 0.55f, -0.25f), new Vector3(0.6f, 0.16f, 0.6f), 0.05f)
            .CylinderZ(2, new Vector3(0, 0.28f, 0.95f), 0.13f, 1.6f, 14)
            .CylinderZ(3, new Vector3(0, 0.28f, 1.8f), 0.2f, 0.3f, 14)
            .CylinderZ(1, new Vector3(0, 0.28f, 0.5f), 0.2f, 0.3f, 14)
            .Build("car gun 2")),
    ];

    /// <summary>
    /// These are modelled around the body, with the grip hanging below y 0, whereas the vehicle
    /// guns rest on y 0 and rise from it. Both kinds point along +Z.
    /// </summary>
    private static readonly Lazy<Mesh>[] RobotGunMeshes =
    [
        new(() => new MeshBuilder()
            .Block(0, new Vector3(0, 0, 0), new Vector3(0.36f, 0.42f, 1.1f), 0.06f)
            .Block(1, new Vector3(0, -0.38f, -0.25f), new Vector3(0.22f, 0.5f, 0.26f), 0.05f, ModelKit.Rot(15, 0, 0))
            .CylinderZ(2, new Vector3(0, 0.05f, 0.8f), 0.08f, 0.6f)
            .Block(3, new Vector3(0, 0.24f, 0.1f), new Vector3(0.2f, 0.06f, 0.6f), 0.02f)
            .Build("robot gun 0")),
        new(() =>
        {
            var b = new MeshBuilder()
                .Block(0, new Vector3(0, 0, -0.1f), new Vector3(0.9f, 0.9f, 1.2f), 0.1f)
                .Block(1, new Vector3(0, -0.55f, -0.2f), new Vector3(0.3f, 0.3f, 0.5f), 0.05f);
            // A two by two grid: the parity of i picks the column and i < 2 the lower row. The
            // tubes straddle the body's front face at z 0.5, and each cone is placed at its tube's
            // front, z 0.55.
            for (int i = 0; i < 4; i++)
            {
                var p = new Vector3(i % 2 == 0 ? -0.22f : 0.22f, i < 2 ? -0.22f : 0.22f, 0.5f);
                b.CylinderZ(2, p, 0.15f, 0.1f);
                b.ConeZ(3, p + new Vector3(0, 0, 0.05f), 0.12f, 0.3f);
            }

            return b.Build("robot gun 1");
        }),
        new(() =>
        {
            var b = new MeshBuilder()
                .Block(0, new Vector3(0, 0, -0.1f), new Vector3(0.4f, 0.46f, 1.4f), 0.08f)
                .Block(1, new Vector3(0, -0.42f, -0.35f), new Vector3(0.22f, 0.5f, 0.26f), 0.05f, ModelKit.Rot(15, 0, 0))
                .CylinderZ(2, new Vector3(0, 0.02f, 0.95f), 0.1f, 0.9f);
            // Rings at z 0.65, 0.9 and 1.15, all on the barrel, which runs from 0.5 to 1.4.
            for (int i = 0; i < 3; i++)
            {
                b.CylinderZ(3, new Vector3(0, 0.02f, 0.65f + (i * 0.25f)), 0.16f, 0.07f, 16);
            }

            return b.Build("robot gun 2");
        }),
    ];

    private static readonly Color[] GunGlow = [Palette.GlowOrange, Palette.GlowCyan, Palette.GlowRed];

    /// <summary>Vehicle gun <paramref name="gun"/> (0..2): mount, body, barrels, muzzle.</summary>
    public static GameObject CarGun(GameObject parent, int gun)
    {
        // The index selects the name, the mesh and the glow from separate tables, so another gun
        // needs an entry at the same position in each.
        var go = new GameObject(Korvane.Game.Frontend.Economy.CarGuns[gun].Name, parent);
        Show(go, CarGunMeshes[gun].Value, Palette.DarkMetal, Palette.Solid("gun trim", Palette.Steel), Palette.Black, Palette.Glow("muzzle " + gun, GunGlow[gun], 0.9f));
        return go;
    }

    /// <summary>Robot gun <paramref name="gun"/> (0..2): body, grip, barrel and glowing parts.</summary>
    public static GameObject RobotGun(GameObject parent, int gun)
    {
        var go = new GameObject(Korvane.Game.Frontend.Economy.RobotGuns[gun].Name, parent);
        // The glow is shifted by one, giving cyan, red and orange for guns 0 to 2, so a robot gun
        // never matches the vehicle gun of the same index. The 3 is the length of GunGlow and must
        // follow it.
        Show(go, RobotGunMeshes[gun].Value, Palette.Solid("robot gun body " + gun, gun == 1 ? Palette.Olive : Palette.Gunmetal), Palette.Black, Palette.Solid("gun barrel", Palette.Steel), Palette.Glow("robot gun glow " + gun, GunGlow[(gun + 1) % 3], 1.2f));
        return go;
    }
}
