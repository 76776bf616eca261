using System.Globalization;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Freemode;

/// <summary>
/// The manager of the free-roam scene "FreeMode": the three free-roam forms and the switch between
/// them, the mission cycle (offer, accept or decline, countdown, complete or mission over), the
/// score, the free-roam health and the start of the lose sequence, short notices, timed power-ups
/// and the enemies at the spawn points. The end of a run goes to <see cref="UIManagerFreeMode"/>.
/// Split by concern: missions, notices and power-ups, forms, enemy spawning.
/// </summary>
public sealed partial class FreeModeManager : Component
{
    public const int SimpleMissionPay = 300;

    public const int CoinMissionPay = 2000;

    /// <summary>The count shown for a simple mission, and what it is reset to.</summary>
    public const int SimpleMissionEnemies = 10;

    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static FreeModeManager? instance;

    /// <summary>"00" … "99", so the countdown label changes without making strings.</summary>
    private static readonly string[] TwoDigits = MakeTwoDigits();

    // ---- Forms ----

    /// <summary>The robot form's body; its materials are the skin.</summary>
    public BodyRenderer? skinnedRobot;

    public Material[]? robot1;
    public Material[]? robot2;
    public Material[]? robot3;
    public Material[]? robot4;

    /// <summary>The free-roam forms: [0] robot, [1] bull, [2] car.</summary>
    public GameObject[] players = [];

    /// <summary>The control canvas of each form, in the order of <see cref="players"/>.</summary>
    public GameObject[] controlsCanvas = [];

    /// <summary>The camera of each form, in the order of <see cref="players"/>.</summary>
    public GameObject[] playerCameras = [];

    [NonCloned]
    public GameObject? activePlayer;

    [NonCloned]
    public GameObject? activeCanvas;

    [NonCloned]
    public GameObject? activeCamera;

    /// <summary>Follows the current form.</summary>
    public MiniMap? minimap;

    // ---- Missions ----

    /// <summary>A mission is running, or its mission-over panel is open.</summary>
    public bool isMissionAssigned;

    public int enemyCount = SimpleMissionEnemies;

    /// <summary>The mission's counter; its parent object is the counter panel.</summary>
    public Text? enemyCounter;

    public GameObject? missionComplete;
    public GameObject? missionOver;

    /// <summary>The simple mission's offer.</summary>
    public GameObject? missionPanel;

    /// <summary>The coin mission's offer.</summary>
    public GameObject? missionCoinPanel;

    // ---- Notices and power-ups ----
    public GameObject? healthText;
    public GameObject? civilianDeath;

    /// <summary>The nitro button; it carries the nitro controller.</summary>
    public GameObject? _nosBtn;

    /// <summary>Mounted guns a gun pickup switches on.</summary>
    public GameObject[] weapons = [];

    public AudioClip? checkpointClip;
    public GameObject? coinAnim;
    public int totalScore;
    public Text? totalScoreText;

    /// <summary>The floating "+points" notice (an object with a text label).</summary>
    public GameObject? scoreText;

    public GameObject? rewardedUnable;

    /// <summary>Where the end of the run plays its win and lose sounds.</summary>
    public AudioSource? myAudio;

    public CoinMissionController[] coinsMissions = [];

    /// <summary>The mission markers in the world.</summary>
    public GameObject[] missionsParticles = [];

    /// <summary>Index into <see cref="coinsMissions"/> of the marker the player stands at; −1 = none.</summary>
    public int currentCointController = -1;

    // ---- Health ----
    public Image? healthSlider;
    public float playerHealth = 100f;
    public float maxHealth = 100f;

    /// <summary>The lose sequence may still start.</summary>
    public bool deadOnce = true;

    // ---- Countdown ----
    public float timeLeft = 180f;
    public bool stop = true;
    public float minutes;
    public float seconds;
    public string minuteText = "";
    public string secondsText = "";

    /// <summary>The countdown; its parent object is the timer panel.</summary>
    public Text? timerText;

    // ---- Transformation ----

    /// <summary>Robot ↔ car rig ("RobotToCar", "CarToRobot").</summary>
    public GameObject? robotToQuad;

    /// <summary>Robot ↔ bull rig ("RobotToBull", "BullToRobot").</summary>
    public GameObject? robotToGoat;

    /// <summary>Full-screen fade image.</summary>
    public Image? img;

