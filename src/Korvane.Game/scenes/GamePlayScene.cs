using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Ads;
using Korvane.Game.Content;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Scenes.Freemode;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using Timer = Korvane.Game.Core.Timer;

using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>
/// "GamePlay": the city, the robot with its camera and controls, the other forms present and
/// inactive, the fourteen career levels under "Levels" (a plane parked in some), the free and
/// survival contents, the HUD
/// and dialogs, and the game manager and level flow that read the stored settings on their first
/// frame. Built in chunks so the loading bar follows the real work.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public const int CitySeed = 1;

    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(CitySeed));

    private static readonly Lazy<LevelPlan[]> Plans = new(() => LevelTable.Build(Layout.Value));

    /// <summary>The city of the gameplay scene, which free roam shares (its merged meshes are made once for both).</summary>
    public static CityLayout City => Layout.Value;

    /// <summary>The career levels of the scene, index 0 first.</summary>
    public static IReadOnlyList<LevelPlan> Levels => Plans.Value;

    public static IEnumerable<float> Build(Scene scene) => Build(scene, null);

    /// <summary>
    /// Makes the city's merged meshes on a worker thread while the menus show, so a player's first
    /// level does not wait for them. Windowed runs only: a headless run keeps every load the same
    /// number of frames, whatever the machine.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Graphics.IsAvailable)
        {
            PrepareCity();
        }
    }

    /// <summary>Starts making the city's merged meshes on a worker thread, whatever the run (benchmarks stand in for the splash with it).</summary>
    public static void PrepareCity()
    {
        var options = new CityBuildOptions();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                CityGeometry.PrepareAhead(Layout.Value, CityArt.Shared, options.Tiles, options.MergeProps);
            }
            catch (Exception e)
            {
                Korvane.Platform.Diagnostics.Log.Warn($"The city could not be prepared ahead: {e.Message}");
            }
        });
    }

    public static IEnumerable<float> Build(Scene scene, CityBuildOptions? cityOptions)
    {
        CityLayout layout = Layout.Value;
        LevelPlan[] plans = Plans.Value;

        var env = new GameObject("Environment");
        env.AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 160f;
            e.FogEnd = 700f;
            e.AmbientIntensity = 0.62f;
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowDistance = 90f;
            l.ShadowStrength = 0.6f;
        });
        yield return 0.02f;

        var city = new CityBuild();
        foreach (float p in CityBuilder.Build(layout, scene, city, cityOptions))
        {
            yield return 0.02f + (p * 0.6f);
        }

        var managerObject = new GameObject("GameManager");
        AudioSource gameAudio = managerObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        managerObject.AddComponent<Timer>();
        GameManager game = managerObject.AddComponent<GameManager>();

        // Defeats of the city's enemies are paid out here, in one place, from the event channel.
        managerObject.AddComponent<KillPayout>();
        UIManager flow = new GameObject("UIManager").AddComponent<UIManager>(u => u.winAud = GameSounds.Get("Win"));
        game.playerHealth = GameManager.FullHealth;

        // Restart, next level and the countdown after every tenth kill ask this scene's own ad manager.
        new GameObject("AdsManager").AddComponent<AdsManager>();

        BuildPlayer(game, plans[0].Spawn);
        yield return 0.68f;
        FormsBuilder.Build(game, CityLimits.FlightArea(layout));
        yield return 0.75f;
        var cast = new CityPopulation.Cast();
        VoiceOverHandler voice = BuildVoiceOvers();
        List<GameObject> planeControls = BuildLevels(game, plans, voice, cast, layout);
        yield return 0.78f;
        SurvivalEscalation escalation = BuildModes(game, layout, cast);
        ParkLife.Build(layout);
        foreach (float p in CityPopulation.Prewarm(cast))
        {
            yield return 0.78f + (p * 0.07f);
        }

        GameplayHud.Build(game, flow);
        escalation.waveNotice = GameUi.Notice(game.mainCanvas!, "WaveNotice", "WAVE 2", GameUi.Red, 190f, UiIcon.Lightning);
        flow.Controls = [.. FormControls.Build(game, game.mainCanvas!.Transform.Parent!.GameObject.GetComponent<Canvas>()!, flow), .. planeControls];
        CityLimits.Build(layout, city, game.mainCanvas);
        WeaponsBuilder.Build(game);
        GameplayDialogs.Build(game, flow);
        RadioAnswers(game.missionInstructionBox!.Transform.FindDeep("MissionOk")!.GameObject.GetComponent<Button>()!, voice);
        flow.stopAudios = [gameAudio];
        game.Map!.playerTransform = game.robotPlayer!.Transform;
        game.cutSceneTemplate = CutSceneBuilder.Build(plans[0].Spawn);
        yield return 0.95f;
        BuildArrow();

        // Behind the loading screen: the first shot at each kind of object finds its receivers resolved.
        HitRules.PrepareHits(scene);
        yield return 1f;
    }

    private static void BuildPlayer(GameManager game, Vector3 spawn)
    {
        GameObject robot = RobotModel.Build(0).Clone(spawn, Quaternion.Identity);
        robot.Name = "Robot";
        // Its hits reach its vehicles through their HealthSync (see FormsBuilder).
        ThirdPersonController controller = robot.AddComponent<ThirdPersonController>(c => c.MaxHealth = GameManager.FullHealth);

        // Traffic slows and stops for the robot as for any car ahead (it frightens no one on foot).
        robot.AddComponent<RoadUser>(u => u.scaresPedestrians = false);
        robot.SetActive(false);
        game.robotPlayer = robot;
        game.thirdPerson = controller;
        game.Robot = RobotModel.BodyOf(robot);
        game.robotOne = RobotSkins.Get(0);
        game.robotTwo = RobotSkins.Get(1);
        game.robotThree = RobotSkins.Get(2);
        game.robotFour = RobotSkins.Get(3);
        game.rockets = RobotModel.RocketsOf(robot);

        var cameraObject = new GameObject("RobotCamera");
        cameraObject.Transform.Position = spawn + new Vector3(0f, 3.2f, -9f);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
            c.HoldViewWhenOff = true;
        });
        cameraObject.AddComponent<AudioListener>();
        game.touchTrackPad = cameraObject.AddComponent<ThirdPersonCamera>(c => c.Target = robot.Transform);
        RobotPowers.Add(robot, cameraObject);
        cameraObject.SetActive(false);
        game.robotPlayerCamera = cameraObject;
    }

    /// <summary>The radio's voice-overs, each once a cycle in random order.</summary>
    private static VoiceOverHandler BuildVoiceOvers()
    {
        var radio = new GameObject("VoiceOvers");
        radio.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Volume = 0.8f;
        });
        return radio.AddComponent<VoiceOverHandler>(v => v.voiceOvers =
            [GameSounds.Get("VoiceOver0"), GameSounds.Get("VoiceOver1"), GameSounds.Get("VoiceOver2"), GameSounds.Get("VoiceOver3")]);
    }

    /// <summary>The radio answers a briefing the player confirms (a line still on the air is not cut).</summary>
    private static void RadioAnswers(Button button, VoiceOverHandler voice)
        => button.OnClick.Add(new ActionBinding(voice, nameof(VoiceOverHandler.PlayRandomVoiceOver)));

    /// <summary>The career levels; returns the control canvases of the planes parked in some of them.</summary>
    private static List<GameObject> BuildLevels(GameManager game, LevelPlan[] plans, VoiceOverHandler voice, CityPopulation.Cast cast, CityLayout layout)
    {
        var levels = new GameObject("Levels");
        var planeControls = new List<GameObject>();
        AudioClip ding = GameSounds.Get("Checkpoint");
        foreach (LevelPlan plan in plans)
        {
            var level = new GameObject("Level" + plan.Index, levels);
            var spawn = new GameObject("Spawn0", level);
            spawn.Transform.Position = plan.Spawn;
            var objectives = new GameObject[plan.ObjectiveCount];
            for (int i = 0; i < plan.Checkpoints.Length; i++)
            {
                objectives[i] = plan.KindOf(i) == ObjectiveKind.Gunner
                    ? WeaponsBuilder.LevelGunner(level, plan, i)
                    : Checkpoint(level, plan, i, ding, game, voice);
            }

            // After the rings, the soldiers the level brings in: each marker stands on the nearest one.
            for (int i = plan.Checkpoints.Length; i < objectives.Length; i++)
            {
                objectives[i] = EnemyObjective(level, i - plan.Checkpoints.Length);
            }

            CityPopulation.LevelPatrols(level, plan, cast);

            level.AddComponent<LevelStats>(s =>
            {
                s.objectives = objectives;
                s.spawnPoints = [spawn.Transform];
                s.missionText = plan.MissionText;
                s.objectiveString = plan.ObjectiveStrings;
                s.time = plan.Time;
                s.reward = plan.Reward;
                s.objectiveEnemies = plan.ObjectiveEnemies;
            });
            if (plan.HasPlane)
            {
                planeControls.Add(PlaneStand.Build(level, game, PlaneStand.Spot(layout, plan.Spawn)));
            }

            level.SetActive(false);
        }

        game.Levels = levels;
        return planeControls;
    }

    private static GameObject Checkpoint(GameObject level, LevelPlan plan, int index, AudioClip ding, GameManager game, VoiceOverHandler voice)
    {
        var cp = new GameObject($"CheckPoint{index}", level);
        cp.Transform.Position = plan.Checkpoints[index];
        cp.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = CheckpointModel.Radius;
            c.Center = new Vector3(0f, 2f, 0f);
        });
        // A kinematic body on the ring: a form that moves a body-less collider would otherwise
        // make a pair of two static colliders, which is never tested.
        cp.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        AudioSource sound = cp.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Clip = ding;
        });
        if (plan.Index == 0)
        {
            cp.AddComponent<TutorialCheckPoint>();
            TutorialCanvases(cp, index, game, voice);
        }
        else
        {
            cp.AddComponent<CheckPoint>(c => c.audioSource = sound);
        }

        cp.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = HudKitColors.Objective;
            m.Icon = UiIcon.Star;
            m.Size = 18f;
            m.ClampToEdge = true;
        });
        var model = new GameObject("Ring", cp);
        model.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CheckpointModel.Ring.Value;
            r.Materials = [CheckpointModel.RingMaterial];
            r.CastShadows = false;
        });
        model.AddComponent<Effects.Spinner>();
        var beacon = new GameObject("Beacon", cp);
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CheckpointModel.Beacon.Value;
            r.Materials = [CheckpointModel.BeaconMaterial];
            r.CastShadows = false;
        });
        cp.SetActive(false);
        return cp;
    }

    private static GameObject EnemyObjective(GameObject level, int index)
    {
        var marker = new GameObject($"DefeatEnemy{index}", level);
        marker.AddComponent<ObjectiveEnemyMarker>();
        marker.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = CityPeople.SoldierMarker;
            m.Icon = UiIcon.Crosshair;
            m.Size = 18f;
            m.ClampToEdge = true;
        });
        marker.SetActive(false);
        return marker;
    }

    // The tutorial's objectives carry their own control canvases: a hint, then the controls.
    private static void TutorialCanvases(GameObject checkpoint, int index, GameManager game, VoiceOverHandler voice)
    {
        string[] hints =
        [
            "Use W A S D to walk into the glowing ring ahead.",
            "Hold SHIFT while walking to run. Follow the arrow!",
            "Press SPACE to jump over anything in the way.",
            "Last ring! Press 2 to turn into your car, then drive into it with W.",
        ];
        GameObject first = UiBuilder.Canvas("TutorialCanvas", 2, parent: checkpoint);
        // Under the level label, clear of the mission box below while the briefing still shows.
        GameObject panel = Ui.Panel(first, "Hint", At(0.5f, 1f, 0f, -134f, 590f, 92f), HudPanel, 20f).GameObject;
        Ui.Label(panel, "Text", At(0f, 0.5f, 24f, 0f, 400f, 70f), hints[Math.Min(index, hints.Length - 1)], 22f, GameUi.Ink, TextAlignment.MiddleLeft, FontWeight.Regular).Wrap = true;
        RadioAnswers(Ui.Button(panel, "GotIt", At(1f, 0.5f, -18f, 0f, 140f, 54f), "Got it", GameUi.Green, Platform.Input.Key.G, UiIcon.Check, Call(game, nameof(GameManager.ChangeCanvasLevelZero))), voice);

        // The hint is the objective's own control canvas: it shows whenever its objective does (the
        // game manager only points at it), and a form switch hides and shows it as any form's controls.
        GameObject second = UiBuilder.Canvas("TutorialControls", 2, parent: checkpoint);
        Ui.Label(second, "Text", At(0.5f, 0f, 0f, 60f, 500f, 40f), "Reach the ring!", 26f, GameUi.Gold);

        // These are the robot's controls in the tutorial: its keys, and, in the last lesson, the car.
        FormControls.KeyHints(second, ("W A S D", "move"), ("SHIFT", "run"), ("SPACE", "jump"), ("MOUSE", "look"));
        if (index == hints.Length - 1)
        {
            Button car = Ui.Button(UiBuilder.Node(second, "Switches", At(1f, 0f, -24f, 212f, 168f, 200f)), "CarButton", At(1f, 1f, 0f, 0f, 168f, 56f), "CAR", GameUi.Orange, FormControls.CarKey, UiIcon.Car, Call(game, nameof(GameManager.TransformToCar)));
            car.PadShortcut = Platform.Input.PadButton.DpadUp;
        }

        second.SetActive(false);
    }

    /// <summary>The free and survival contents; returns survival's escalation, whose notice the HUD gets.</summary>
    private static SurvivalEscalation BuildModes(GameManager game, CityLayout layout, CityPopulation.Cast cast)
    {
        game.FreeMode = Inactive(null, "FreeMode");
        game.SurvivalMode = Inactive(null, "SurvivalMode");
        game.particlecollect = Inactive(null, "ParticleCollect");

        // Free and survival runs start on free roam's street: its pickup spots serve them too.
        PickupSpots.Build(game.FreeMode, FreeModeScene.Layout.Pickups);
        PickupSpots.Build(game.particlecollect, FreeModeScene.Layout.Pickups);
        game.FlyingVehicle = [Inactive(game.FreeMode, "FlyingVehicle0"), Inactive(game.FreeMode, "FlyingVehicle1")];
        game.aiController = CityPopulation.Build(cast, CityPopulation.CareerMaxima).GameObject;
        CityPopulation.Modes(game, cast, layout);
        var ambience = new GameObject("All Audio Sources");
        ambience.AddComponent<Object_on_off_handling>();

        // Survival's enemies keep coming, more of them and tougher as the run goes on.
        return game.SurvivalMode.AddComponent<SurvivalEscalation>();
    }

    private static void BuildArrow()
    {
        var pointer = new GameObject("MissionArrowPivot");
        var arrow = new GameObject("MissionArrow", pointer);
        arrow.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.6f);
        arrow.Transform.LocalRotation = Orientation.Euler(-28f, 0f, 0f);
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CheckpointModel.Arrow.Value;
            r.Materials = [CheckpointModel.ArrowMaterial];
            r.CastShadows = false;
        });
        arrow.AddComponent<MissionArrow>();
        arrow.SetActive(false);
        pointer.AddComponent<ObjectivePointer>(p => p.arrow = arrow);
    }

    private static GameObject Inactive(GameObject? parent, string name)
    {
        GameObject go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    private static class HudKitColors
    {
        public static readonly Color Objective = Palette.GlowYellow;
    }
}
