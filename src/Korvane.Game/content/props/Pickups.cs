/*
 * Builds the template objects for pickups and markers from meshes shaped in code. A caller passes
 * a name to Build, which picks a helper; the helper makes a root, hangs mesh parts and effects
 * under it and, for all but the mission arrow, adds a trigger volume to the root. Meshes sit in
 * lazy static fields, so one is shaped when a template first asks for it and is then shared by
 * later templates. The slot numbers used while shaping a mesh are tied to the order of the
 * materials handed to Part, so the two must change together.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Props;

/// <summary>
/// Pickups and markers, each a trigger: the star, the stunt star, health, gun crate, nitro, coin,
/// the coin of a coin route, the bullet boxes 0–3, the mission marker and the coin-mission marker
/// (glowing columns under a beam of light seen from far down the streets), the checkpoint (a
/// glowing ring) and the mission arrow (its material's texture scrolls). Pickups turn slowly and
/// sparkle.
/// </summary>
public static class Pickups
{
    /// <summary>
    /// Each name here has an arm in the switch of Build, matched by exact spelling and case. A name
    /// added here without an arm there makes Build throw.
    /// </summary>
    public static readonly string[] Names =
    [
        "Star", "StuntStar", "HealthPickup", "GunPickup", "NitroPickup", "Coin", "RouteCoin",
        "BulletBox0", "BulletBox1", "BulletBox2", "BulletBox3", "MissionMarker", "CoinMissionMarker", "Checkpoint", "MissionArrow",
    ];

    private static readonly Lazy<Mesh> StarMesh = Cached("star", b =>
    {
        // Ten outline points, five tips and five notches, are enough for the star. The small
        // buffer lives on the stack and is only needed until Extrude has used it.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Starting at 90 degrees puts the first tip straight up; each step adds 36 degrees.
            // Even points lie at radius 0.8 and odd ones at 0.36, so k = 0 gives the tip (0, 0.8)
            // and k = 5 gives the notch (0, -0.36).
            float a = (MathF.PI / 2f) + (k * MathF.PI / 5f);
            float r = k % 2 == 0 ? 0.8f : 0.36f;
            pts[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        b.Slot(0, Vector3.Zero);
        b.Extrude(pts, 0.26f);
        b.Slot(1, Vector3.Zero);
        b.Sphere(0.28f, 8, 5);
    });

    private static readonly Lazy<Mesh> CoinMesh = Cached("coin", b =>
    {
        b.CylinderZ(0, Vector3.Zero, 0.5f, 0.12f, 16);
        // The inner disc is 0.14 thick against the rim's 0.12, so it stands 0.01 proud on both
        // faces. The bar after it is 0.16 deep and stands out by 0.01 more, which keeps the
        // surfaces from lying in one plane.
        b.CylinderZ(1, Vector3.Zero, 0.36f, 0.14f, 16);
        b.Block(0, new(0, 0, 0), new(0.12f, 0.42f, 0.16f), 0.02f);
    });

    /// <summary>The height of a mission marker's beam of light.</summary>
    public const float BeaconHeight = 42f;

    /// <summary>How a coin route turns each coin as it places it (about its own x axis); the coin's model turns back upright.</summary>
    public static readonly Quaternion RouteCoinTurn = Orientation.AngleAxis(-90f, Vector3.UnitX);

    private static readonly Lazy<Mesh> BeamMesh = Cached("marker beam", b =>
    {
        // A tapering shaft with brighter bands, so its height reads from afar.
        b.Slot(0, new(0, BeaconHeight * 0.5f, 0));
        // The slot is raised by half the height, so the shaft starts at the part's own origin and
        // grows upward from there.
        b.Cone(1.1f, BeaconHeight, 12, default, 0.45f);
        for (int k = 1; k <= 4; k++)
        {
            // The four bands split the height into fifths, at 8.4, 16.8, 25.2 and 33.6 for a
            // height of 42. Their radius shrinks from 1.21 to 0.79 to follow the taper of the
            // shaft.
            float y = k * BeaconHeight / 5f;
            b.Slot(1, new(0, y, 0));
            b.Cylinder(1.35f - (k * 0.14f), 0.8f, 12);
        }
    });

    /// <summary>The crown of a marker's beam: a big diamond that turns at the top.</summary>
    private static readonly Lazy<Mesh> CrownMesh = Cached("marker crown", b =>
    {
        b.Slot(0, new(0, 1.6f, 0));
        b.Cone(2f, 1.6f, 6);
        // The half turn about X points this cone downward, opposite to the one above. Both cones
        // and the belt have six sides, so their edges line up.
        b.Slot(0, new(0, -1.6f, 0), Rot(180, 0, 0));
        b.Cone(2f, 3.2f, 6);
        b.Slot(1, Vector3.Zero);
        b.Cylinder(2.15f, 0.35f, 6);
    });

    private static readonly Lazy<Mesh> HaloMesh = Cached("route coin halo", b =>
    {
        const int Segments = 20;
        for (int k = 0; k < Segments; k++)
        {
            float a = k * MathF.PI * 2f / Segments;
            // Rot takes degrees, hence the conversion. The yaw is negated because a positive turn
            // about Y swings +X towards -Z, while the ring's angle runs towards +Z; this way each
            // block's 0.42 side points outward from the centre.
            b.Block(0, new Vector3(MathF.Cos(a) * 1.5f, 0.04f, MathF.Sin(a) * 1.5f), new Vector3(0.42f, 0.06f, 0.2f), 0.02f, Rot(0, -a * 180f / MathF.PI, 0));
        }

        b.Slot(1, new(0, 2.2f, 0));
        // The pole is 4.4 high and centred at 2.2, so its foot rests at the height of the ring's
        // origin.
        b.Cylinder(0.08f, 4.4f, 6);
    });

    private static readonly Lazy<Mesh> HealthMesh = Cached("health box", b =>
    {
        b.Block(0, Vector3.Zero, new(0.9f, 0.9f, 0.9f), 0.12f);
        // Two crossed bars run right through the cube for each axis: this pair shows on the Z
        // faces, the next on the X faces and the last on the Y faces. They are 0.92 long against
        // the cube's 0.9, so 0.01 shows on each side.
        b.Block(1, Vector3.Zero, new(0.2f, 0.56f, 0.92f), 0.02f);
        b.Block(1, Vector3.Zero, new(0.56f, 0.2f, 0.92f), 0.02f);
        b.Block(1, Vector3.Zero, new(0.92f, 0.56f, 0.2f), 0.02f);
        b.Block(1, Vector3.Zero, new(0.92f, 0.2f, 0.56f), 0.02f);
        b.Block(1, Vector3.Zero, new(0.56f, 0.92f, 0.2f), 0.02f);
        b.Block(1, Vector3.Zero, new(0.2f, 0.92f, 0.56f), 0.02f);
    });

    private static readonly Lazy<Mesh> CrateMesh = Cached("gun crate", b =>
    {
        b.Block(0, Vector3.Zero, new(1.2f, 0.7f, 0.8f), 0.06f);
        b.Block(1, new(0, 0.36f, 0), new(1.24f, 0.06f, 0.84f), 0.02f);
        b.Block(1, new(0, -0.36f, 0), new(1.24f, 0.06f, 0.84f), 0.02f);
        // The label sits on the +Z face only. The crate is 0.8 deep, so its face is at 0.4 and the
        // label covers 0.40 to 0.42.
        b.Block(2, new(0, 0, 0.41f), new(0.7f, 0.16f, 0.02f), 0.005f);
        b.Block(1, new(-0.55f, 0, 0.41f), new(0.08f, 0.7f, 0.04f), 0.01f);
        b.Block(1, new(0.55f, 0, 0.41f), new(0.08f, 0.7f, 0.04f), 0.01f);
    });

    private static readonly Lazy<Mesh> NitroMesh = Cached("nitro bottle", b =>
    {
        b.Slot(0, Vector3.Zero);
        b.Capsule(0.28f, 1.1f, 12, 3);
        b.Slot(1, new(0, 0.62f, 0));
        b.Cylinder(0.1f, 0.2f, 8);
        // The band's radius of 0.3 is just wider than the bottle's 0.28; a smaller band would
        // vanish inside it.
        b.Slot(2, new(0, 0.1f, 0));
        b.Cylinder(0.3f, 0.2f, 12);
    });

    private static readonly Lazy<Mesh> AmmoMesh = Cached("ammo box", b =>
    {
        b.Block(0, Vector3.Zero, new(0.9f, 0.5f, 0.6f), 0.05f);
        b.Block(1, new(0, 0.27f, 0), new(0.94f, 0.06f, 0.64f), 0.02f);
        b.Block(1, new(0, 0.33f, 0), new(0.3f, 0.06f, 0.1f), 0.02f);
        for (int i = 0; i < 3; i++)
        {
            // The quarter turn about X lays the upright cylinder along Z, so the round shell ends
            // face out of the front. They sit at x = -0.22, 0 and 0.22.
            b.Slot(2, new(-0.22f + (i * 0.22f), 0.05f, 0.31f), Rot(90, 0, 0));
            b.Cylinder(0.06f, 0.04f, 8);
        }
    });

    private static readonly Lazy<Mesh> ColumnMesh = Cached("marker column", b =>
    {
        b.Slot(0, new(0, 0.05f, 0));
        b.Cylinder(2.4f, 0.1f, 24);
        b.Slot(1, new(0, 0.12f, 0));
        b.Cylinder(2.0f, 0.06f, 24);
        b.Slot(2, new(0, 2.5f, 0));
        b.Cylinder(0.18f, 5f, 8);
        // The cone is turned over so that its tip points down at the pole.
        b.Slot(2, new(0, 5.6f, 0), Rot(180, 0, 0));
        b.Cone(0.7f, 1.0f, 8);
    });

    private static readonly Lazy<Mesh> RingMesh = Cached("checkpoint ring", b =>
    {
        const int Segments = 28;
        for (int k = 0; k < Segments; k++)
        {
            float a = k * MathF.PI * 2f / Segments;
            var r = Rot(0, 0, k * 360f / Segments);
            // Alternate blocks use slots 0 and 1, so the segment count must stay even or two
            // blocks of one colour would meet where the ring closes. Neighbours are about 0.90
            // apart at radius 4 and each block is 0.95 long, so they overlap slightly and leave no
            // gap.
            b.Block(k % 2, new Vector3(MathF.Cos(a) * 4f, MathF.Sin(a) * 4f, 0), new Vector3(0.5f, 0.95f, 0.5f), 0.08f, r);
        }
    });

    private static readonly Lazy<Mesh> ArrowMesh = Cached("mission arrow", b =>
    {
        ReadOnlySpan<Vector2> outline = [new(-0.35f, -1.2f), new(0.35f, -1.2f), new(0.35f, 0.1f), new(0.85f, 0.1f), new(0f, 1.2f), new(-0.85f, 0.1f), new(-0.35f, 0.1f)];
        // The tile size is builder state that affects the shapes added after it. It is set for the
        // striped body and put back to 0 before the rim is added.
        b.UvTileSize = 0.5f;
        // The outline is drawn in the XY plane with its tip at +Y; the quarter turn about X lays
        // it flat with the tip along +Z.
        b.Slot(0, Vector3.Zero, Rot(90, 0, 0));
        b.Extrude(outline, 0.25f);
        b.UvTileSize = 0f;
        // The same outline, about a tenth larger, thinner and set lower, shows as a dark border
        // around the body.
        b.Slot(1, new Vector3(0, -0.16f, -0.05f), Rot(90, 0, 0), new Vector3(1.12f, 1.1f, 1f));
        b.Extrude(outline, 0.08f);
    });

    private static readonly Lazy<Texture> ArrowTexture = new(() => TextureGenerator.Stripes(64, 4, Palette.GlowYellow, Palette.Orange));

    /// <summary>
    /// Indexed by the digit that ends a "BulletBox" name, so the four entries must stay in step
    /// with boxes 0 to 3.
    /// </summary>
    private static readonly Color[] AmmoColors = [Palette.Olive, Palette.Blue, Palette.Red, Palette.Purple];

    /// <summary>
    /// Makes a new template on each call. The last character of a bullet box's name gives its
    /// index, as in '2' - '0' = 2. An unknown name, or null, reaches the last arm and throws.
    /// </summary>
    public static GameObject Build(string name) => name switch
    {
        "Star" => Spinning("Star", StarMesh.Value, 1.2f, Palette.Glow("star", Palette.GlowYellow, 1.2f), Palette.Solid("star core", Palette.Gold)),
        "StuntStar" => Spinning("StuntStar", StarMesh.Value, 1.6f, Palette.Glow("stunt star", Palette.GlowMagenta, 1.2f), Palette.Solid("stunt star core", Palette.Pink)),
        "HealthPickup" => Spinning("HealthPickup", HealthMesh.Value, 1f, Palette.Solid("health box", Palette.White), Palette.Glow("health cross", Palette.GlowRed, 1.2f)),
        "GunPickup" => Spinning("GunPickup", CrateMesh.Value, 1f, Palette.Solid("gun crate", Palette.Olive), Palette.DarkMetal, Palette.Glow("crate label", Palette.GlowYellow, 1.2f)),
        "NitroPickup" => Spinning("NitroPickup", NitroMesh.Value, 1f, Palette.Solid("nitro bottle", Palette.Blue), Palette.Chrome, Palette.Glow("nitro band", Palette.GlowCyan, 1.3f)),
        "Coin" => Spinning("Coin", CoinMesh.Value, 1f, Palette.Solid("coin", Palette.Gold), Palette.Glow("coin face", Palette.GlowYellow, 0.6f)),
        "RouteCoin" => RouteCoin(),
        "BulletBox0" or "BulletBox1" or "BulletBox2" or "BulletBox3" => Ammo(name[^1] - '0'),
        "MissionMarker" => Marker("MissionMarker", Palette.GlowGreen),
        "CoinMissionMarker" => Marker("CoinMissionMarker", Palette.GlowYellow),
        "Checkpoint" => Checkpoint(),
        "MissionArrow" => MissionArrow(),
        _ => throw new ArgumentException($"No pickup named '{name}'.", nameof(name)),
    };

    /// <summary>
    /// Shared recipe for the turning pickups: the mesh floats one unit above the root, with its
    /// materials given in slot order.
    /// </summary>
    private static GameObject Spinning(string name, Mesh mesh, float scale, params Material[] mats)
    {
        var root = GameObject.NewTemplate(name);
        GameObject model = Part(root, "Model", new Vector3(0, 1f, 0), mesh, mats);
        // Scale and spin go on the model and not on the root, so the sparkle and the trigger keep
        // their size and do not turn. A star scaled by 1.6 therefore has the same reach as a coin.
        model.Transform.LocalScale = new Vector3(scale);
        model.AddComponent<Spinner>(s => s.DegreesPerSecond = 90f);
        GameObject sparkle = EffectTemplates.PickupSparkle();
        sparkle.Transform.SetParent(root.Transform, worldPositionStays: false);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        Sphere(root, 1f, new Vector3(0, 1f, 0), trigger: true);
        return root;
    }

    /// <summary>
    /// The index must be 0 to 3, since it picks from AmmoColors and goes into both the template's
    /// name and the material's name.
    /// </summary>
    private static GameObject Ammo(int index)
    {
        GameObject box = Spinning($"BulletBox{index}", AmmoMesh.Value, 1f, Palette.Solid("ammo " + index, AmmoColors[index]), Palette.DarkMetal, Palette.Glow("ammo shells", Palette.GlowYellow, 0.8f));
        return box;
    }

    /// <summary>
    /// Stacks a ground column, a beam and a turning crown. The marker's name is part of the
    /// material names, so markers of different colours do not ask for the same one.
    /// </summary>
    private static GameObject Marker(string name, Color glow)
    {
        var root = GameObject.NewTemplate(name);
        GameObject model = Part(root, "Column", Vector3.Zero, ColumnMesh.Value, Palette.Solid(name + " base", Palette.Gunmetal), Palette.Glow(name + " ring", glow, 1.4f), Palette.Glow(name + " beacon", glow, 1.1f));
        GameObject spin = Child(model, "Spin", Vector3.Zero);
        spin.AddComponent<Spinner>(s => s.DegreesPerSecond = 60f);
        GameObject sparkle = EffectTemplates.PickupSparkle();
        sparkle.Transform.SetParent(root.Transform, worldPositionStays: false);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.3f, 0);

        // The beam: light that ignores the sun, so it stands out over the roofs in any shade.
        Material beam = Palette.Shared(name + " beam", () => new Material(glow, name + " beam") { EmissiveColor = glow, Unlit = true });
        Material bands = Palette.Shared(name + " beam bands", () => new Material(Palette.GlowWhite, name + " beam bands") { EmissiveColor = Palette.GlowWhite, Unlit = true });
        Part(root, "Beam", new Vector3(0, 5.8f, 0), BeamMesh.Value, beam, bands);
        // The beam starts at 5.8 and ends at 47.8; the crown's origin is 3.4 above that, at 51.2.
        // Using BeaconHeight here keeps it on top when the height changes.
        GameObject crown = Part(root, "Crown", new Vector3(0, 5.8f + BeaconHeight + 3.4f, 0), CrownMesh.Value, beam, bands);
        crown.AddComponent<Spinner>(s => s.DegreesPerSecond = 45f);
        GameObject motes = EffectTemplates.BeaconMotes(glow);
        motes.Transform.SetParent(root.Transform, worldPositionStays: false);
        motes.Transform.LocalPosition = new Vector3(0, 6f, 0);
        // The trigger covers the ground plate's radius of 2.4 and reaches from 0 to 6, so the beam
        // above it is only for show.
        Capsule(root, 2.4f, 6f, new Vector3(0, 3f, 0), trigger: true);
        return root;
    }

    /// <summary>
    /// The coin a coin route places: a big spinning coin over a ring of light with a thin glowing
    /// pole, so the next coin can be found down the street. The route turns it by
    /// <see cref="RouteCoinTurn"/>; its model turns back, so it stands upright and spins about the
    /// vertical. The trigger is a sphere about its base, reached by every form.
    /// </summary>
    private static GameObject RouteCoin()
    {
        var root = GameObject.NewTemplate("RouteCoin");
        // The route's turn on the root and this inverse on the child cancel out. Seen without the
        // route's turn, the template's model lies tilted.
        Quaternion back = Quaternion.Inverse(RouteCoinTurn);
        GameObject upright = Child(root, "Upright", Vector3.Zero);
        upright.Transform.LocalRotation = back;
        Part(upright, "Halo", Vector3.Zero, HaloMesh.Value, Palette.Glow("route coin halo", Palette.GlowYellow, 1.3f), Palette.Glow("route coin pole", Palette.GlowWhite, 1.1f));
        GameObject model = Part(upright, "Model", new Vector3(0, 1.6f, 0), CoinMesh.Value, Palette.Solid("coin", Palette.Gold), Palette.Glow("coin face", Palette.GlowYellow, 0.6f));
        model.Transform.LocalScale = new Vector3(1.8f);
        model.AddComponent<Spinner>(s => s.DegreesPerSecond = 120f);
        GameObject sparkle = EffectTemplates.PickupSparkle();
        sparkle.Transform.SetParent(upright.Transform, worldPositionStays: false);
        sparkle.Transform.LocalPosition = new Vector3(0, 1f, 0);
        // A sphere centred on the root's origin is unchanged by the route's turn, which is why the
        // trigger can sit on the turned root.
        Sphere(root, 2.2f, Vector3.Zero, trigger: true);
        return root;
    }

    private static GameObject Checkpoint()
    {
        var root = GameObject.NewTemplate("Checkpoint");
        GameObject ring = Part(root, "Ring", new Vector3(0, 4.5f, 0), RingMesh.Value, Palette.Glow("checkpoint a", Palette.GlowCyan, 1.5f), Palette.Glow("checkpoint b", Palette.GlowWhite, 1.2f));
        ring.AddComponent<Spinner>(s =>
        {
            // Spinning about Z turns the ring like a wheel in its own plane. The trigger is on the
            // root, so it stays still.
            s.Axis = Vector3.UnitZ;
            s.DegreesPerSecond = 30f;
        });
        // Centred on the ring, the box spans 1 to 8 in height and is only 1 deep, so it is entered
        // by passing through the ring.
        Box(root, new Vector3(7f, 7f, 1f), new Vector3(0, 4.5f, 0), trigger: true);
        return root;
    }

    private static GameObject MissionArrow()
    {
        var root = GameObject.NewTemplate("MissionArrow");
        Material m = Palette.Shared("mission arrow", () => new Material(Palette.White, "mission arrow") { Texture = ArrowTexture.Value, EmissiveColor = Palette.GlowOrange.Scaled(0.5f) });
        // The arrow gets no trigger. Its materials follow the mesh slots: stripes for the body,
        // then black for the rim.
        GameObject arrow = Part(root, "Arrow", new Vector3(0, 0.4f, 0), ArrowMesh.Value, m, Palette.Black);
        arrow.Transform.LocalScale = new Vector3(1.5f);
        return root;
    }
}
