/*
 * Builds the car kit's test scene in code, handing back control between stages so that the caller
 * can show progress. Lighting, ground, obstacles and cameras hang under one root object, while the
 * car and the on-screen controls are created with no parent. Ground height is y = 0 throughout,
 * and the road, lawn, paint and pad are only drawn: the wheels roll on one large box collider
 * beneath them. The car must exist before the cameras and controls, because both are wired to the
 * controller it returns. After that the lab's own components and the car kit do the work each
 * frame.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.CarPhysics.Lab;

/// <summary>
/// A test track for the car kit ("CarLab"): a long straight road with speed humps and a ramp, a
/// paved pad with a ring of cones to drift round, a wall to back the camera into, and a car
/// ("Car") followed by its camera. W/S or the on-screen pedals drive, A/D steer, Space is the
/// handbrake, C switches to a view beside the front wheels; a gamepad's triggers and left stick work too. Registered in the game's scene
/// catalogue beside the physics lab; each chunk it builds yields its progress.
/// </summary>
public static class CarLab
{
    public const string Name = "CarLab";

    /// <summary>The car's wheels: half track, front and rear axles, radius (the wheel's centre height at rest).</summary>
    public const float HalfTrack = 0.9f;
    public const float FrontAxle = 1.35f;
    public const float RearAxle = -1.3f;
    /// <summary>
    /// Sets both the radius given to the controller and the size of the wheel mesh, so changing it
    /// here keeps the drawn tyre and the simulated one equal.
    /// </summary>
    public const float WheelRadius = 0.36f;

    /// <summary>Where the speed humps cross the road.</summary>
    public static readonly float[] Humps = [60f, 68f, 76f];

    /// <summary>Where the ramp up to the plateau starts, how far each of ramp, plateau and ramp down runs, and how high.</summary>
    public const float RampStart = 220f;
    /// <summary>
    /// Used three times in a row: ramp up from z = 220 to 232, plateau to 244, ramp down to 256.
    /// </summary>
    public const float RampRun = 12f;
    /// <summary>
    /// Over a run of 12 this rise gives a slope of about 6.2 degrees.
    /// </summary>
    public const float RampRise = 1.3f;

    /// <summary>
    /// Being an iterator, this does nothing until it is enumerated, so the null check throws on the
    /// first step and not at the call. Each value is yielded after its stage is finished, and the
    /// caller must run the sequence to the end to get the car, cameras and controls.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("Car lab");
        BuildLight(root);
        BuildGround(root);
        yield return 0.3f;
        BuildObstacles(root);
        yield return 0.6f;
        CarController car = BuildCar();
        BuildCamera(root, car);
        BuildControls(car);
        yield return 1f;
    }

    /// <summary>
    /// The fog ends at 520, well inside the 900 far clip of both cameras. The sun's shadows reach
    /// only 80, so the car and nearby obstacles have them but distant ones do not.
    /// </summary>
    private static void BuildLight(GameObject root)
    {
        new GameObject("Environment", root).AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 120f;
            e.FogEnd = 520f;
        });
        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowDistance = 80f;
        });
    }

    private static void BuildGround(GameObject root)
    {
        var ground = new GameObject("Ground", root);
        // Half of the box's height of 1 below zero, which puts its top face exactly at y = 0. The
        // other positions in the lab are measured from that level.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(1200f, 1f, 1200f));
        var grass = new Material("lab grass")
        {
            Texture = TextureGenerator.Checker(64, 2, Color.FromHex("#7CC35A"), Color.FromHex("#6FB44F")),
            TextureScale = new Vector2(120f, 120f),
        };
        var lawn = new GameObject("Lawn", root);
        Show(lawn, MeshBuilder.CreatePlane(1200f, 1200f, 8), grass, shadows: false);

        var asphalt = new Material(Color.FromHex("#4A4F57"), "lab asphalt");
        var paint = new Material(Color.FromHex("#F4F1E6"), "lab paint");
        var road = new GameObject("Road", root);
        // The slab is 0.01 thick and centred at 0.005, so it lies on the ground from y = 0 to
        // 0.01. It runs 280 each way from z = 200, that is from -80 to 480, with the car's start
        // at z = 0 on it.
        road.Transform.Position = new Vector3(0f, 0.005f, 200f);
        Show(road, new MeshBuilder().Box(new Vector3(12f, 0.01f, 560f)).Build("lab road"), asphalt, shadows: false);
        Mesh dash = new MeshBuilder().Box(new Vector3(0.3f, 0.012f, 3f)).Build("lab dash");
        Mesh edge = new MeshBuilder().Box(new Vector3(0.25f, 0.012f, 560f)).Build("lab edge");
        // Dash centres run from -276 to -276 + 69 * 8 = 276 along the road, so with a length of 3
        // the outermost ones still end inside its half length of 280. A change to the road's
        // length needs a new count or start here.
        for (int i = 0; i < 70; i++)
        {
            var d = new GameObject("Dash", road);
            // The dash's top comes to 0.005 + 0.002 + 0.006 = 0.013, which is 0.003 above the
            // asphalt; level faces would flicker against each other.
            d.Transform.LocalPosition = new Vector3(0f, 0.002f, -276f + (i * 8f));
            Show(d, dash, paint, shadows: false);
        }

        // The road is 6 wide on each side of its centre, so these lines stay just inside its
        // edges.
        foreach (float x in (ReadOnlySpan<float>)[-5.6f, 5.6f])
        {
            var e = new GameObject("Edge line", road);
            e.Transform.LocalPosition = new Vector3(x, 0.002f, 0f);
            Show(e, edge, paint, shadows: false);
        }

        var paving = new Material("lab pad")
        {
            Texture = TextureGenerator.Checker(64, 2, Color.FromHex("#C9C3B6"), Color.FromHex("#B9B2A3")),
            TextureScale = new Vector2(24f, 24f),
        };
        var pad = new GameObject("Drift pad", root);
        // Covers x from -135 to -25 and z from 65 to 175, clear of the road's edge at x = -6. The
        // cone ring in BuildObstacles repeats this centre, so move both together.
        pad.Transform.Position = new Vector3(-80f, 0.004f, 120f);
        Show(pad, new MeshBuilder().Box(new Vector3(110f, 0.008f, 110f)).Build("lab pad"), paving, shadows: false);
    }

    private static void BuildObstacles(GameObject root)
    {
        var rubber = new Material(Color.FromHex("#F2C14E"), "lab hump");
        Mesh hump = new MeshBuilder().BevelledBox(new Vector3(12f, 0.14f, 1.2f), 0.05f).Build("lab hump");
        foreach (float z in Humps)
        {
            var h = new GameObject("Hump", root);
            // Half the hump's height, so it rests on the ground. The collider is a plain box of
            // the same size, without the bevel that is drawn.
            h.Transform.Position = new Vector3(0f, 0.07f, z);
            h.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, 0.14f, 1.2f));
            Show(h, hump, rubber);
        }

        // A long ramp to a plateau and down again.
        var concrete = new Material(Color.FromHex("#D7D2C8"), "lab concrete");
        Ramp(root, concrete, "Ramp up", RampStart, up: true);
        var top = new GameObject("Plateau", root);
        // One and a half runs past the start is the middle of the plateau: 220 + 18 = 238,
        // spanning 232 to 244. Its top is at RampRise, level with the upper ends of both ramps.
        top.Transform.Position = new Vector3(0f, RampRise * 0.5f, RampStart + (RampRun * 1.5f));
        top.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, RampRise, RampRun));
        Show(top, new MeshBuilder().Box(new Vector3(12f, RampRise, RampRun)).Build("lab plateau"), concrete);
        Ramp(root, concrete, "Ramp down", RampStart + (RampRun * 2f), up: false);

        // A wall beside the start, for the camera to back into.
        var brick = new Material(Color.FromHex("#C8674A"), "lab wall");
        var wall = new GameObject("Wall", root);
        // Stands on the ground from z = -10 to 30, with its near face at x = -13.5, 7.5 from the
        // road's edge.
        wall.Transform.Position = new Vector3(-14f, 3f, 10f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 6f, 40f));
        Show(wall, MeshBuilder.CreateBevelledBox(new Vector3(1f, 6f, 40f), 0.1f), brick);

        // A ring of cones on the pad.
        var orange = new Material(Color.FromHex("#FF7A1A"), "lab cone");
        var white = new Material(Color.FromHex("#F7F7F2"), "lab cone band");
        var cone = new MeshBuilder();
        cone.Cone(0.32f, 0.75f, 10, new Vector3(0f, 0.375f, 0f));
        // Shapes added from here on go into the second sub-mesh, which takes the second entry of
        // the renderer's Materials: orange for the cone, white for the band.
        cone.SubMesh = 1;
        cone.Cylinder(0.2f, 0.12f, 10, new Vector3(0f, 0.45f, 0f));
        Mesh coneMesh = cone.Build("lab cone");
        for (int i = 0; i < 16; i++)
        {
            // Sixteen steps of 22.5 degrees round a circle of radius 22, about 8.6 apart. Cone 0
            // stands at (-58, 120) in x and z, and cone 4 at (-80, 142).
            float a = i * MathF.PI * 2f / 16f;
            var c = new GameObject("Cone", root);
            c.Transform.Position = new Vector3(-80f + (MathF.Cos(a) * 22f), 0f, 120f + (MathF.Sin(a) * 22f));
            c.AddComponent<Rigidbody>(b => b.Mass = 4f);
            c.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.5f, 0.75f, 0.5f);
                // Raises the box by half its height so that its bottom is at the object's origin,
                // which is placed at ground level.
                b.Center = new Vector3(0f, 0.375f, 0f);
            });
            c.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = coneMesh;
                r.Materials = [orange, white];
            });
        }
    }

    /// <summary>
    /// A slab whose top runs <see cref="RampRun"/> metres along +Z from <paramref name="startZ"/>,
    /// up from the ground to <see cref="RampRise"/> or down from it.
    /// </summary>
    private static void Ramp(GameObject root, Material material, string name, float startZ, bool up)
    {
        const float Thickness = 0.6f;
        float angle = MathF.Atan2(RampRise, RampRun);
        // The slab is as long as the slope and not as its run: about 12.07 for a run of 12 and a
        // rise of 1.3. With the run alone, the top face would stop short of the ground and the
        // plateau.
        float length = MathF.Sqrt((RampRise * RampRise) + (RampRun * RampRun));
        float side = up ? 1f : -1f;

        // The slab's centre sits half its thickness below the middle of its top face.
        var topMiddle = new Vector3(0f, RampRise * 0.5f, startZ + (RampRun * 0.5f));
        // Square to the sloping top: it leans back towards -Z on the way up and towards +Z on the
        // way down. For the ramp up it is about (0, 0.994, -0.108), which puts the slab's centre
        // near y = 0.35, z = 226.03.
        var normal = new Vector3(0f, MathF.Cos(angle), -side * MathF.Sin(angle));
        var ramp = new GameObject(name, root);
        ramp.Transform.Position = topMiddle - (normal * (Thickness * 0.5f));
        // A negative turn about X lifts the +Z end, hence the minus sign for the ramp up. This
        // must agree with the normal above, or the top face would no longer meet the ground and
        // the plateau.
        ramp.Transform.Rotation = Orientation.Euler(-side * angle * Mathf.Rad2Deg, 0f, 0f);
        var size = new Vector3(12f, Thickness, length);
        ramp.AddComponent<BoxCollider>(c => c.Size = size);
        Show(ramp, new MeshBuilder().Box(size).Build(name), material);
    }

    private static CarController BuildCar()
    {
        var car = new GameObject("Car") { Tag = "Player" };
        car.Transform.Position = new Vector3(0f, 0.05f, 0f);
        car.AddComponent<Rigidbody>(b => b.Mass = 1400f);
        // The box spans 0.3 to 1.3 above the car's origin, leaving the wheels to carry the car and
        // the body to clear the 0.14 high humps.
        car.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.9f, 1.0f, 4.4f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });

        var paint = new Material(Color.FromHex("#E8322C"), "lab car paint");
        var trim = new Material(Color.FromHex("#2B2F38"), "lab car trim");
        var glass = new Material(Color.FromHex("#6FA8DC"), "lab car glass") { EmissiveColor = Color.FromHex("#10243A") };
        var lamp = new Material(Color.FromHex("#FFF4C2"), "lab car lamp") { EmissiveColor = Color.FromHex("#FFE680") };
        var tail = new Material(Color.FromHex("#FF3B30"), "lab car tail") { EmissiveColor = Color.FromHex("#B01010") };
        var b = new MeshBuilder();
        b.BevelledBox(new Vector3(1.9f, 0.55f, 4.4f), 0.14f, new Vector3(0f, 0.62f, 0f));
        b.BevelledBox(new Vector3(1.6f, 0.12f, 1.3f), 0.05f, new Vector3(0f, 0.93f, 1.3f));
        // Sub-mesh numbers follow the order of the Materials array below: 0 paint, 1 trim, 2
        // glass, 3 head lamps at the +Z end, 4 tail lamps at the -Z end. Adding or moving a part
        // means keeping the two in step.
        b.SubMesh = 1;
        b.BevelledBox(new Vector3(1.96f, 0.22f, 4.5f), 0.08f, new Vector3(0f, 0.42f, 0f));
        b.BevelledBox(new Vector3(1.5f, 0.08f, 1.6f), 0.03f, new Vector3(0f, 1.42f, -0.35f));
        b.SubMesh = 2;
        b.BevelledBox(new Vector3(1.55f, 0.5f, 1.9f), 0.12f, new Vector3(0f, 1.14f, -0.3f));
        b.SubMesh = 3;
        b.Box(new Vector3(0.38f, 0.14f, 0.06f), new Vector3(-0.62f, 0.7f, 2.2f));
        b.Box(new Vector3(0.38f, 0.14f, 0.06f), new Vector3(0.62f, 0.7f, 2.2f));
        b.SubMesh = 4;
        b.Box(new Vector3(0.42f, 0.12f, 0.06f), new Vector3(-0.6f, 0.72f, -2.2f));
        b.Box(new Vector3(0.42f, 0.12f, 0.06f), new Vector3(0.6f, 0.72f, -2.2f));
        car.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.Build("lab car body");
            r.Materials = [paint, trim, glass, lamp, tail];
        });

        CarWheel[] wheels = CarController.FourWheels(HalfTrack, FrontAxle, RearAxle, WheelRadius, WheelRadius, restLength: 0.4f, travel: 0.16f);
        Mesh wheelMesh = WheelMesh();
        var tyre = new Material(Color.FromHex("#22252B"), "lab tyre");
        var rim = new Material(Color.FromHex("#C9CED6"), "lab rim");
        for (int i = 0; i < wheels.Length; i++)
        {
            // The names rely on the order in which FourWheels returns the wheels: front left,
            // front right, rear left, rear right.
            var pivot = new GameObject(i switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" }, car);
            pivot.Transform.LocalPosition = wheels[i].Position;
            pivot.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wheelMesh;
                r.Materials = [tyre, rim];
            });
            // Gives the wheel the model that is to follow its strut, steering and spin. It is set
            // before the controller receives the array below.
            wheels[i].Visual = pivot.Transform;
        }

        return car.AddComponent<CarController>(c =>
        {
            c.Wheels = wheels;
            c.maxSpeed = 180f;
            c.engineTorque = 1400f;
        });
    }

    /// <summary>A wheel lying along X: a tyre with tread blocks, a rim and spokes, so its roll shows.</summary>
    private static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        // A quarter turn about Z lays the cylinder's axis along X, the axle about which the wheel
        // rolls.
        Quaternion lying = Orientation.Euler(0f, 0f, 90f);
        b.At(Vector3.Zero, lying).Cylinder(WheelRadius, 0.28f, 18);
        for (int k = 0; k < 10; k++)
        {
            Quaternion around = Orientation.Euler(k * 36f, 0f, 0f);
            // Turns a point at the top of the tyre about the axle in steps of 36 degrees and gives
            // the block the same turn, so it stays flat to the tread. Each block is centred on the
            // tyre's surface, so half of its 0.05 height stands out.
            b.At(Vector3.Transform(new Vector3(0f, WheelRadius, 0f), around), around).Box(new Vector3(0.29f, 0.05f, 0.08f));
        }

        b.SubMesh = 1;
        b.At(Vector3.Zero, lying).Cylinder(WheelRadius * 0.62f, 0.3f, 12);
        for (int k = 0; k < 3; k++)
        {
            // Each bar passes through the hub, so three of them 60 degrees apart look like six
            // spokes. At 0.32 wide they stand out 0.01 on each side of the 0.3 wide rim, and so
            // remain visible.
            b.At(Vector3.Zero, Orientation.Euler(k * 60f, 0f, 0f)).Box(new Vector3(0.32f, WheelRadius * 1.15f, 0.07f));
        }

        return b.Build("lab wheel");
    }

    private static void BuildCamera(GameObject root, CarController car)
    {
        var eye = new GameObject("Main Camera", root);
        eye.Transform.Position = new Vector3(0f, 3f, -8f);
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
        });
        eye.AddComponent<CarCamera>(c =>
        {
            c.target = car;
            c.distance = 8f;
            c.height = 3.2f;
            // Matches the field of view set on the Camera above, so the view starts at the narrow
            // end of the range.
            c.minFov = 55f;
            c.maxFov = 72f;
        });

        var wheels = new GameObject("WheelCamera", root);
        wheels.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.1f;
            c.FarClip = 900f;
            // CarLabWheelView switches only this object and leaves the follow camera running, so
            // the depth is what puts this view on top while both are active.
            c.Depth = 1f;
        });
        wheels.SetActive(false);
        // Sits on the root and not on the camera it controls: that object starts inactive, and the
        // component must keep updating to notice the key that turns it on.
        root.AddComponent<CarLabWheelView>(v =>
        {
            v.Car = car;
            v.View = wheels;
        });
    }

    private static void BuildControls(CarController car)
    {
        var canvas = new GameObject("Car lab controls");
        canvas.AddComponent<Canvas>();
        // The anchor (1, 0) is the bottom right corner, so negative x moves inwards and positive y
        // moves up. The pedals are 150 apart and 110 wide, which leaves a gap of 40 between them.
        Pedal(canvas, "Brake pedal", "Brake", new Vector2(1f, 0f), new Vector2(-250f, 110f), new Color(0.55f, 0.12f, 0.12f, 0.85f));
        Pedal(canvas, "Gas pedal", "Throttle", new Vector2(1f, 0f), new Vector2(-100f, 125f), new Color(0.12f, 0.45f, 0.2f, 0.85f));

        var speed = new GameObject("Speed", canvas);
        speed.AddComponent<UiRect>().At(0f, 1f, 110f, -60f, 180f, 70f);
        Text number = speed.AddComponent<Text>(t =>
        {
            t.FontSize = 52f;
            t.Effect = TextEffect.Shadow;
            t.Text = "0";
        });
        var unit = new GameObject("Unit", canvas);
        unit.AddComponent<UiRect>().At(0f, 1f, 110f, -108f, 180f, 30f);
        unit.AddComponent<Text>(t =>
        {
            t.FontSize = 20f;
            t.Effect = TextEffect.Shadow;
            t.Text = "km/h";
        });
        // The gauge overwrites the label's starting "0" with the car's rounded speed, and
        // afterwards only when that whole number changes.
        canvas.AddComponent<CarLabGauge>(g =>
        {
            g.Car = car;
            g.Label = number;
        });

        var hint = new GameObject("Hint", canvas);
        hint.AddComponent<UiRect>().At(0.5f, 1f, 0f, -28f, 900f, 30f);
        hint.AddComponent<Text>(t =>
        {
            t.FontSize = 18f;
            t.Effect = TextEffect.Shadow;
            t.Text = "W / S or pedals: drive and brake    A / D: steer    Space: handbrake    C: wheel view";
        });
    }

    /// <summary>
    /// The axis must be a name the CarController reads, "Throttle" or "Brake". Amount keeps its
    /// default of 1, so a held pedal counts as fully down.
    /// </summary>
    private static void Pedal(GameObject canvas, string name, string axis, Vector2 anchor, Vector2 position, Color color)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<UiRect>().At(anchor.X, anchor.Y, position.X, position.Y, 110f, 170f);
        go.AddComponent<CarPedal>(p =>
        {
            p.Axis = axis;
            p.PedalColor = color;
        });
    }

    /// <summary>
    /// For meshes with a single material; the car, wheels and cones set Materials themselves
    /// because they have several sub-meshes. The flat ground pieces pass false for shadows, having
    /// no height to cast one.
    /// </summary>
    private static void Show(GameObject go, Mesh mesh, Material material, bool shadows = true) => go.AddComponent<MeshRenderer>(r =>
    {
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
    });
}
