/*
 * Puts together a free-roam scene in code, so that tests can drive FreeModeManager and
 * UIManagerFreeMode without the real content. The constructor works from the bottom up: engine and
 * settings, user interface, forms and rigs, markers, coin route and spawn points, and then the two
 * managers that refer to them. It runs no frames, so a test can still change fields before its
 * first Frames() call. After that, Place() moves forms into triggers, Seconds() passes time, and
 * the properties show the results. Disposing the rig disposes its engine.
 */
using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Freemode;
using Korvane.Game.Vehicles;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Freemode;

/// <summary>
/// A small free-roam scene on a headless engine: the manager and its flow with every panel, the three
/// forms (the car carries the car kit's controller) with their canvases and cameras and the two
/// transformation rigs, a simple-mission marker and a coin-mission marker, one coin mission along a
/// straight route of five waypoints, and spawn points. The forms are kinematic, so a test moves them
/// into triggers by hand. Stored settings are set before the first frame.
/// </summary>
internal sealed class FreeModeRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Where the coin route runs: waypoint i stands at (i × 20, 0, 100).</summary>
    public const float RouteZ = 100f;

    public FreeModeRig(int spawnPoints = 6, int alwaysActive = 3, int routePoints = 5, Action<SettingsStore>? settings = null)
    {
        // The scene loaders create no objects, so after a scene change a test can check the name
        // in Scene but finds no content there.
        var scenes = new SceneCatalog()
            .Add("Start", _ => [1f])
            .Add(UIManagerFreeMode.SceneName, _ => [0.5f, 1f])
            .Add("MainMenu", _ => [1f])
            .Add("GamePlay", _ => [1f]);
        // An exception in a component reaches the test and fails it at its source.
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes });
        // Comes before any object is built, so stored values are in place for whatever reads them
        // first; null leaves the settings as they are.
        settings?.Invoke(Engine.Settings);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        MissionPanel = Child(canvas, "MissionPanel", active: false);
        CoinPanel = Child(canvas, "CoinPanel", active: false);
        Complete = Child(canvas, "MissionComplete", active: false);
        Over = Child(canvas, "MissionOver", active: false);
        CounterPanel = Child(canvas, "CounterPanel", active: false);
        // The label is on by itself but sits under a panel that is off, so it shows when the panel
        // does. The coin mission writes its remaining count here too.
        Counter = Label(CounterPanel, "Counter");
        TimerPanel = Child(canvas, "TimerPanel", active: false);
        TimerLabel = Label(TimerPanel, "Timer");
        HealthNotice = Child(canvas, "HealthNotice", active: false);
        CivilianNotice = Child(canvas, "CivilianNotice", active: false);
        CoinAnim = Child(canvas, "CoinAnim", active: false);
        ScorePopup = Child(canvas, "ScorePopup", active: false);
        ScorePopupLabel = Label(ScorePopup, "Text");
        Score = Label(canvas, "Score");
        RewardedUnable = Child(canvas, "RewardedUnable", active: false);
        HealthBar = Child(canvas, "Health").AddComponent<Image>();
        AlreadyAssigned = Child(canvas, "AlreadyAssigned", active: false);
        NosButton = Child(canvas, "NosButton", active: false);
        // Has no parent, unlike the panels around it, because it is a weapon in the world and not
        // part of the canvas.
        Gun = new GameObject("MountedGun");
        Gun.SetActive(false);
        Joystick = Child(canvas, "Joystick");
        Pause = Child(canvas, "Pause", active: false);
        Win = Child(canvas, "Win", active: false);
        Lose = Child(canvas, "Lose", active: false);
        // On by itself inside a closed dialogue, so a test that finds it off knows that the flow
        // hid it.
        Next = Child(Win, "Next");
        RewardLine = Label(Win, "RewardText");
        LostLine = Label(Lose, "RewardTextLost");
        Loading = Child(canvas, "Loading", active: false);
        LoadingBar = Loading.AddComponent<Image>();
        Map = Child(canvas, "Map").AddComponent<MiniMap>();

        Robot = Form("Robot", Vector3.Zero);
        // The bull and car are parked 50 and 60 below the robot, well clear of it, the markers and
        // the route.
        Bull = Form("Bull", new Vector3(0f, -50f, 0f));
        Car = Form("Car", new Vector3(0f, -60f, 0f));
        CarController carKit = Car.AddComponent<CarController>();
        // A separate camera for the car kit, which the nitro button needs; it is not the CarCamera
        // object the manager switches on and off.
        CarCamera carCamera = new GameObject("CarKitCamera").AddComponent<CarCamera>(c => c.target = carKit);
        Nitro = NosButton.AddComponent<nosController>(n => n._tarmacCamera = carCamera);
        // Forms, Canvases and Cameras must keep the same order, robot, bull, car, because a form's
        // index is also used for its canvas and camera.
        Forms = [Robot, Bull, Car];
        Canvases = [Child(canvas, "RobotControls", false), Child(canvas, "BullControls", false), Child(canvas, "CarControls", false)];
        Cameras = [Inactive("RobotCamera"), Inactive("BullCamera"), Inactive("CarCamera")];
        CarRig = FreeRoamRigs.BuildCarRig().Clone();
        CarRig.SetActive(false);
        BullRig = FreeRoamRigs.BuildBullRig().Clone();
        BullRig.SetActive(false);

        // The markers stand 40 to either side of the robot's start with a radius of 3, so the
        // robot touches neither until a test moves it.
        MissionMarker = Marker("MissionMarker", new Vector3(40f, 0f, 0f), p => p.isMissionPickup = true);
        CoinMarker = Marker("CoinMarker", new Vector3(-40f, 0f, 0f), p => p.isCoinPickup = true);
        CoinMarker.Tag = "1";

        // A template for copies: the coin on the route is a separate object, and tests that count
        // MissionCoin expect to find that one alone.
        CoinTemplate = GameObject.NewTemplate("Coin");
        CoinTemplate.AddComponent<MissionCoin>();
        CoinTemplate.AddComponent<SphereCollider>(c =>
        {
            // Waypoints are 20 apart, so a form placed on one coin is far from reaching the next.
            c.Radius = 1.5f;
            c.IsTrigger = true;
        });
        var route = new GameObject("CoinRoute");
        // The waypoints become children in route order; five of them run from x = 0 to x = 80.
        for (int i = 0; i < routePoints; i++)
        {
            var point = new GameObject("Waypoint" + i, route);
            point.Transform.Position = new Vector3(i * 20f, 0f, RouteZ);
        }

        // Added once the waypoints are in place, so the path cannot start out with part of its
        // route.
        PathManager path = route.AddComponent<PathManager>();
        CoinMission = new GameObject("CoinMission").AddComponent<CoinMissionController>(c =>
        {
            c.coin = CoinTemplate;
            c.pathmanager = path;
        });

        SpawnPoints = new GameObject("SpawnPoints");
        // A point's place among the children is its index, which tests use to find it again. A
        // count of 0 leaves the parent empty, to test spawning without points.
        for (int i = 0; i < spawnPoints; i++)
        {
            var point = new GameObject("Spawn" + i, SpawnPoints);
            point.Transform.Position = new Vector3(i * 10f, 0f, -100f);
        }

        EnemyTemplate = GameObject.NewTemplate("Enemy");
        // Lets a test read which point an enemy came from and count the enemies, as nothing else
        // in this scene carries the component.
        EnemyTemplate.AddComponent<SpawnLocation>();

        var managerObject = new GameObject("FreeModeManager");
        // Silent at the start, so a sound heard by a test comes from something the manager played.
        ManagerAudio = managerObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        Extra = new GameObject("ExtraSound").AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        Extra.GameObject.SetActive(false);
        // Takes objects from all the sections above, so anything new the manager refers to has to
        // be created before this.
        Manager = managerObject.AddComponent<FreeModeManager>(m =>
        {
            m.players = Forms;
            m.controlsCanvas = Canvases;
            m.playerCameras = Cameras;
            m.minimap = Map;
            // The same label serves enemies and coins, so a test reads either count from Counter.
            m.enemyCounter = Counter;
            m.missionComplete = Complete;
            m.missionOver = Over;
            m.missionPanel = MissionPanel;
            m.missionCoinPanel = CoinPanel;
            m.healthText = HealthNotice;
            m.civilianDeath = CivilianNotice;
            m._nosBtn = NosButton;
            m.weapons = [Gun];
            m.checkpointClip = Clip("checkpoint");
            m.coinAnim = CoinAnim;
            m.totalScoreText = Score;
            m.scoreText = ScorePopup;
            m.rewardedUnable = RewardedUnable;
            m.myAudio = ManagerAudio;
            m.coinsMissions = [CoinMission];
            m.missionsParticles = [MissionMarker, CoinMarker];
            m.healthSlider = HealthBar;
            // Starts at full health, 200 of 200, so a test that needs a wounded player has to
            // lower it.
            m.playerHealth = 200f;
            m.maxHealth = 200f;
            m.timerText = TimerLabel;
            // The field names differ from what they hold: robotToQuad gets the car's rig, and
            // robotToGoat below gets the bull's.
            m.robotToQuad = CarRig;
            m.robotToGoat = BullRig;
            m.spawnPoints = SpawnPoints.Transform;
            // With one kind of enemy the random choice has a single outcome, which leaves the
            // spawn point as what varies.
            m.enemies = [EnemyTemplate.Transform];
            m.counterEnemy = 1;
            m.alwaysActiveEnemies = alwaysActive;
            m.num = 0;
        });
        Flow = new GameObject("UIManagerFreeMode").AddComponent<UIManagerFreeMode>(u =>
        {
            // The joystick is given both as a control and as joyStick, so two fields of the flow
            // act on one object.
            u.Controls = [Joystick];
            u.joyStick = Joystick;
            u.PauseDialouge = Pause;
            u.LoadingDialouge = Loading;
            u.LoadingFiller = LoadingBar;
            u.WinDialouge = Win;
            u.LoseDialouge = Lose;
            u.Next = Next;
            u.winAud = Clip("win");
            u.loseAud = Clip("lose");
            u.stopAudios = [Extra];
            u.rewardText = RewardLine;
            u.rewardTextLost = LostLine;
        });
    }

    public Engine Engine { get; }

    public FreeModeManager Manager { get; }

    public UIManagerFreeMode Flow { get; }

    public AudioSource ManagerAudio { get; }

    /// <summary>An extra source of the flow's <c>stopAudios</c>, inactive.</summary>
    public AudioSource Extra { get; }

    public GameObject MissionPanel { get; }

    public GameObject CoinPanel { get; }

    public GameObject Complete { get; }

    public GameObject Over { get; }

    public GameObject CounterPanel { get; }

    public Text Counter { get; }

    public GameObject TimerPanel { get; }

    public Text TimerLabel { get; }

    public GameObject HealthNotice { get; }

    public GameObject CivilianNotice { get; }

    public GameObject CoinAnim { get; }

    public GameObject ScorePopup { get; }

    public Text ScorePopupLabel { get; }

    public Text Score { get; }

    public GameObject RewardedUnable { get; }

    public Image HealthBar { get; }

    public GameObject AlreadyAssigned { get; }

    public GameObject NosButton { get; }

    public nosController Nitro { get; }

    public GameObject Gun { get; }

    public GameObject Joystick { get; }

    public GameObject Pause { get; }

    public GameObject Win { get; }

    public GameObject Lose { get; }

    public GameObject Next { get; }

    public Text RewardLine { get; }

    public Text LostLine { get; }

    public GameObject Loading { get; }

    public Image LoadingBar { get; }

    public MiniMap Map { get; }

    public GameObject Robot { get; }

    public GameObject Bull { get; }

    public GameObject Car { get; }

    /// <summary>
    /// This array is also the manager's players array, so replacing an element here changes the
    /// manager's form as well.
    /// </summary>
    public GameObject[] Forms { get; }

    public GameObject[] Canvases { get; }

    public GameObject[] Cameras { get; }

    public GameObject CarRig { get; }

    public GameObject BullRig { get; }

    public GameObject MissionMarker { get; }

    public GameObject CoinMarker { get; }

    public GameObject CoinTemplate { get; }

    public CoinMissionController CoinMission { get; }

    public GameObject SpawnPoints { get; }

    public GameObject EnemyTemplate { get; }

    public SettingsStore Settings => Engine.Settings;

    /// <summary>
    /// Read from the engine at each call, so it follows scene changes.
    /// </summary>
    public string Scene => Engine.Scenes.Active.Name;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>Runs frames for this much real time (game time follows the time scale).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / Frame) - 1e-9));

    /// <summary>Puts <paramref name="form"/> at <paramref name="at"/> and lets the physics see it there.</summary>
    public void Place(GameObject form, Vector3 at)
    {
        // Sets the position outright, with no path in between: triggers along the way are not
        // touched.
        form.Transform.Position = at;
        Frames(2);
    }

    /// <summary>Walks the robot into the coin-mission marker and accepts the offer.</summary>
    public void AcceptCoinMissionAtMarker()
    {
        // Gives the manager its first frame, in which it switches the robot on; until then the
        // robot is inactive and could not set off the marker.
        Frames(1);
        Place(Robot, CoinMarker.Transform.Position);
        // Checked here so that a failed approach is reported as such and not as a puzzling result
        // later in the test.
        Assert.True(CoinPanel.ActiveSelf, "the coin offer opens at the marker");
        Manager.AcceptCoinMission();
    }

    public void Dispose() => Engine.Dispose();

    private static GameObject Form(string name, Vector3 at)
    {
        var form = new GameObject(name) { Tag = "Player" };
        form.Transform.Position = at;
        // Kinematic bodies do not fall, so a form stays exactly where a test or a switch puts it,
        // although the scene has no ground.
        form.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        form.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.7f;
            c.Height = 3f;
            // Half the height of 3, which puts the foot of the capsule at the form's origin and
            // its top 3 above.
            c.Center = new Vector3(0f, 1.5f, 0f);
        });
        form.SetActive(false);
        return form;
    }

    /// <summary>
    /// Not static, because it reads AlreadyAssigned; that panel has to exist before the first
    /// marker is made.
    /// </summary>
    private GameObject Marker(string name, Vector3 at, Action<CollectPickup> flags)
    {
        var marker = new GameObject(name);
        marker.Transform.Position = at;
        marker.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 3f;
            c.IsTrigger = true;
        });
        marker.AddComponent<MiniMapMarker>();
        marker.AddComponent<CollectPickup>(p =>
        {
            // The caller's flag decides whether the marker offers a simple mission or a coin
            // mission; the rest is the same for both.
            flags(p);
            p.missionAlreadyAssigned = AlreadyAssigned;
        });
        return marker;
    }

    /// <summary>
    /// The samples are all zero, so there is a clip to play and count but nothing to hear.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100]);

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The active argument sets the child's own state; under a switched-off parent it stays hidden
    /// until the parent is shown.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        go.SetActive(active);
        return go;
    }

    private static Text Label(GameObject parent, string name) => Child(parent, name).AddComponent<Text>();
}
