using System.Collections;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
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
/// The hub of the gameplay scene: the mode of the run (career, free, survival) from the stored
/// settings, the career level set-up from its <see cref="LevelStats"/>, objectives, health, score,
/// the survival streak and the player's form. The end of a run goes to <see cref="UIManager"/>.
/// Death is handled once (<see cref="deadOnce"/>); the level flow's guard shows one end screen.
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
    public Component[] _array = [];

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
    private readonly WaitForSeconds _typeWait = new(0.04f);

    [NonCloned]
    private Action<HealthChanged>? _healthHook;

    private bool InCareer => !isFreeMode && !isSurvivalMode;

    // ---- Operations called by other components ----

    /// <summary>One objective done: show the next, or end the level (won; level 0 ends lost).</summary>
    public void UpdateObjective()
    {
        if (StoredSettingsManager.GetCurrentLevel() != 0)
        {
            objectiveCount++;
            if (!InCareer)
            {
                return;
            }

            ShowObjectiveCount();
            if (objectiveCount < levelObj.Length)
            {
                activeObjective = levelObj[objectiveCount];
                activeObjective?.SetActive(true);
                return;
            }

            gameOver = true;
            StartGameOver(true, 2f);
            return;
        }

        if (!InCareer)
        {
            return;
        }

        activeObjective?.SetActive(false);
        objectiveCount++;
        ShowObjectiveCount();
        if (objectiveCount < levelObj.Length)
        {
            if (missionText is not null)
            {
                missionText.Text = "";
                missionText.Text = levelStats is { objectiveString.Length: > 0 } ? levelStats.objectiveString[0] : "";
            }

            activeObjective = levelObj[objectiveCount];
            activeObjective?.SetActive(true);
            activeCanvas = FirstChild(activeObjective, 0);
            return;
        }

        gameOver = true;
        StartGameOver(false, 2f);
    }

    /// <summary>Adds points and pops up "+points" for a second.</summary>
    public void ScoreText(int score)
    {
        totalScore += score;
        totalCountScore?.SetText(totalScore);
        totalCountScore2?.SetText(totalScore);
        if (scoreText is not null)
        {
            scoreText.SetActive(true);
            scoreText.GetComponentInChildren<Text>()?.SetText("+", score);
        }

        Schedule(nameof(DisableScoreText), 1f);
    }

    /// <summary>A survival kill: from the third the streak badge shows; a streak past the best is stored.</summary>
    public void SurvivalKill()
    {
        killCounter++;
        int best = StoredSettings.GetInt(StoredKeys.BestKillStreak);
        if (killCounter < 3)
        {
            StreakBadge?.SetActive(false);
            killCount?.SetText("0");
            BestKillCountDesplay?.SetText(best);
            return;
        }

        StreakBadge?.SetActive(true);
        if (killCounter > best)
        {
            StoredSettings.SetInt(StoredKeys.BestKillStreak, killCounter);
            killCount?.SetText(killCounter);
            TotalKillCountDesplay?.SetText(killCounter);
            BestKillCountDesplay?.SetText(killCounter);
            Newrecord?.SetActive(true);
            welltry?.SetActive(false);
        }
        else
        {
            killCount?.SetText(killCounter);
            TotalKillCount = killCounter;
            TotalKillCountDesplay?.SetText(TotalKillCount);
            BestKillCountDesplay?.SetText(best);
            Newrecord?.SetActive(false);
            welltry?.SetActive(true);
        }
    }

    /// <summary>The 3-2-1 countdown before the ad that follows every tenth kill.</summary>
    public IEnumerator counter()
    {
        Pannel?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        Three?.SetActive(true);
        yield return new WaitForSeconds(1f);
        Three?.SetActive(false);
        Two?.SetActive(true);
        yield return new WaitForSeconds(1f);
        Three?.SetActive(false);
        Two?.SetActive(false);
        One?.SetActive(true);
        yield return new WaitForSeconds(1f);
        One?.SetActive(false);
        Pannel?.SetActive(false);
        Showingadonkills();
    }

    public void Showingadonkills()
    {
        Interstitials.Show(1);
        temp = 0;
    }

    /// <summary>Lowers the bar's health; at 0 the run ends once, in the loss sequence after 1 s.</summary>
    public void ReducePlayerHealth(float damage)
    {
        playerHealth -= damage;
        SetHealthBar(playerHealth);
        if (playerHealth > 0f || !deadOnce)
        {
            return;
        }

        gameOver = true;
        deadOnce = false;
        if (!robotPlayerActive && !vehiclePlayerActive && blast is not null && activePlayer is not null)
        {
            GameObject b = Instantiate(blast, activePlayer.Transform.Position, activePlayer.Transform.Rotation);
            Destroy(b, 1.5f);
        }

        StartGameOver(false, 1f);
    }

    /// <summary>Re-reads the active form's health from the character kit; at 0 the run ends once.</summary>
    public void UpdateHealth()
    {
        HealthController? holder = ActiveFormHealth();
        if (holder is null)
        {
            return;
        }

        playerHealth = holder.CurrentHealth;
        SetHealthBar(playerHealth);
        if (playerHealth <= 0f && deadOnce)
        {
            gameOver = true;
            deadOnce = false;
            Schedule(nameof(deathdelay), 2f);
        }
    }

    /// <summary>Swaps the projectile of every replaceable launcher; there are none until the weapon kit's launchers exist.</summary>
    public void Replacebullet(int _id)
    {
        // TODO(weapon-kit): hand DifferentBullets[_id] to every replaceable launcher and keep them in _array.
        _array = [];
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
    public void SetLevelData()
    {
        levelNumber?.SetActive(true);
        mainCanvas?.SetActive(true);
        int stored = StoredSettingsManager.GetCurrentLevel();
        int levelCount = Levels?.Transform.ChildCount ?? 0;
        if (levelCount == 0)
        {
            return;
        }

        // A stored index past the table would leave the run without a level.
        levelNo = Math.Clamp(stored, 0, levelCount - 1);
        activeLevel = Levels!.Transform.GetChild(levelNo).GameObject;
        activeLevel.SetActive(true);
        robotPlayerActive = true;
        myAudio = GetComponent<AudioSource>();
        timerRef = GetComponent<Timer>();
        levelStats = activeLevel.GetComponent<LevelStats>();
        levelObj = levelStats?.objectives ?? [];
        spawnPoints = levelStats?.spawnPoints ?? [];
        if (objectiveCount < levelObj.Length)
        {
            activeObjective = levelObj[objectiveCount];
            activeObjective?.SetActive(true);
        }

        FirstChild(levelNumber, 0)?.GetComponent<Text>()?.SetText("Level ", levelNo);
        if (levelNo != 0)
        {
            robotPlayerCanvas?.SetActive(true);
            activeCanvas = robotPlayerCanvas;
        }
        else
        {
            activeCanvas = FirstChild(activeObjective, 0);
        }

        if (levelNo is >= 1 and <= 3 && objectiveImages.Length >= levelNo)
        {
            objectiveImages[levelNo - 1]?.SetActive(true);
        }

        robotPlayerCamera?.SetActive(true);
        activeCamera = robotPlayerCamera;
        activePlayer = robotPlayer;
        if (robotPlayer is not null)
        {
            robotPlayer.SetActive(true);
            if (spawnPoints.Length > 0 && spawnPoints[0] is not null)
            {
                robotPlayer.Transform.Position = spawnPoints[0].Position;
            }
        }

        activePlayer?.SetActive(true);
        ShowObjectiveCount();
        starImage?.SetActive(false);
        StartSequence(LevelIntro());
    }

    /// <summary>The OK button of the mission box.</summary>
    public void DeactiveMissionDialog()
    {
        missionInstructionBox?.SetActive(false);
        Time.TimeScale = 1f;
        StartLevel();
    }

    public void StartLevel()
    {
        if (InCareer)
        {
            targetTime = levelStats?.time ?? 0f;
            timerRef?.StartTimer(targetTime);
        }

        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, UIManager.LevelEventName(levelNo, " Start"));
    }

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
        // TODO(aeroplane-kit): pass value to the flying vehicle's aircraft controller while flyingCarActive.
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
    public void ApplyDamageToCar()
    {
        if (thirdPerson is not null && Car is not null)
        {
            thirdPerson.CurrentHealth = Car.CurrentHealth;
        }
    }

    /// <summary>The robot was hit: the vehicle takes the robot's health.</summary>
    public void ApplyDamageToThirdPerson()
    {
        if (thirdPerson is not null && Car is not null)
        {
            Car.CurrentHealth = thirdPerson.CurrentHealth;
        }
    }

    public IEnumerator DisablePointer(Image pointer)
    {
        yield return new WaitForSeconds(4f);
        if (pointer is not null)
        {
            pointer.Enabled = false;
        }
    }

    /// <summary>The mission typer: the box opens, then one character every 0.04 s with a click.</summary>
    public IEnumerator Typer(string instruction)
    {
        missionInstructionBox?.SetActive(true);
        return TextTyper.Type(missionText, instruction, _typeWait, _typeWait, missionText?.GetComponent<AudioSource>());
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        instance = this;
        aiController?.SetActive(true);
    }

    protected override void OnEnable()
    {
        _healthHook ??= OnHealthChanged;
        Engine.Current.Events.Subscribe(_healthHook);
    }

    protected override void OnDisable()
    {
        if (_healthHook is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_healthHook);
        }
    }

    protected override void Start()
    {
        foreach (GameObject spawner in starsSpawner)
        {
            spawner?.SetActive(false);
        }

        StoredSettings.SetInt(StoredKeys.FirstSkip, 1);
        switch (StoredSettings.GetInt(StoredKeys.SurvivalMode))
        {
            case 0:
                isSurvivalMode = false;
                break;
            case 1:
                isSurvivalMode = true;
                particlecollect?.SetActive(true);
                SurvivalMode?.SetActive(true);
                FreeMode?.SetActive(false);
                break;
        }

        switch (StoredSettings.GetInt(StoredKeys.FreeMode))
        {
            case 0:
                isFreeMode = false;
                break;
            case 1:
                isFreeMode = true;
                FreeMode?.SetActive(true);
                SurvivalMode?.SetActive(false);
                for (int i = 0; i < Math.Min(2, FlyingVehicle.Length); i++)
                {
                    FlyingVehicle[i]?.SetActive(true);
                }

                break;
        }

        int robot = StoredSettingsManager.GetCurrentPlayer();
        Material[]? skin = robot switch
        {
            0 => robotOne,
            1 => robotTwo,
            2 => robotThree,
            3 => robotFour,
            _ => null,
        };
        if (Robot is not null && skin is not null)
        {
            Robot.Materials = skin;
        }

        if (StoredSettingsManager.GetRobotGunStatus(1))
        {
            foreach (GameObject rocket in rockets)
            {
                rocket?.SetActive(true);
            }
        }

        Car = ChosenVehicle()?.GetComponent<HealthComponent>();
        if (isFreeMode || isSurvivalMode)
        {
            if (isSurvivalMode)
            {
                missionInstructionBox?.SetActive(false);
                missionInstructionBoxSurvival?.SetActive(true);
                Schedule(nameof(TextDesable), 6.3f);
            }
            else
            {
                missionInstructionBox?.SetActive(true);
                if (missionText is not null)
                {
                    missionText.Text = FreeModeMission;
                }
            }

            activePlayer = robotPlayer;
            activeCamera = robotPlayerCamera;
            activeCanvas = robotPlayerCanvas;
            robotPlayerActive = true;
            robotPlayer?.SetActive(true);
            robotPlayerCanvas?.SetActive(true);
            robotPlayerCamera?.SetActive(true);
            timeText?.SetActive(false);
            if (GetComponent<Timer>() is { } timer)
            {
                timer.Enabled = false;
            }

            levelNumber?.SetActive(false);

            // There is no level intro to show it in these modes, and a run that cannot be paused
            // (or left) is not what a player expects.
            pauseButton?.SetActive(true);
        }
        else
        {
            levelNumber?.SetActive(true);
            if (StoredSettingsManager.GetCurrentLevel() != 0)
            {
                SetLevelData();
            }
            else
            {
                mainCanvas?.SetActive(false);
                if (cutSceneTemplate is not null)
                {
                    tempCutScene = Instantiate(cutSceneTemplate);
                    tempCutScene.SetActive(true);
                }
            }
        }

        if (isFreeMode || isSurvivalMode)
        {
            coin_image?.SetActive(false);
            objectivebar?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // ---- Scheduled calls ----

    private void TextDesable() => missionInstructionBoxSurvival?.SetActive(false);

    private void deathdelay()
    {
        if (UIManager.instance.Exists())
        {
            UIManager.instance.DisableAllControls();
        }

        StartGameOver(false, 1f);
    }

    private void DisableScoreText() => scoreText?.SetActive(false);

    // ---- Helpers ----

    private IEnumerator LevelIntro()
    {
        pauseButton?.SetActive(true);
        yield return null;
        StartSequence(Typer(levelStats?.missionText ?? ""));
    }

    private void StartGameOver(bool result, float delay)
    {
        if (UIManager.instance.Exists())
        {
            StartSequence(UIManager.instance.GameOverUI(result, delay));
        }
    }

    private void ShowObjectiveCount()
    {
        if (objectCount is null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[24];
        objectiveCount.TryFormat(buffer, out int a, default, System.Globalization.CultureInfo.InvariantCulture);
        buffer[a] = '/';
        levelObj.Length.TryFormat(buffer[(a + 1)..], out int b, default, System.Globalization.CultureInfo.InvariantCulture);
        objectCount.SetText(buffer[..(a + 1 + b)]);
    }

    private void SetHealthBar(float health)
    {
        if (HealthSlider is not null)
        {
            HealthSlider.FillAmount = health / FullHealth;
        }
    }

    private void OnHealthChanged(HealthChanged changed)
    {
        // Characters of a scene still being built publish too; only this scene's count.
        if (changed.Health.Exists() && ReferenceEquals(changed.Health.GameObject.Scene, GameObject.Scene))
        {
            UpdateHealth();
        }
    }

    private HealthController? ActiveFormHealth()
    {
        if (robotPlayer is { ActiveInHierarchy: true })
        {
            return robotPlayer.GetComponent<HealthController>();
        }

        if (LionPlayer is { ActiveInHierarchy: true })
        {
            return LionPlayer.GetComponent<HealthController>();
        }

        if (HeliPlayer is { ActiveInHierarchy: true })
        {
            return HeliPlayer.GetComponent<HealthController>();
        }

        return ChosenVehicle()?.GetComponent<HealthController>();
    }

    private GameObject? ChosenVehicle()
    {
        int robot = StoredSettingsManager.GetCurrentPlayer();
        return (uint)robot < (uint)vehiclePlayer.Length ? vehiclePlayer[robot] : null;
    }

    private static GameObject? FirstChild(GameObject? parent, int index)
        => parent is not null && parent.Transform.ChildCount > index ? parent.Transform.GetChild(index).GameObject : null;
}
