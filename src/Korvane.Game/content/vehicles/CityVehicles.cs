/*
 * Assembles ready-to-use templates for civilian cars, enemy vehicles and their wrecks from
 * procedural meshes. Civilian and Enemy choose a mesh, materials and measurements and pass them to
 * Vehicle, which builds the body, the wheel hierarchy and the collider; Enemy then mounts a
 * turret. The wreck methods reuse the same lazily built body meshes with charred materials, so
 * editing a body changes its wreck too. Each number a mesh gives to Block is an index into the
 * material array, so the meshes and the arrays must keep the same order.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Vehicles;

/// <summary>
/// The city's other vehicles: three civilian cars (a hatchback, a taxi, a delivery van; tag
/// "Vehicle"), two armoured enemy vehicles (a gun jeep and a rocket truck; tag "VehicleEnemy",
/// each with a yawing "Turret" and a "Turret/Muzzle"), and burnt-out wrecks that smoulder. Wheels
/// are "Wheels/WheelFL/Steer/Spin" … as on the player's vehicles.
/// </summary>
public static class CityVehicles
{
    /// <summary>
    /// Indexed together with CivilianBodies, CivilianPaint and CivilianTrim: entry i of all four
    /// describes the same car. A new car needs an entry in each, and the modulo 3 in Civilian and
    /// Wreck has to change as well.
    /// </summary>
    public static readonly string[] CivilianNames = ["CivilianCar0", "CivilianCar1", "CivilianCar2"];

    /// <summary>
    /// A mesh is built when its Value is first read and is then shared by every car and wreck of
    /// that kind. Slots are 0 paint, 1 trim, 2 glass, 3 black, 4 headlights, 5 tail lights and 6
    /// the taxi sign.
    /// </summary>
    private static readonly Lazy<Mesh>[] CivilianBodies =
    [
        Cached("hatchback body", b => CarBody(b, 4.0f, 1.8f, 0.95f, 0.7f, -0.2f, 1.9f, hatch: true)),
        Cached("taxi body", b =>
        {
            CarBody(b, 4.6f, 1.9f, 1.0f, 0.65f, -0.1f, 2.1f, hatch: false);
            b.Block(1, new(0, 1.72f, -0.2f), new(0.7f, 0.2f, 0.3f), 0.04f);
            b.Block(6, new(0, 1.72f, -0.04f), new(0.5f, 0.1f, 0.02f), 0.01f);
            // Checks along both sides at z = -1.6 to 1.2. Each is 0.35 long at a spacing of 0.7,
            // so gaps and checks are equal, and x = 0.96 puts them just outside the body's half
            // width of 0.95.
            for (int i = 0; i < 5; i++)
            {
                b.Block(1, new(0.96f, 0.75f, -1.6f + (i * 0.7f)), new(0.02f, 0.12f, 0.35f), 0.005f);
                b.Block(1, new(-0.96f, 0.75f, -1.6f + (i * 0.7f)), new(0.02f, 0.12f, 0.35f), 0.005f);
            }
        }),
        Cached("delivery van body", b =>
        {
            b.Block(0, new(0, 1.45f, -0.5f), new(2.1f, 2.1f, 3.6f), 0.12f);
            b.Block(0, new(0, 0.95f, 1.75f), new(2.0f, 1.1f, 1.2f), 0.12f);
            b.Wedge(2, new(0, 1.75f, 1.6f), 1.9f, 0.7f, 0.7f, 0.15f);
            // 2.14 wide against the box's 2.1, so the stripe shows 0.02 on each side instead of
            // lying in the same plane.
            b.Block(1, new(0, 1.5f, -0.5f), new(2.14f, 0.4f, 3.4f), 0.02f);
            b.Block(3, new(0, 0.5f, 2.38f), new(2.0f, 0.25f, 0.15f), 0.04f);
            b.Block(3, new(0, 0.5f, -2.32f), new(2.0f, 0.25f, 0.15f), 0.04f);
            b.Block(3, new(0, 1.4f, -2.31f), new(0.04f, 1.8f, 0.02f), 0.005f);
            foreach (float x in (ReadOnlySpan<float>)[-0.75f, 0.75f])
            {
                b.Block(4, new(x, 1.0f, 2.36f), new(0.3f, 0.18f, 0.05f), 0.02f);
                b.Block(5, new(x * 1.2f, 0.9f, -2.31f), new(0.18f, 0.3f, 0.04f), 0.01f);
            }
        }),
    ];

    private static readonly Color[] CivilianPaint = [Color.FromHex("#1FB5A8"), Palette.BusYellow, Palette.White];
    private static readonly Color[] CivilianTrim = [Palette.White, Palette.Charcoal, Palette.Orange];

    private static readonly Lazy<Mesh> JeepBody = Cached("enemy jeep body", b =>
    {
        b.Block(0, new(0, 0.95f, 0), new(2.2f, 0.9f, 4.4f), 0.1f);
        b.Block(0, new(0, 1.6f, -0.4f), new(2.0f, 0.5f, 2.2f), 0.08f);
        b.Block(2, new(0, 1.62f, 0.72f), new(1.7f, 0.3f, 0.05f), 0.02f);
        b.Block(3, new(0, 0.6f, 2.28f), new(2.3f, 0.35f, 0.2f), 0.05f);
        b.Block(3, new(0, 0.95f, 2.24f), new(1.4f, 0.4f, 0.05f), 0.02f);
        foreach (float x in (ReadOnlySpan<float>)[-1.12f, 1.12f])
        {
            // Armour plates at z = -1.5, -0.5, 0.5 and 1.5, centred at 1.12 so that they stand out
            // from the body's half width of 1.1.
            for (int i = 0; i < 4; i++)
            {
                b.Block(1, new(x, 1.0f, -1.5f + i), new(0.06f, 0.5f, 0.6f), 0.02f);
            }

            b.Block(4, new(x * 0.7f, 1.15f, 2.22f), new(0.25f, 0.16f, 0.04f), 0.01f);
        }
    });

    private static readonly Lazy<Mesh> TruckBody = Cached("enemy truck body", b =>
    {
        b.Block(3, new(0, 0.75f, 0), new(2.2f, 0.35f, 6.0f), 0.05f);
        b.Block(0, new(0, 1.55f, 2.1f), new(2.4f, 1.5f, 1.7f), 0.12f);
        b.Block(2, new(0, 1.85f, 2.96f), new(2.0f, 0.5f, 0.05f), 0.02f);
        b.Block(0, new(0, 1.6f, -0.9f), new(2.5f, 1.4f, 4.0f), 0.08f);
        b.Block(1, new(0, 2.34f, -0.9f), new(2.3f, 0.12f, 3.8f), 0.03f);
        // Ribs at z = -2.6, -1.75, -0.9, -0.05 and 0.8, symmetric about the centre of the cargo
        // box at -0.9.
        for (int i = 0; i < 5; i++)
        {
            b.Block(1, new(1.26f, 1.6f, -2.6f + (i * 0.85f)), new(0.04f, 1.2f, 0.12f), 0.01f);
            b.Block(1, new(-1.26f, 1.6f, -2.6f + (i * 0.85f)), new(0.04f, 1.2f, 0.12f), 0.01f);
        }

        b.Block(3, new(0, 0.7f, 3.05f), new(2.4f, 0.3f, 0.2f), 0.05f);
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            b.Block(4, new(x, 1.1f, 2.96f), new(0.3f, 0.2f, 0.05f), 0.02f);
        }
    });

    private static readonly Lazy<Mesh> GunTurret = Cached("enemy gun turret", b =>
    {
        // Slot sets the material and position for the Cylinder call that follows, which takes
        // neither itself. Turret meshes have their own slots: 0 armour, 1 plates, 2 dark metal, in
        // the order Enemy passes them.
        b.Slot(0, new(0, 0.15f, 0));
        b.Cylinder(0.5f, 0.3f, 10);
        b.Block(0, new(0, 0.42f, 0.1f), new(0.6f, 0.35f, 0.8f), 0.06f);
        // Centred at z = 0.9 and 1.0 long, so the barrel ends at 1.4; the Muzzle that Enemy adds
        // for the jeep sits just beyond, at 1.45.
        b.CylinderZ(1, new(0, 0.45f, 0.9f), 0.08f, 1.0f, 8);
        b.Block(2, new(0, 0.45f, 0.5f), new(0.8f, 0.5f, 0.06f), 0.02f);
    });

    private static readonly Lazy<Mesh> RocketPod = Cached("enemy rocket pod", b =>
    {
        b.Slot(1, new(0, 0.2f, 0));
        b.Cylinder(0.6f, 0.4f, 10);
        b.Block(0, new(0, 0.75f, 0), new(1.4f, 0.8f, 1.6f), 0.08f, Rot(-15, 0, 0));
        for (int i = 0; i < 6; i++)
        {
            // Lays six tubes in two rows of three: i % 3 picks the column (-0.4, 0 or 0.4) and i <
            // 3 the lower row. For i = 4 the tube is at x = 0, y = 1.07.
            float x = -0.4f + ((i % 3) * 0.4f);
            float y = i < 3 ? 0.6f : 0.95f;
            b.CylinderZ(2, new(x, y + 0.12f, 0.85f), 0.13f, 0.1f, 8);
        }
    });

    public static GameObject Civilian(int index)
    {
        // Wraps any index into 0 to 2. The remainder keeps the sign in C#, so 3 is added before
        // the second modulo: -1 becomes 2, and 4 becomes 1.
        int i = ((index % 3) + 3) % 3;
        // The order must match the slots used by the body meshes. All three cars get seven
        // materials, though only the taxi mesh uses slot 6.
        Material[] mats =
        [
            Palette.Solid("civilian paint " + i, CivilianPaint[i]), Palette.Solid("civilian trim " + i, CivilianTrim[i]), Palette.Window, Palette.Black,
            Palette.Headlight, Palette.TailLight, Palette.Glow("taxi sign", Palette.GlowYellow, 1.3f),
        ];
        float radius = i == 2 ? 0.42f : 0.36f;
        // The van (i = 2) has larger wheels set further out, and the hatchback (i = 0) a shorter
        // wheelbase of 2.5 against 2.9. The taxi gets a 4.6 long collider to match its body.
        GameObject car = Vehicle(CivilianNames[i], CivilianBodies[i].Value, mats, radius, 0.3f, i == 2 ? 0.92f : 0.84f, i == 0 ? 1.25f : 1.45f, i == 0 ? -1.25f : -1.45f, new Vector3(1.9f, 1.6f, i == 1 ? 4.6f : 4.2f));
        car.Tag = "Vehicle";
        return car;
    }

    public static GameObject Enemy(int index)
    {
        // Odd indices are trucks. EnemyWreck makes the same test, so a vehicle and its wreck agree
        // for the same index.
        bool truck = index % 2 == 1;
        Material[] mats =
        [
            Palette.Solid("enemy armour", Palette.Olive), Palette.Solid("enemy plates", Palette.Gunmetal), Palette.Window, Palette.Black,
            Palette.Glow("enemy lights", Palette.GlowRed, 1.4f),
        ];
        GameObject v = truck
            ? Vehicle("EnemyTruck", TruckBody.Value, mats, 0.55f, 0.45f, 1.0f, 2.2f, -2.0f, new Vector3(2.5f, 2.4f, 6.2f))
            : Vehicle("EnemyJeep", JeepBody.Value, mats, 0.5f, 0.42f, 1.0f, 1.45f, -1.45f, new Vector3(2.2f, 1.9f, 4.5f));
        v.Tag = "VehicleEnemy";
        // The heights are the tops of the bodies: 2.34 + 0.06 = 2.4 on the truck and 1.6 + 0.25 =
        // 1.85 on the jeep. Each z is the centre of the block beneath, so a change to the body
        // must be repeated here.
        GameObject turret = Part(v, "Turret", new Vector3(0, truck ? 2.4f : 1.85f, truck ? -0.9f : -0.4f), truck ? RocketPod.Value : GunTurret.Value, mats[0], mats[1], Palette.DarkMetal);
        // A child of the turret, so it turns with it. On the truck, y = 0.9 lies midway between
        // the two rows of tubes.
        Child(turret, "Muzzle", truck ? new Vector3(0, 0.9f, 1.0f) : new Vector3(0, 0.45f, 1.45f));
        return v;
    }

    /// <summary>A burnt-out wreck of civilian car <paramref name="index"/>: charred, on its rims, smouldering.</summary>
    public static GameObject Wreck(int index)
    {
        int i = ((index % 3) + 3) % 3;
        return Wreck($"Wreck{i}", CivilianBodies[i].Value, 0.28f, 0.85f, 1.3f, new Vector3(1.9f, 1.4f, 4.2f));
    }

    /// <summary>The wreck of enemy vehicle <paramref name="index"/> (the jeep, or the truck for odd indices).</summary>
    public static GameObject EnemyWreck(int index)
    {
        bool truck = index % 2 == 1;
        return truck
            ? Wreck("EnemyTruckWreck", TruckBody.Value, 0.45f, 1.0f, 2.1f, new Vector3(2.5f, 2.2f, 6.2f))
            : Wreck("EnemyJeepWreck", JeepBody.Value, 0.4f, 1.0f, 1.45f, new Vector3(2.2f, 1.8f, 4.5f));
    }

    /// <summary>
    /// Shared by civilian and enemy wrecks, which therefore all carry the tag "Vehicle", even where
    /// the live vehicle had "VehicleEnemy".
    /// </summary>
    private static GameObject Wreck(string name, Mesh bodyMesh, float rimRadius, float rimX, float rimZ, Vector3 size)
    {
        Material charred = Palette.Solid("charred", Color.FromHex("#2A2624"));
        Material rust = Palette.Solid("rust", Color.FromHex("#6B3A1E"));
        var root = GameObject.NewTemplate(name);
        root.Tag = "Vehicle";
        // Seven materials cover the highest slot a body can use, slot 6 on the taxi; the enemy
        // bodies need five. The body is lowered by 0.15 and then tilted, so it looks collapsed.
        GameObject body = Part(root, "Body", new Vector3(0, -0.15f, 0), bodyMesh, charred, rust, Palette.Black, Palette.Black, Palette.Black, Palette.Black, Palette.Black);
        body.Transform.LocalRotation = Rot(3, 8, -6);
        Mesh rim = RoadVehicle.WheelMesh(rimRadius, 0.22f);
        // Just two rims, on opposite corners. Their centres are at 0.7 of the radius, so they sink
        // into the ground: 0.28 gives a height of 0.196.
        Part(root, "RimFL", new Vector3(-rimX, rimRadius * 0.7f, rimZ), rim, rust, charred, charred).Transform.LocalRotation = Rot(0, 0, 12);
        Part(root, "RimRR", new Vector3(rimX, rimRadius * 0.7f, -rimZ), rim, rust, charred, charred).Transform.LocalRotation = Rot(0, 20, -10);
        GameObject smoke = EffectTemplates.SmokePuff();
        smoke.Name = "Smoke";
        // Turns the one-off puff into steady smoke: the bursts are removed and six particles a
        // second are emitted in a loop.
        foreach (var ps in smoke.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            ps.Looping = true;
            ps.RateOverTime = 6f;
            ps.Bursts = [];
            ps.StartColor = new Color(0.25f, 0.24f, 0.23f, 0.7f);
        }

        // Without this the lifetime component could remove the smoke while the wreck still stands.
        smoke.GetComponent<EffectLifetime>()!.DestroyWhenDone = false;
        smoke.Transform.SetParent(root.Transform, worldPositionStays: false);
        smoke.Transform.LocalPosition = new Vector3(0, size.Y * 0.85f, size.Z * 0.2f);
        Box(root, size, new Vector3(0, size.Y * 0.5f, 0));
        return root;
    }

    /// <summary>
    /// Builds the hierarchy that other code looks up by name: CityTraffic finds the renderer under
    /// "Body" and limits the drawing of the parts called "Spin". Renaming either breaks those
    /// lookups without an error.
    /// </summary>
    private static GameObject Vehicle(string name, Mesh body, Material[] mats, float radius, float width, float wheelX, float frontZ, float rearZ, Vector3 size)
    {
        var root = GameObject.NewTemplate(name);
        Part(root, "Body", Vector3.Zero, body, mats);
        GameObject wheels = Child(root, "Wheels", Vector3.Zero);
        Mesh wheel = RoadVehicle.WheelMesh(radius, width);
        var steer = new List<Transform>();
        var spin = new List<Transform>();
        for (int k = 0; k < 4; k++)
        {
            // Even k is the left side and k < 2 the front axle, so the order is front left, front
            // right, rear left, rear right, and WheelNames must follow it. The pivot is one radius
            // high, so the tyre touches y = 0.
            GameObject pivot = Child(wheels, RoadVehicle.WheelNames[k], new Vector3((k % 2 == 0 ? -1 : 1) * wheelX, radius, k < 2 ? frontZ : rearZ));
            // Steering and rolling have separate nodes so that each turns about its own axis; on
            // one node the two rotations would mix.
            GameObject st = Child(pivot, "Steer", Vector3.Zero);
            spin.Add(Part(st, "Spin", Vector3.Zero, wheel, Palette.Tyre, Palette.Rim, Palette.DarkMetal).Transform);
            if (k < 2)
            {
                steer.Add(st.Transform);
            }
        }

        root.AddComponent<VehicleWheels>(w =>
        {
            w.Steering = steer.ToArray();
            w.Rolling = spin.ToArray();
            w.Radius = radius;
        });
        // Raised by 0.1 to keep the box off the road: a height of 1.6 spans 0.1 to 1.7. It sits on
        // the root, where CityTraffic reads its size for the ram trigger.
        Box(root, size, new Vector3(0, (size.Y * 0.5f) + 0.1f, 0));
        return root;
    }

    /// <summary>A car body: lower box, cabin with glass, lights and bumpers.</summary>
    internal static void CarBody(MeshBuilder b, float length, float width, float bodyHeight, float cabinHeight, float cabinZ, float cabinLength, bool hatch)
    {
        // Height of the body's upper face, from which the cabin is placed. The body floats 0.3
        // above the ground: a bodyHeight of 0.95 gives 1.25.
        float top = 0.3f + bodyHeight;
        b.Block(0, new(0, 0.3f + (bodyHeight * 0.5f), 0), new(width, bodyHeight, length), 0.14f);
        b.Block(0, new(0, top + (cabinHeight * 0.5f), cabinZ), new(width * 0.9f, cabinHeight, cabinLength), 0.12f);
        // Wider than the cabin (0.92 against 0.9 of the width) but shorter, so the glass shows on
        // the sides and stays inside at the ends. The windscreen is therefore a block of its own.
        b.Block(2, new(0, top + (cabinHeight * 0.48f), cabinZ), new(width * 0.92f, cabinHeight * 0.6f, cabinLength * 0.92f), 0.06f);
        b.Block(2, new(0, top + (cabinHeight * 0.45f), cabinZ + (cabinLength * 0.5f)), new(width * 0.8f, cabinHeight * 0.6f, 0.05f), 0.02f);
        if (hatch)
        {
            b.Block(2, new(0, top + (cabinHeight * 0.45f), cabinZ - (cabinLength * 0.5f)), new(width * 0.75f, cabinHeight * 0.55f, 0.05f), 0.02f);
        }

        b.Block(3, new(0, 0.42f, (length * 0.5f) + 0.05f), new(width * 1.02f, 0.22f, 0.14f), 0.04f);
        b.Block(3, new(0, 0.42f, (-length * 0.5f) - 0.05f), new(width * 1.02f, 0.22f, 0.14f), 0.04f);
        b.Block(1, new(0, 0.3f + (bodyHeight * 0.45f), 0), new(width * 1.01f, 0.08f, length * 0.9f), 0.01f);
        // x is only a side sign, scaled by the width below. With a width of 1.8 the headlights are
        // at 0.612 either side and the mirrors at 0.9, level with the windscreen.
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Block(4, new(x * width * 0.34f, 0.3f + (bodyHeight * 0.7f), (length * 0.5f) + 0.01f), new(0.32f, 0.14f, 0.05f), 0.02f);
            b.Block(5, new(x * width * 0.36f, 0.3f + (bodyHeight * 0.72f), (-length * 0.5f) - 0.01f), new(0.28f, 0.14f, 0.05f), 0.02f);
            b.Block(3, new(x * width * 0.5f, top + 0.05f, cabinZ + (cabinLength * 0.5f)), new(0.08f, 0.1f, 0.16f), 0.02f);
        }
    }
}
