/*
 * Builds by hand the objects a GameManager and a UIManager need, so tests can run gameplay without
 * the real scene. The constructor creates the engine, applies the caller's settings, then makes
 * the canvas, the player forms, the levels and finally the managers wired to them. Nothing runs
 * until a test calls Frames, Seconds or StartLevel, which step the engine by a fixed 1/60 s. The
 * properties expose the same objects the managers hold, so a test reads results directly from
 * them.
 */
using System.Numerics;
using Korvane.Game.Core;
using Timer = Korvane.Game.Core.Timer;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Gameplay;

/// <summary>
/// A small gameplay scene on a headless engine: a game manager with its countdown, the level flow
/// with its dialogs, a robot, and career levels of checkpoints. Stored settings are set before the
/// first frame, which is when the game manager reads them.
/// </summary>
internal sealed class GameplayRig : IDisposable
{
    /// <summary>
    /// Seconds divides by this and rounds up, so 0.5 s is 30 frames. It first takes off a tiny
    /// amount, because a quotient such as 33.000000000000004 would otherwise cost an extra frame.
    /// </summary>
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// By default there are levels 0 to 4 with three objectives each. The callback receives the
    /// engine's own settings store, and the constructor runs no frame, so values set there are in
    /// place when the manager first reads them.
    /// </summary>
    public GameplayRig(int levels = 5, int objectives = 3, Action<SettingsStore>? settings = null)
    {
        // These entries build no objects, so a test that leads to a scene change does not pull in
        // the real game's content.
        var scenes = new SceneCatalog()
            .Add("Start", _ => [1f])
            .Add("GamePlay", _ => [0.5f, 1f])
            .Add("MainMenu", _ => [1f]);
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes });
        // The recorded events and the ad hook are static and outlive a rig. Clearing them here
        // keeps an earlier test's events out of Events and its callback from being called.
        GameAnalytics.ClearRecorded();
        Interstitials.Request = null;
        settings?.Invoke(Engine.Settings);

        // Objects are created without naming an engine, so the engine has to exist before this
        // point.
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
        MainCanvas = Child(Canvas, "Main");
        TimerLabel = Label(MainCanvas, "Timer");
        ObjectiveLabel = Label(MainCanvas, "Objectives");
        LevelLabel = Child(MainCanvas, "LevelNumber");
        Label(LevelLabel, "Text");
        // Boxes, popups and dialogs start inactive, so a test that finds one active knows the game
        // switched it on.
        MissionBox = Child(MainCanvas, "MissionBox", active: false);
        MissionText = Label(MissionBox, "MissionText");
        SurvivalBox = Child(MainCanvas, "SurvivalBox", active: false);
        PauseButton = Child(MainCanvas, "PauseButton", active: false);
        HealthBar = Child(MainCanvas, "Health").AddComponent<Image>();
        ScorePopup = Child(MainCanvas, "ScorePopup", active: false);
        Label(ScorePopup, "Text");
        Score = Label(MainCanvas, "Score");
        StreakBadge = Child(MainCanvas, "StreakBadge", active: false);
        // Tests read ActiveSelf, which is the object's own flag, so these two signs can be checked
        // apart from the badge that holds them.
        NewRecord = Child(StreakBadge, "NewRecord", active: false);
        WellTried = Child(StreakBadge, "WellTried", active: false);
        KillCount = Label(StreakBadge, "KillCount");
        TotalKills = Label(StreakBadge, "TotalKills");
        BestKills = Label(StreakBadge, "BestKills");
        Pannel = Child(MainCanvas, "Pannel", active: false);
        Three = Child(Pannel, "Three", active: false);
        Two = Child(Pannel, "Two", active: false);
        One = Child(Pannel, "One", active: false);
        Controls = Child(MainCanvas, "Controls");
        Pause = Child(Canvas, "Pause", active: false);
        Win = Child(Canvas, "Win", active: false);
        Lose = Child(Canvas, "Lose", active: false);
        LoseSurvival = Child(Canvas, "LoseSurvival", active: false);
        Band = Child(Canvas, "Band", active: false);
        BandBg = Child(Canvas, "BandBg", active: false);
        Loading = Child(Canvas, "Loading", active: false);
        LoadingBar = Loading.AddComponent<Image>();

        // The controller moves the robot through the kinematic body it adds.
        Robot = new GameObject("Robot") { Tag = "Player" };
        RobotHealth = Robot.AddComponent<ThirdPersonController>();
        // A centre at half the height, 1.75 of 3.5, puts the capsule's bottom at the robot's
        // origin, so it stands on its position.
        Robot.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.7f;
            c.Height = 3.5f;
            c.Center = new Vector3(0f, 1.75f, 0f);
        });
        RobotCanvas = Child(Canvas, "RobotCanvas", active: false);
        RobotCamera = new GameObject("RobotCamera");
        RobotCamera.SetActive(false);
        Lion = new GameObject("Lion");
        Lion.AddComponent<HealthComponent>();
        // The lion and the vehicle start inactive, leaving the robot as the sole active form until
        // a test changes that.
        Lion.SetActive(false);
        Vehicle = new GameObject("Vehicle");
        VehicleHealth = Vehicle.AddComponent<HealthComponent>();
        Vehicle.SetActive(false);
        // Made as a template for the manager to clone on a fatal hit, not as an object of the
        // scene.
        Blast = GameObject.NewTemplate("Blast");

        Levels = new GameObject("Levels");
        // Creation order matters: the manager picks a level by its child index, so "Level2" must
        // be child 2.
        for (int l = 0; l < levels; l++)
        {
            var level = new GameObject("Level" + l, Levels);
            var spawn = new GameObject("Spawn", level);
            // Spawns lie 10 units apart, so the robot's x tells which level was set up: 20 means
            // level 2.
            spawn.Transform.Position = new Vector3(l * 10f, 0f, 0f);
            var objs = new GameObject[objectives];
            for (int o = 0; o < objectives; o++)
            {
                objs[o] = new GameObject("Objective" + o, level);
                // The tutorial steps through an objective's canvases by child index, so CanvasA
                // must stay child 0 and CanvasB child 1.
                Child(objs[o], "CanvasA", active: false);
                Child(objs[o], "CanvasB", active: false);
                objs[o].SetActive(false);
            }

            level.AddComponent<LevelStats>(s =>
            {
                s.objectives = objs;
                s.spawnPoints = [spawn.Transform];
                s.missionText = "Go!";
                s.objectiveString = ["Next step"];
                s.time = 120f;
                // The reward differs by level, so the coins show which level paid: level 1 gives
                // 600 and level 2 gives 700.
                s.reward = 500 + (100 * l);
            });
            level.SetActive(false);
        }

        CutScene = GameObject.NewTemplate("CutScene");

        var manager = new GameObject("GameManager");
        GameAudio = manager.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        // The countdown and the audio source share the manager's object and are added before it.
        // Neither is assigned in the fields below; the manager is handed only the label's object,
        // as timeText.
        Timer = manager.AddComponent<Timer>(t => t.timerText = TimerLabel);
        // Fields are filled through the callback given to AddComponent. When the manager gains a
        // field that a test depends on, it has to be wired here as well as in the real scene.
        Game = manager.AddComponent<GameManager>(g =>
        {
            g.Levels = Levels;
            g.robotPlayer = Robot;
            g.robotPlayerCamera = RobotCamera;
            g.robotPlayerCanvas = RobotCanvas;
            g.LionPlayer = Lion;
            g.vehiclePlayer = [Vehicle];
            g.thirdPerson = RobotHealth;
            g.mainCanvas = MainCanvas;
            g.cutSceneTemplate = CutScene;
            g.levelNumber = LevelLabel;
            g.objectCount = ObjectiveLabel;
            g.missionInstructionBox = MissionBox;
            g.missionText = MissionText;
            g.missionInstructionBoxSurvival = SurvivalBox;
            g.pauseButton = PauseButton;
            g.HealthSlider = HealthBar;
            g.blast = Blast;
            g.scoreText = ScorePopup;
            g.totalCountScore = Score;
            g.StreakBadge = StreakBadge;
            g.Newrecord = NewRecord;
            g.welltry = WellTried;
            g.killCount = KillCount;
            g.TotalKillCountDesplay = TotalKills;
            g.BestKillCountDesplay = BestKills;
            g.Pannel = Pannel;
            g.Three = Three;
            g.Two = Two;
            g.One = One;
            g.timeText = TimerLabel.GameObject;
        });

        // Defeats are paid where the scene pays them.
        manager.AddComponent<Korvane.Game.Actors.KillPayout>();
        Ui = new GameObject("UIManager").AddComponent<UIManager>(u =>
        {
            u.Controls = [Controls];
            u.PauseDialouge = Pause;
            u.WinDialouge = Win;
            u.LoseDialouge = Lose;
            u.LoseDialougeSurvival = LoseSurvival;
            u.victory_band = Band;
            u.victory_band_bg = BandBg;
            u.LoadingDialouge = Loading;
            u.LoadingFiller = LoadingBar;
            // The samples are all zero, so the win sound is a silent clip.
            u.winAud = new AudioClip("win", new float[4410]);
        });
    }

    public Engine Engine { get; }

    public GameManager Game { get; }

    public UIManager Ui { get; }

    public Timer Timer { get; }

    public AudioSource GameAudio { get; }

    public GameObject Canvas { get; }

    public GameObject MainCanvas { get; }

    public Text TimerLabel { get; }

    public Text ObjectiveLabel { get; }

    public GameObject LevelLabel { get; }

    public GameObject MissionBox { get; }

    public Text MissionText { get; }

    public GameObject SurvivalBox { get; }

    public GameObject PauseButton { get; }

    public Image HealthBar { get; }

    public GameObject ScorePopup { get; }

    public Text Score { get; }

    public GameObject StreakBadge { get; }

    public GameObject NewRecord { get; }

    public GameObject WellTried { get; }

    public Text KillCount { get; }

    public Text TotalKills { get; }

    public Text BestKills { get; }

    public GameObject Pannel { get; }

    public GameObject Three { get; }

    public GameObject Two { get; }

    public GameObject One { get; }

    public GameObject Controls { get; }

    public GameObject Pause { get; }

    public GameObject Win { get; }

    public GameObject Lose { get; }

    public GameObject LoseSurvival { get; }

    public GameObject Band { get; }

    public GameObject BandBg { get; }

    public GameObject Loading { get; }

    public Image LoadingBar { get; }

    public GameObject Robot { get; }

    public ThirdPersonController RobotHealth { get; }

    public GameObject RobotCanvas { get; }

    public GameObject RobotCamera { get; }

    public GameObject Lion { get; }

    public GameObject Vehicle { get; }

    public HealthComponent VehicleHealth { get; }

    public GameObject Blast { get; }

    public GameObject Levels { get; }

    public GameObject CutScene { get; }

    public SettingsStore Settings => Engine.Settings;

    /// <summary>
    /// A result of 1 shows that an ending came up and that no second screen was opened over it.
    /// </summary>
    public int EndScreens => (Win.ActiveSelf ? 1 : 0) + (Lose.ActiveSelf ? 1 : 0) + (LoseSurvival.ActiveSelf ? 1 : 0);

    /// <summary>
    /// Selects a career level by storing both mode flags as 0 with the level number. Pass it
    /// through the constructor's settings callback; after the first frame it comes too late to
    /// choose the level.
    /// </summary>
    public static void Career(SettingsStore s, int level)
    {
        s.SetInt("CurrentLevel", level);
        s.SetInt("FreeMode", 0);
        s.SetInt("SurvivalMode", 0);
    }

    /// <summary>
    /// Counts recorded events with this exact name and the status Start. Wins and losses are
    /// matched by that status too, so the name alone tells them apart.
    /// </summary>
    public int Events(string name) => GameAnalytics.Recorded.Count(e => e.Name == name && e.Status == ProgressionStatus.Start);

    /// <summary>
    /// Steps a fixed amount per frame, so the result does not depend on how fast the test machine
    /// is.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>Runs frames for this much real time (game time follows the time scale).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / Frame) - 1e-9));

    /// <summary>The mission box's OK: the countdown starts.</summary>
    public void StartLevel()
    {
        // The manager sets up its level in this frame, and the dialog can be dismissed only after
        // that.
        Frames(1);
        Game.DeactiveMissionDialog();
    }

    /// <summary>
    /// Makes one call per objective of the current level, so the last one triggers the ending. It
    /// needs levelObj, so run at least one frame first; StartLevel does that.
    /// </summary>
    public void CompleteAllObjectives()
    {
        for (int i = 0; i < Game.levelObj.Length; i++)
        {
            Game.UpdateObjective();
        }
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Makes a UI object under the parent. The active state is set last, after the rect is
    /// attached; components that callers add come later still, even on an inactive object.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Returns the text component, not its object; use its GameObject property where the object is
    /// needed, as timeText does.
    /// </summary>
    private static Text Label(GameObject parent, string name) => Child(parent, name).AddComponent<Text>();
}
