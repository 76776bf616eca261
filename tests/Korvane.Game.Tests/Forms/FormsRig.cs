/*
 * Builds the vehicle, lion and helicopter with their cameras, canvases and effects around a
 * GameplayRig and hands them to its GameManager, so that tests can switch forms over a plain
 * floor. The constructor creates the objects first and wires the manager last, because the
 * assignments take the finished objects. A test then calls Start(), asks Game for a switch and
 * moves time on with Seconds(); ToCar() joins one such switch to its wait. The form, canvas and
 * effect properties return the very instances the manager holds, so a test can read from them what
 * a switch turned on or off.
 */
using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Tests.Gameplay;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Forms;

/// <summary>
/// The gameplay rig with every form as the game builds it: the bus on the car and aeroplane kits
/// with its transformation model, the lion, the helicopter, their cameras (the car kit's for the
/// vehicle), a control canvas per form, the switch effects, the sky spawners, the ground ambience
/// "All Audio Sources" and the mini-map, over flat ground.
/// </summary>
internal sealed class FormsRig : IDisposable
{
    public FormsRig(Action<SettingsStore> settings)
    {
        Rig = new GameplayRig(settings: settings);
        var ground = new GameObject("Ground");
        // The box is 1 thick and centred at -0.5, so its top face lies at height 0, where the
        // forms are cloned.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000f, 1f, 2000f));
        GameManager g = Rig.Game;

        Vehicle = PlayerVehicle.Build(0).Clone(Vector3.Zero, Quaternion.Identity);
        // The vehicle, model, lion and helicopter are all cloned at the origin; left switched on,
        // they would stand inside one another.
        Vehicle.SetActive(false);
        // Kept in a property because the manager takes this component, not the vehicle object, as
        // its Car.
        VehicleHealth = Vehicle.AddComponent<HealthComponent>(h => h.MaxHealth = GameManager.FullHealth);
        Vehicle.AddComponent<PlayerChange>();
        Model = TransformationModel.Build(0).Clone(Vector3.Zero, Quaternion.Identity);
        Model.SetActive(false);
        Lion = Inactive(LionForm.Build().Clone(Vector3.Zero, Quaternion.Identity));
        Heli = Inactive(HelicopterForm.Build().Clone(Vector3.Zero, Quaternion.Identity));

        VehicleCamera = Inactive(new GameObject("VehicleCamera"));
        // The target is looked up on the vehicle clone, so the vehicle has to be built before its
        // camera.
        CarCamera = VehicleCamera.AddComponent<CarCamera>(c => c.target = Vehicle.GetComponent<CarController>());
        // The lion's and helicopter's cameras are bare objects: a test can tell whether they are
        // on, but not where they look.
        LionCamera = Inactive(new GameObject("LionCamera"));
        HeliCamera = Inactive(new GameObject("HeliCamera"));
        VehicleCanvas = Canvas("VehicleControls");
        FlyingCanvas = Canvas("FlyingControls");
        LionCanvas = Canvas("LionControls");
        HeliCanvas = Canvas("HeliControls");
        RobotEffect = Inactive(new GameObject("RobotSwitchEffect"));
        LionEffect = Inactive(new GameObject("LionSwitchEffect"));
        HeliEffect = Inactive(new GameObject("HeliSwitchEffect"));
        Sky = [Inactive(new GameObject("Sky0")), Inactive(new GameObject("Sky1")), Inactive(new GameObject("Sky2"))];
        Ambience = new GameObject("All Audio Sources");
        Clowns = new GameObject("Clowns");
        Ambience.AddComponent<Object_on_off_handling>(h => h.Clowns = Clowns);
        Map = Rig.Canvas.AddComponent<MiniMap>();

        g.vehiclePlayer = [Vehicle];
        g.transformations = [Model];
        g.LionPlayer = Lion;
        g.HeliPlayer = Heli;
        g.vehiclePlayerCamera = VehicleCamera;
        g.LionPlayerCamera = LionCamera;
        g.HeliPlayerCamera = HeliCamera;
        g.vehiclePlayerCanvas = VehicleCanvas;
        g.flyingCarCanvas = FlyingCanvas;
        g.LionPlayerCanvas = LionCanvas;
        g.HeliPlayerCanvas = HeliCanvas;
        g.blastparticle = RobotEffect;
        g.blastparticlelion = LionEffect;
        g.blastparticleheli = HeliEffect;
        g.starsSpawner = Sky;
        g.Map = Map;
        g.Car = VehicleHealth;
    }

    public GameplayRig Rig { get; }

    public GameManager Game => Rig.Game;

    public GameObject Robot => Rig.Robot;

    public GameObject Vehicle { get; }

    public HealthComponent VehicleHealth { get; }

    public GameObject Model { get; }

    public GameObject Lion { get; }

    public GameObject Heli { get; }

    public GameObject VehicleCamera { get; }

    public CarCamera CarCamera { get; }

    public GameObject LionCamera { get; }

    public GameObject HeliCamera { get; }

    public GameObject VehicleCanvas { get; }

    public GameObject FlyingCanvas { get; }

    public GameObject LionCanvas { get; }

    public GameObject HeliCanvas { get; }

    public GameObject RobotEffect { get; }

    public GameObject LionEffect { get; }

    public GameObject HeliEffect { get; }

    public GameObject[] Sky { get; }

    public GameObject Ambience { get; }

    public GameObject Clowns { get; }

    public MiniMap Map { get; }

    public Rigidbody VehicleBody => Vehicle.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Not the opposite of SkyOff: with one of the three objects on and two off, both properties
    /// are false, so a half-done switch fails either check.
    /// </summary>
    public bool SkyOn => Sky.All(s => s.ActiveSelf);

    public bool SkyOff => Sky.All(s => !s.ActiveSelf);

    /// <summary>Starts the run as the robot (the mission box's OK in a career level).</summary>
    public void Start()
    {
        Rig.StartLevel();
        Rig.Frames(2);
    }

    /// <summary>Runs this many seconds of frames.</summary>
    public void Seconds(double seconds) => Rig.Seconds(seconds);

    /// <summary>The robot to the road vehicle, and waits until its controls are up.</summary>
    public void ToCar()
    {
        Game.TransformToCar();
        // The wait is a fixed length and does not poll the controls, so a switch made slower than
        // 4.1 s would leave callers looking at a half-finished change.
        Seconds(4.1);
    }

    public void Dispose() => Rig.Dispose();

    private GameObject Canvas(string name)
    {
        var go = new GameObject(name, Rig.Canvas);
        go.AddComponent<UiRect>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Returns the object it was given, so that creating, switching off and assigning fit in one
    /// expression.
    /// </summary>
    private static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}
