/*
 * Shapes the vehicle and robot guns and assembles them into templates. VehicleGun and RobotGun
 * wrap their index into 0 to 2, pick the matching lazy mesh and add an empty "Muzzle" child just
 * beyond the barrel's end. All the parts take the same three materials, so slot 0 means body, slot
 * 1 steel and slot 2 glow in every mesh here. The muzzle positions are typed in by hand, so a
 * change to a barrel's length needs a matching change there.
 */
using System.Numerics;
using Korvane.Game.Effects;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Props;

/// <summary>
/// Guns. Vehicle guns (mounted on the roof's "GunMount"): 0 a twin cannon, 1 a minigun whose
/// "Turret/Barrels" cluster spins (a <see cref="Spinner"/>, stopped until firing sets its rate), 2 a
/// rocket turret; each yaws on "Turret" and fires from "Turret/Muzzle". Robot guns (held in the
/// right hand's "GunPoint"): 0 a blaster, 1 a shoulder-rocket controller gun, 2 a plasma rifle;
/// each fires from "Muzzle".
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// The base plate and collar reach a height of about 0.32, just over the 0.3 at which the
    /// turret is placed, so no gap shows.
    /// </summary>
    private static readonly Lazy<Mesh> Mount = Cached("gun mount", b =>
    {
        b.Slot(0, new(0, 0.1f, 0));
        b.Cylinder(0.45f, 0.2f, 12);
        b.Slot(1, new(0, 0.25f, 0));
        b.Cylinder(0.3f, 0.15f, 10);
    });

    private static readonly Lazy<Mesh> TwinCannon = Cached("twin cannon", b =>
    {
        b.Block(0, new(0, 0.25f, 0), new(0.7f, 0.4f, 0.8f), 0.08f);
        foreach (float x in (ReadOnlySpan<float>)[-0.18f, 0.18f])
        {
            // Each barrel runs from z = 0.3 to 1.4, and the wider ring after it caps the end at
            // 1.46.
            b.CylinderZ(1, new(x, 0.28f, 0.85f), 0.07f, 1.1f, 8);
            b.CylinderZ(1, new(x, 0.28f, 1.4f), 0.1f, 0.12f, 8);
        }

        b.Block(2, new(0, 0.5f, 0.2f), new(0.2f, 0.08f, 0.3f), 0.02f);
    });

    private static readonly Lazy<Mesh> MinigunHousing = Cached("minigun housing", b =>
    {
        b.Block(0, new(0, 0.28f, -0.1f), new(0.6f, 0.45f, 0.7f), 0.08f);
        // The quarter turn about Z lays the drum on its side, sticking out to the right of the
        // housing.
        b.Slot(1, new(0.38f, 0.3f, -0.1f), Rot(0, 0, 90));
        b.Cylinder(0.18f, 0.25f, 10);
        b.Block(2, new(0, 0.55f, -0.1f), new(0.3f, 0.06f, 0.3f), 0.02f);
    });

    private static readonly Lazy<Mesh> MinigunBarrels = Cached("minigun barrels", b =>
    {
        for (int k = 0; k < 6; k++)
        {
            // Six barrels stand 60 degrees apart around the mesh's own Z axis. They must stay
            // centred on it, as the cluster spins about that axis and would wobble otherwise.
            float a = k * MathF.PI / 3f;
            b.CylinderZ(1, new(MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.1f, 0.55f), 0.035f, 1.1f, 6);
        }

        b.CylinderZ(0, new(0, 0, 0.3f), 0.16f, 0.12f, 10);
        b.CylinderZ(0, new(0, 0, 0.95f), 0.15f, 0.08f, 10);
        b.CylinderZ(2, new(0, 0, 1.1f), 0.05f, 0.04f, 6);
    });

    private static readonly Lazy<Mesh> RocketTurret = Cached("rocket turret", b =>
    {
        // The small negative pitch tips the front of the box upward.
        b.Block(0, new(0, 0.35f, 0), new(0.9f, 0.55f, 0.9f), 0.08f, Rot(-10, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the column and i < 2 picks the lower row, so 0 to 3 give
            // (-0.2, 0.25), (0.2, 0.25), (-0.2, 0.48) and (0.2, 0.48).
            float x = (i % 2 == 0) ? -0.2f : 0.2f;
            float y = (i < 2) ? 0.25f : 0.48f;
            b.CylinderZ(1, new(x, y, 0.48f), 0.1f, 0.1f, 8);
            b.ConeZ(2, new(x, y, 0.52f), 0.08f, 0.12f, 8);
        }
    });

    private static readonly Lazy<Mesh> Blaster = Cached("robot blaster", b =>
    {
        b.Block(0, new(0, 0, 0.15f), new(0.22f, 0.3f, 0.6f), 0.05f);
        b.Block(1, new(0, -0.22f, -0.02f), new(0.16f, 0.3f, 0.16f), 0.03f, Rot(15, 0, 0));
        b.CylinderZ(1, new(0, 0.05f, 0.55f), 0.07f, 0.3f, 8);
        // The glowing ring ends at about z = 0.745; the muzzle point in RobotGun lies just ahead
        // of it at 0.76.
        b.CylinderZ(2, new(0, 0.05f, 0.72f), 0.08f, 0.05f, 8);
        b.Block(2, new(0, 0.17f, 0.1f), new(0.06f, 0.04f, 0.4f), 0.01f);
    });

    private static readonly Lazy<Mesh> RocketGun = Cached("robot rocket gun", b =>
    {
        b.CylinderZ(0, new(0, 0.05f, 0.2f), 0.17f, 0.9f, 10);
        b.CylinderZ(1, new(0, 0.05f, 0.7f), 0.2f, 0.12f, 10);
        b.Block(1, new(0, -0.2f, 0), new(0.14f, 0.3f, 0.16f), 0.03f);
        b.Block(2, new(0, 0.25f, 0.3f), new(0.12f, 0.1f, 0.2f), 0.02f);
        // The glowing disc starts where the steel ring ends, at z = 0.76, so it shows as a lit
        // bore.
        b.CylinderZ(2, new(0, 0.05f, 0.77f), 0.13f, 0.02f, 10);
    });

    private static readonly Lazy<Mesh> PlasmaRifle = Cached("robot plasma rifle", b =>
    {
        b.Block(0, new(0, 0, 0.25f), new(0.2f, 0.26f, 1.0f), 0.05f);
        b.Block(1, new(0, -0.2f, 0.05f), new(0.14f, 0.28f, 0.14f), 0.03f, Rot(15, 0, 0));
        b.Block(1, new(0, -0.02f, -0.35f), new(0.16f, 0.22f, 0.35f), 0.04f);
        for (int i = 0; i < 3; i++)
        {
            // The bars are 0.22 wide on a body 0.2 wide, so their ends also show from the sides.
            // They sit at z = 0.1, 0.32 and 0.54.
            b.Block(2, new(0, 0.14f, 0.1f + (i * 0.22f)), new(0.22f, 0.05f, 0.1f), 0.01f);
        }

        b.CylinderZ(2, new(0, 0.02f, 0.85f), 0.06f, 0.25f, 8);
    });

    /// <summary>
    /// The order is the slot order. Each read makes a new array.
    /// </summary>
    private static Material[] GunMats => [Palette.Solid("gun body", Palette.Gunmetal), Palette.Solid("gun steel", Palette.Silver), Palette.Glow("gun glow", Palette.GlowCyan, 1.5f)];

    public static GameObject VehicleGun(int index)
    {
        // The second remainder handles negative numbers, since % keeps the sign in C#: -1 becomes
        // 2, and 4 becomes 1. The template's name uses the wrapped value.
        int i = ((index % 3) + 3) % 3;
        var root = GameObject.NewTemplate($"VehicleGun{i}");
        Part(root, "Mount", Vector3.Zero, Mount.Value, GunMats);
        GameObject turret = Part(root, "Turret", new Vector3(0, 0.3f, 0), i == 0 ? TwinCannon.Value : i == 1 ? MinigunHousing.Value : RocketTurret.Value, GunMats);
        if (i == 1)
        {
            // The barrels are a child of the turret, so they yaw with it while spinning on their
            // own axis. Their tips reach z = 1.3 in the turret's space, short of the muzzle at
            // 1.35.
            GameObject barrels = Part(turret, "Barrels", new Vector3(0, 0.3f, 0.2f), MinigunBarrels.Value, GunMats);
            barrels.AddComponent<Spinner>(s =>
            {
                s.Axis = Vector3.UnitZ;
                s.DegreesPerSecond = 0f;
            });
        }

        // Parented to the turret, so the firing point turns with it. The cannon's point lies
        // midway between its two barrels and the rocket turret's between its two rows of tubes.
        Child(turret, "Muzzle", i == 0 ? new Vector3(0, 0.28f, 1.5f) : i == 1 ? new Vector3(0, 0.3f, 1.35f) : new Vector3(0, 0.36f, 0.7f));
        return root;
    }

    public static GameObject RobotGun(int index)
    {
        // Wraps the index in the same way as VehicleGun. Another gun would need a larger divisor
        // and its own case in both choices below.
        int i = ((index % 3) + 3) % 3;
        var root = GameObject.NewTemplate($"RobotGun{i}");
        Part(root, "Gun", Vector3.Zero, i == 0 ? Blaster.Value : i == 1 ? RocketGun.Value : PlasmaRifle.Value, GunMats);
        Child(root, "Muzzle", i == 0 ? new Vector3(0, 0.05f, 0.76f) : i == 1 ? new Vector3(0, 0.05f, 0.8f) : new Vector3(0, 0.02f, 1.0f));
        return root;
    }
}