    // ---- Enemy spawning ----

    /// <summary>Its children are the spawn points, numbered from 0.</summary>
    public Transform? spawnPoints;

    public Transform?[] spawnedEnemy = [];

    /// <summary>Enemy templates.</summary>
    public Transform[] enemies = [];

    /// <summary>The spawn point used by each slot.</summary>
    public int[] randomPoints = [];

    /// <summary>Templates to choose from (exclusive upper bound).</summary>
    public int counterEnemy;

    public bool spawnOnce = true;
    public int alwaysActiveEnemies;
    public int randomEnemy;
    public int num;
    public int spawnCounter;
    public bool spOnce;

    [NonCloned]
    private AudioSource? _ownAudio;

    [NonCloned]
    private Text? _scoreLabel;

    private GameObject? CounterPanel => enemyCounter?.Transform.Parent?.GameObject;

    private GameObject? TimerPanel => timerText?.Transform.Parent?.GameObject;

    /// <summary>A simple mission is counting down (not a coin mission, not expired).</summary>
    public bool IsSimpleMissionRunning => isMissionAssigned && !stop && _runningCoinMission is null;

    /// <summary>Starts the countdown of a simple mission: the counter shows <see cref="enemyCount"/>.</summary>
    public void StartTimer(float from)
    {
        CounterPanel?.SetActive(true);
        enemyCounter?.SetText(enemyCount);
        TimerPanel?.SetActive(true);
        stop = false;
        timeLeft = from;
    }

    /// <summary>Starts the countdown of the current coin mission: the counter shows its coins still to collect.</summary>
    public void StartTimerCoins(float from)
    {
        TimerPanel?.SetActive(true);
        CounterPanel?.SetActive(true);
        if (CurrentCoinMission is { } mission)
        {
            enemyCounter?.SetText(mission.counter);
        }

        stop = false;
        timeLeft = from;
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }

        _ownAudio = GetComponent<AudioSource>();
        _scoreLabel = scoreText?.GetComponentInChildren<Text>(includeInactive: true);
    }

    protected override void Start()
    {
        activeCamera = At(playerCameras, 0);
        activePlayer = At(players, 0);
        activeCanvas = At(controlsCanvas, 0);
        activeCamera?.SetActive(true);
        activePlayer?.SetActive(true);
        activeCanvas?.SetActive(true);
        if (minimap is not null && activePlayer is not null)
        {
            minimap.playerTransform = activePlayer.Transform;
        }

        Material[]? skin = StoredSettings.GetInt(StoredKeys.CurrentPlayer) switch
        {
            0 => robot1,
            1 => robot2,
            2 => robot3,
            3 => robot4,
            _ => null,
        };
        if (skinnedRobot is not null && skin is not null)
        {
            skinnedRobot.Materials = skin;
        }

        totalScoreText?.SetText(totalScore);
        ShowHealth();
        PrepareSpawning();
    }

    protected override void Update()
    {
        if (!isMissionAssigned || stop)
        {
            return;
        }

        timeLeft -= Platform.Timing.Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
        if (minutes < 0f)
        {
            stop = true;
            minutes = 0f;
            seconds = 0f;
            MissionFailed();
        }

        minuteText = Digits(minutes);
        secondsText = Digits(seconds);
        if (timerText is not null)
        {
            Span<char> label = stackalloc char[minuteText.Length + 1 + secondsText.Length];
            minuteText.CopyTo(label);
            label[minuteText.Length] = ':';
            secondsText.CopyTo(label[(minuteText.Length + 1)..]);
            timerText.SetText(label);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // ---- Helpers ----

    /// <summary>A whole-second timer drawn from <paramref name="low"/> to <paramref name="high"/>, both included.</summary>
    private static float RandomSeconds(int low, int high) => Platform.Mathematics.GameRandom.Range(low, high + 1);

    private static GameObject? At(GameObject[] list, int index) => (uint)index < (uint)list.Length ? list[index] : null;

    /// <summary>Score and banked points stop at the largest int instead of wrapping negative.</summary>
    internal static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static string Digits(float value)
    {
        int n = (int)value;
        return n is >= 0 and < 100 ? TwoDigits[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeTwoDigits()
    {
        var table = new string[100];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString("00", CultureInfo.InvariantCulture);
        }

        return table;
    }
}
