using System.Collections;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>
/// The hub of the gameplay scene, as its designers named it: every field and operation other
/// components, buttons and scripts reach. The work is done by its parts, one job each:
/// <see cref="LevelSetup"/> (the mode, the skin, the career level and its intro),
/// <see cref="Objectives"/>, <see cref="PlayerHealth"/>, <see cref="RunScore"/> (score and the
/// survival streak) and <see cref="PlayerForms"/> (the forms and their switches). The end of a run
/// goes out as <see cref="RunEnded"/> on the engine's event channel; the level flow shows one end
/// screen. Death is handled once (<see cref="deadOnce"/>).
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The health bar's full scale.</summary>
    public const float FullHealth = 150f;

    public const string FreeModeMission = "Destroy everything and collect pickups to earn points!";

    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static GameManager? instance;

    // ---- Run state ----
    public bool isFreeMode;
    public bool isSurvivalMode;
    public int levelNo;
    public int objectiveCount;

    /// <summary>The health on the bar; configured start value, the bar treats 150 as full.</summary>
    public float playerHealth = FullHealth;

    public bool deadOnce = true;
    public bool gameOver;
    public float targetTime;
    public int totalScore;
    public int temp;
    public int killCounter;
    public int TotalKillCount;

    [NonCloned]
    public GameObject? activeLevel;

    [NonCloned]
    public LevelStats? levelStats;

    [NonCloned]
    public GameObject[] levelObj = [];

    [NonCloned]
    public Transform[] spawnPoints = [];

    [NonCloned]
    public GameObject? activeObjective;

    [NonCloned]
    public HealthComponent? Car;

    [NonCloned]
    public AudioSource? myAudio;

    [NonCloned]
    public Timer? timerRef;

    [NonCloned]
    public GameObject? tempCutScene;

    /// <summary>Launchers found by the last <see cref="Replacebullet"/>.</summary>
    [NonCloned]
    public WeaponLauncher[] _array = [];

    // ---- Configured: level content and modes ----
    public GameObject? Levels;
    public GameObject? SurvivalMode;
    public GameObject? FreeMode;
    public GameObject? particlecollect;
    public GameObject[] FlyingVehicle = [];
    public GameObject? aiController;
    public GameObject[] rockets = [];

    /// <summary>The robot's body; its materials are the skin.</summary>
    public BodyRenderer? Robot;

    public Material[]? robotOne;
    public Material[]? robotTwo;
    public Material[]? robotThree;
    public Material[]? robotFour;
    public ThirdPersonController? thirdPerson;

    // ---- Configured: HUD ----
    public GameObject? mainCanvas;
    public GameObject? cutSceneTemplate;

    /// <summary>Level label; its first child carries the text.</summary>
    public GameObject? levelNumber;

    public GameObject[] objectiveImages = [];
    public Text? objectCount;
    public GameObject? starImage;
    public GameObject? pauseButton;
    public GameObject? missionInstructionBox;

    /// <summary>Mission text; the audio source on its object clicks as it types.</summary>
    public Text? missionText;

    public GameObject? missionInstructionBoxSurvival;
    public GameObject? coin_image;
    public GameObject? objectivebar;
    public GameObject? timeText;
    public Image? HealthSlider;
    public GameObject? blast;

    /// <summary>Popup that shows the points just scored.</summary>
    public GameObject? scoreText;

    public Text? totalCountScore;
    public Text? totalCountScore2;
    public GameObject? StreakBadge;
    public GameObject? Newrecord;
    public GameObject? welltry;
    public Text? killCount;
    public Text? TotalKillCountDesplay;
    public Text? BestKillCountDesplay;
    public GameObject? Pannel;
    public GameObject? Three;
    public GameObject? Two;
    public GameObject? One;
    public GameObject[] DifferentBullets = [];
    public GameObject? Particle_Pick_pannel;

    /// <summary>The look control whose sensitivity follows the slider.</summary>
    public ThirdPersonCamera? touchTrackPad;

    public MiniMap? Map;
    public GameObject[] starsSpawner = [];

    [NonCloned]
    private LevelSetup? _setup;

    [NonCloned]
    private Objectives? _objectives;

    [NonCloned]
    private PlayerHealth? _health;

    [NonCloned]
    private RunScore? _score;

    [NonCloned]
    private PlayerForms? _forms;

    [NonCloned]
    private Action<RunEnded>? _onRunEnded;

    internal bool InCareer => !isFreeMode && !isSurvivalMode;

    internal LevelSetup Setup => _setup ??= new LevelSetup(this);

    internal Objectives Objectives => _objectives ??= new Objectives(this);

    internal PlayerHealth Health => _health ??= new PlayerHealth(this);

    internal RunScore Score => _score ??= new RunScore(this);

    internal PlayerForms Forms => _forms ??= new PlayerForms(this);

    // ---- Operations called by other components ----

    /// <summary>One objective done: show the next, or end the level (won; level 0 ends lost).</summary>
    public void UpdateObjective() => Objectives.Done();

    /// <summary>Adds points and pops up "+points" for a second.</summary>
    public void ScoreText(int score) => Score.Add(score);

    /// <summary>A survival kill: from the third the streak badge shows; a streak past the best is stored.</summary>
    public void SurvivalKill() => Score.Kill();

    /// <summary>The 3-2-1 countdown before the ad that follows every tenth kill.</summary>
    public IEnumerator counter() => Score.AdCountdown();

    public void Showingadonkills() => Score.ShowAd();

    /// <summary>Lowers the bar's health; at 0 the run ends once, in the loss sequence after 1 s.</summary>
    public void ReducePlayerHealth(float damage) => Health.Reduce(damage);

    /// <summary>Re-reads the active form's health from the character kit; at 0 the run ends once.</summary>
    public void UpdateHealth() => Health.Update();

    /// <summary>
    /// Hands projectile <paramref name="_id"/> of <see cref="DifferentBullets"/> to every launcher
    /// of the scene that may have its bullets swapped, the guns of forms not in use included (so the
    /// pickup holds whichever form fires next); an id with no projectile swaps nothing.
    /// </summary>
    public void Replacebullet(int _id)
    {
        var found = new List<WeaponLauncher>();
        foreach (GameObject root in GameObject.Scene!.Roots)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }

        _array = found.ToArray();
        GameObject? bullet = _id >= 0 && _id < DifferentBullets.Length ? DifferentBullets[_id] : null;
        if (bullet is null)
        {
            return;
        }

        foreach (WeaponLauncher launcher in _array)
        {
            if (launcher.CanHaveBullets)
            {
                launcher.Missile = bullet;
                launcher.WarmPools();
            }
        }
    }

    public void ShakeCamera()
    {
    }

    /// <summary>The skip button of the level-0 cut scene.</summary>
    public void SkipCutScenes()
    {
        Destroy(tempCutScene);
        SetLevelData();
    }

    /// <summary>Sets the career level of "CurrentLevel" up and starts its intro.</summary>
    public void SetLevelData() => Setup.SetLevelData();

    /// <summary>The OK button of the mission box.</summary>
    public void DeactiveMissionDialog()
    {
        missionInstructionBox?.SetActive(false);
        Time.TimeScale = 1f;
        StartLevel();
    }

    public void StartLevel() => Setup.StartLevel();

    /// <summary>Level-0 tutorial step: the active objective's second canvas replaces the first.</summary>
    public void ChangeCanvasLevelZero()
    {
        activeCanvas?.SetActive(false);
        activeCanvas = FirstChild(activeObjective, 1);
        activeCanvas?.SetActive(true);
    }

    /// <summary>The throttle slider; it drives the aeroplane kit's controller in flight.</summary>
    public void ThrottleInput(float value)
    {
        if (flyingCarActive && activePlayer?.GetComponent<AeroplaneController>() is { } craft)
        {
            craft.throttleInput = value;
        }
    }

    public void ChangeSenstivity(float value)
    {
        if (touchTrackPad is not null)
        {
            touchTrackPad.Sensitivity = value;
        }

        StoredSettings.SetFloat(StoredKeys.Senstivity, value);
    }

    /// <summary>The vehicle was hit: the robot takes the vehicle's health.</summary>
    public void ApplyDamageToCar() => Health.VehicleHit();

    /// <summary>The robot was hit: the vehicle takes the robot's health.</summary>
    public void ApplyDamageToThirdPerson() => Health.RobotHit();

    public IEnumerator DisablePointer(Image pointer)
    {
        yield return new WaitForSeconds(4f);
        if (pointer is not null)
        {
            pointer.Enabled = false;
        }
    }

    /// <summary>The mission typer: the box opens, then one character every 0.04 s with a click.</summary>
    public IEnumerator Typer(string instruction) => Setup.Type(instruction);

    // ---- Lifecycle ----

    protected override void Awake()
    {
        instance = this;
        aiController?.SetActive(true);
    }

    protected override void OnEnable()
    {
        Health.Listen();

        // However a run ends (the countdown too), it has ended for the game manager.
        Engine.Current.Events.Subscribe(_onRunEnded ??= _ => gameOver = true);
    }

    protected override void OnDisable()
    {
        Health.StopListening();
        if (_onRunEnded is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_onRunEnded);
        }
    }

    protected override void Start() => Setup.Begin();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // ---- Scheduled calls ----

    private void TextDesable() => missionInstructionBoxSurvival?.SetActive(false);

    private void deathdelay() => PlayerHealth.Died();

    private void DisableScoreText() => scoreText?.SetActive(false);

    internal static GameObject? FirstChild(GameObject? parent, int index)
        => parent is not null && parent.Transform.ChildCount > index ? parent.Transform.GetChild(index).GameObject : null;
}
