/*
 * Assembles a robot's road vehicle as a template object and scripts its change between driving and
 * flying. Build takes a VehicleShape from ShapeOf, hangs the body, wheels, wings and thrusters
 * under one root, and attaches an Animator whose clips come from MakeController. Those clips find
 * the parts by child name and path, so a renamed or reparented part must be changed in both
 * methods. Meshes and controllers are kept in static concurrent caches and shared between
 * vehicles, while materials are chosen per robot.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Vehicles;

/// <summary>The shape of one road vehicle: its body mesh and where its wheels, wings and thrusters sit.</summary>
public sealed record VehicleShape(
    string Name,
    Func<Mesh> Body,
    Vector3 Size,
    float WheelRadius,
    float WheelWidth,
    float WheelX,
    float FrontZ,
    float RearZ,
    float WingY,
    float WingZ,
    float WingSpan,
    float ThrusterY,
    float GunMountY);

/// <summary>
/// The player's road vehicles, one per robot: 0 a city bus, 1 a sports car, 2 a pickup truck, 3 a
/// police van, in the robot's paint. Each has a body ("Body"), four wheels
/// ("Wheels/WheelFL/Steer/Spin" …, rolled and steered by <see cref="VehicleWheels"/>), wings
/// ("WingL", "WingR") and thrusters ("Thrusters") for flight, a gun mount ("GunMount"), a box
/// collider, and a controller with the states "Car" (wheels down, wings in) and "FlyingBus" (wings
/// unfold, wheels tuck, thrusters glow); "WingsAnimation" plays the same unfolding.
/// </summary>
public static class RoadVehicle
{
    /// <summary>
    /// "WingsAnimation" is a second state over the very clip that "FlyingBus" plays, so editing
    /// that clip changes both.
    /// </summary>
    public static readonly string[] States = ["Car", "FlyingBus", "WingsAnimation"];

    /// <summary>
    /// Order carries meaning: even indices are on the left (negative x), odd on the right, and the
    /// first two are at the front. Build, MakeController and PlayerVehicle pair wheels by this
    /// index.
    /// </summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>
    /// Keyed by text: bodies by shape name, wheels by radius and width, wings and thrusters by
    /// fixed names. Two shapes with the same name would share one body mesh.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// The position in this array is the robot number.
    /// </summary>
    private static readonly VehicleShape[] Shapes =
    [
        BusBody.Shape,
        SportsCarBody.Shape,
        PickupBody.Shape,
        PoliceVanBody.Shape,
    ];

    /// <summary>
    /// Keyed by the robot number as passed in, before wrapping, so 1 and 5 hold separate
    /// controllers made from the same shape.
    /// </summary>
    private static readonly ConcurrentDictionary<int, AnimatorController> Controllers = new();

    /// <summary>
    /// The second modulo handles negatives, since C# keeps the sign: -1 % 4 is -1, plus 4 is 3, so
    /// robot -1 gets the police van; robot 5 gets 5 % 4 = 1.
    /// </summary>
    public static VehicleShape ShapeOf(int robot) => Shapes[((robot % 4) + 4) % 4];

    /// <summary>The materials of robot <paramref name="robot"/>'s vehicle body: paint, trim, glass, dark, headlight, tail light, accent.</summary>
    public static Material[] BodyMaterials(int robot)
    {
        Material[] skin = RobotSkins.Get(robot);
        // The body meshes address these by position, so reordering them repaints all four
        // vehicles.
        return [skin[RobotSkins.Armour], skin[RobotSkins.Trim], Palette.Window, Palette.Black, Palette.Headlight, Palette.TailLight, skin[RobotSkins.Accent]];
    }

    /// <summary>
    /// The road vehicle of robot <paramref name="robot"/> (0..3). A <paramref name="driven"/> one
    /// has no <see cref="VehicleWheels"/>: whatever drives it turns its wheels' "Steer" pivots.
    /// </summary>
    public static GameObject Build(int robot, bool driven = false)
    {
        VehicleShape s = ShapeOf(robot);
        Material[] mats = BodyMaterials(robot);
        var root = GameObject.NewTemplate($"Vehicle{robot}");
        root.Tag = "Player";
        Part(root, "Body", Vector3.Zero, Meshes.GetOrAdd("body " + s.Name, _ => s.Body()), mats);
        // Raising the centre by 0.15 leaves that gap under the box: the pickup, 2.0 high, is
        // centred at 1.15 and spans 0.15 to 2.15.
        Box(root, s.Size, new Vector3(0, s.Size.Y * 0.5f + 0.15f, 0));

        GameObject wheels = Child(root, "Wheels", Vector3.Zero);
        Mesh wheel = WheelMesh(s.WheelRadius, s.WheelWidth);
        var steer = new List<Transform>();
        var spin = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * s.WheelX;
            float z = i < 2 ? s.FrontZ : s.RearZ;
            // Three nested levels keep the movers apart: the animator moves and tilts this pivot,
            // steering yaws "Steer", and rolling turns "Spin". With its centre one radius up, the
            // wheel touches y = 0.
            GameObject pivot = Child(wheels, WheelNames[i], new Vector3(x, s.WheelRadius, z));
            GameObject st = Child(pivot, "Steer", Vector3.Zero);
            GameObject sp = Part(st, "Spin", Vector3.Zero, wheel, Palette.Tyre, Palette.Rim, Palette.DarkMetal);
            if (i < 2)
            {
                steer.Add(st.Transform);
            }

            spin.Add(sp.Transform);
        }

        // VehicleWheels writes the "Steer" rotations in every LateUpdate, which would compete with
        // the outside driver of a driven vehicle.
        if (!driven)
        {
            root.AddComponent<VehicleWheels>(w =>
            {
                w.Steering = steer.ToArray();
                w.Rolling = spin.ToArray();
                w.Radius = s.WheelRadius;
            });
        }

        // The wing mesh has its own three slots: paint, trim and accent, picked from the body's
        // seven.
        Material[] wingMats = [mats[0], mats[1], mats[6]];
        GameObject wl = Part(root, "WingL", WingPos(s, -1), Meshes.GetOrAdd("wing L", _ => WingMesh(-1)), wingMats);
        GameObject wr = Part(root, "WingR", WingPos(s, 1), Meshes.GetOrAdd("wing R", _ => WingMesh(1)), wingMats);
        // WingMesh is 3.2 long, so this turns the wanted span into a scale: 3.0 gives 0.9375.
        float span = s.WingSpan / 3.2f;
        // Starts the wings folded; this must equal "folded" in MakeController, the pose in which
        // the "Car" clip ends.
        wl.Transform.LocalScale = new Vector3(0.05f, 1, 0.6f) * new Vector3(span, 1, 1);
        wr.Transform.LocalScale = new Vector3(0.05f, 1, 0.6f) * new Vector3(span, 1, 1);
        GameObject thrusters = Part(root, "Thrusters", new Vector3(0, s.ThrusterY, s.RearZ - (s.WheelRadius * 1.1f)), Meshes.GetOrAdd("thrusters", _ => ThrusterMesh()), Palette.DarkMetal, mats[6], Palette.Glow("thruster flame", Palette.GlowOrange, 1.6f));
        // With the rear axle behind the origin, the thrusters sit 0.1 inside the back of the body:
        // -2.7 + 0.1 = -2.6 for the pickup.
        thrusters.Transform.LocalPosition = new Vector3(0, s.ThrusterY, (s.RearZ < 0 ? -s.Size.Z * 0.5f : s.RearZ) + 0.1f);
        thrusters.SetActive(false);
        Child(root, "GunMount", new Vector3(0, s.GunMountY, s.FrontZ * 0.2f));
        Child(root, "Exhaust", new Vector3(s.WheelX * 0.5f, s.WheelRadius * 0.6f, -s.Size.Z * 0.5f));
        root.AddComponent<Animator>(a => a.Controller = Controllers.GetOrAdd(robot, _ => MakeController(s)));
        return root;
    }

    /// <summary>
    /// The wing root is sunk 0.05 into the side of the body, so no gap shows; the pickup's lie at x
    /// = ±1.05.
    /// </summary>
    internal static Vector3 WingPos(VehicleShape s, float side) => new(side * (s.Size.X * 0.5f - 0.05f), s.WingY, s.WingZ);

    /// <summary>A wheel lying along X: tyre, rim and hub, shared by every wheel of that size.</summary>
    public static Mesh WheelMesh(float radius, float width) => Meshes.GetOrAdd(FormattableString.Invariant($"wheel {radius} {width}"), _ =>
    {
        var b = new MeshBuilder { BuildsCoarse = true };
        b.CylinderX(0, Vector3.Zero, radius, width, 16);
        b.CylinderX(1, Vector3.Zero, radius * 0.6f, width * 1.06f, 10);
        b.CylinderX(2, Vector3.Zero, radius * 0.22f, width * 1.14f, 6);
        // Tread blocks make the roll visible.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            // Each block is centred on the tyre's surface and turned to match its angle, so about
            // half its height, 0.08 of the radius, stands out.
            b.Block(0, new Vector3(0, MathF.Sin(a) * radius, MathF.Cos(a) * radius), new Vector3(width * 1.02f, radius * 0.16f, radius * 0.16f), 0.01f, Rot(-k * 45f, 0, 0));
        }

        return b.Build("wheel");
    });

    private static Mesh WingMesh(float side)
    {
        var b = new MeshBuilder();
        // The outline is drawn flat in X and Y, mirrored by side, and the 90 degree turn in the
        // next step lays it horizontal.
        ReadOnlySpan<Vector2> outline = [new(0, -1.1f), new(3.2f * side, -0.5f), new(3.2f * side, -0.05f), new(0, 1.0f)];
        b.Slot(0, Vector3.Zero, Rot(90, 0, 0));
        b.Extrude(outline, 0.12f);
        b.Block(1, new Vector3(side * 1.6f, 0.07f, -0.05f), new Vector3(2.6f, 0.03f, 0.22f), 0.005f, Rot(0, side * -9f, 0));
        b.Block(2, new Vector3(side * 3.2f, 0, -0.3f), new Vector3(0.08f, 0.14f, 0.5f), 0.02f);
        b.Slot(0, new Vector3(side * 1.2f, -0.15f, 0.1f), Rot(90, 0, 0));
        b.Cylinder(0.14f, 0.9f, 8);
        b.Slot(2, new Vector3(side * 1.2f, -0.15f, -0.38f), Rot(90, 0, 0));
        b.Cylinder(0.1f, 0.06f, 8);
        return b.Build("wing");
    }

    private static Mesh ThrusterMesh()
    {
        var b = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-0.55f, 0.55f])
        {
            b.CylinderZ(0, new Vector3(x, 0, 0), 0.32f, 0.5f, 12);
            b.ConeZ(0, new Vector3(x, 0, -0.35f), 0.28f, 0.3f, 12, 0.34f);
            b.CylinderZ(1, new Vector3(x, 0, 0.0f), 0.34f, 0.08f, 12);
            // The flame is a separate slot so it can take the glowing material; the turn about X
            // points its cone backwards.
            b.Slot(2, new Vector3(x, 0, -0.75f), Rot(-90, 0, 0));
            b.Cone(0.22f, 0.7f, 10);
        }

        return b.Build("thrusters");
    }

    private static AnimatorController MakeController(VehicleShape s)
    {
        var c = new AnimatorController("RoadVehicle " + s.Name);
        AnimatorLayer layer = c.BaseLayer;
        float span = s.WingSpan / 3.2f;
        var folded = new Vector3(0.05f * span, 1, 0.6f);
        var open = new Vector3(span, 1, 1);
        var car = new AnimationClip("Car");
        var fly = new AnimationClip("FlyingBus");
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string wing = side < 0 ? "WingL" : "WingR";
            car.Scale(wing, Keyframe.At(0f, open), Keyframe.At(0.5f, folded, Easing.EaseIn));
            // The flying clip swings the wings, so this one sets their rotation back to zero as
            // well.
            car.EulerRotation(wing, Keyframe.At(0f, Vector3.Zero), Keyframe.At(0.5f, Vector3.Zero));
            // The wing first shoots out to 6 × 0.05 = 0.3 of its span while still narrow, then
            // reaches full span and depth at 1.0 s.
            fly.Scale(wing, Keyframe.At(0f, folded, Easing.EaseOut), Keyframe.At(0.3f, folded * new Vector3(6f, 1, 1), Easing.EaseOut), Keyframe.At(1.0f, open));
            fly.EulerRotation(wing, Keyframe.At(0f, new Vector3(0, 0, side * -30f), Easing.EaseOut), Keyframe.At(0.7f, new Vector3(0, 0, side * 8f), Easing.EaseInOut), Keyframe.At(1.0f, Vector3.Zero));
        }

        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            string path = "Wheels/" + WheelNames[i];
            var down = new Vector3(side * s.WheelX, s.WheelRadius, i < 2 ? s.FrontZ : s.RearZ);
            // Tucked means inward by 0.6 of the width and up by 0.7 of the radius: the pickup's
            // front left wheel goes from (-1.0, 0.5) to (-0.748, 0.85) in x and y.
            Vector3 up = down + new Vector3(-side * s.WheelWidth * 0.6f, s.WheelRadius * 0.7f, 0);
            car.Position(path, Keyframe.At(0f, up), Keyframe.At(0.4f, down, Easing.EaseOut));
            car.EulerRotation(path, Keyframe.At(0f, new Vector3(0, 0, side * 80f)), Keyframe.At(0.4f, Vector3.Zero));
            // Equal keys at 0 and 0.2 s hold the wheels down briefly before they tuck.
            fly.Position(path, Keyframe.At(0f, down), Keyframe.At(0.2f, down, Easing.EaseInOut), Keyframe.At(0.7f, up));
            fly.EulerRotation(path, Keyframe.At(0f, Vector3.Zero), Keyframe.At(0.2f, Vector3.Zero, Easing.EaseInOut), Keyframe.At(0.7f, new Vector3(0, 0, side * 80f)));
        }

        car.Active("Thrusters", Keyframe.At(0f, false));
        fly.Active("Thrusters", Keyframe.At(0f, false), Keyframe.At(0.5f, true));
        // Growth starts at 0.5 s, the moment the thrusters are switched on, so they appear small
        // and swell to full size.
        fly.Scale("Thrusters", Keyframe.At(0.5f, new Vector3(0.4f)), Keyframe.At(0.9f, Vector3.One, Easing.EaseOut));
        car.Scale("Thrusters", Keyframe.At(0f, Vector3.One));
        car.Length = 0.5f;
        fly.Length = 1.0f;
        layer.AddState("Car", car);
        layer.AddState("FlyingBus", fly);
        layer.AddState("WingsAnimation", fly);
        layer.DefaultState = "Car";
        c.AddTrigger("Fly").AddTrigger("Drive");
        // Both transitions start from any state, so a change can be triggered while the other clip
        // is still playing.
        layer.FromAnyState("FlyingBus").OnTrigger("Fly");
        layer.FromAnyState("Car").OnTrigger("Drive");
        return c;
    }
}
