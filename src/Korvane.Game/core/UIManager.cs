using System.Collections;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>
/// The level flow of the gameplay scene: pause, the exits (restart, menu, next level) behind the
/// loading screen, muting, and the end-of-run sequence whose guard lets exactly one end screen appear.
/// </summary>
public sealed class UIManager : Component
{
    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static UIManager? instance;

    /// <summary>Cleared by the first end-of-run sequence that gets past its delay.</summary>
    public bool gameOverOnce = true;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    /// <summary>The run's score has gone to the coins (free and survival mode pay it once).</summary>
    [NonCloned]
    public bool scoreCredited;

    /// <summary>On-screen player controls, hidden when the player dies.</summary>
    public GameObject[] Controls = [];

    public GameObject? joyStick;

    public GameObject? PauseDialouge;

    public GameObject? LoadingDialouge;

    public Image? LoadingFiller;

    public GameObject? WinDialouge;

    public GameObject? victory_band;

    public GameObject? victory_band_bg;

    public GameObject? LoseDialouge;

    public GameObject? LoseDialougeSurvival;

    public AudioClip? winAud;

    /// <summary>Sources muted with the scene's active ones while paused or after the run.</summary>
    public AudioSource[] stopAudios = [];

    // Hiding the player for a pause takes its bodies out of the world; their motion comes back with it.
    [NonCloned]
    private readonly BodyMotion _playerMotion = new();

    [NonCloned]
    private Action<RunEnded>? _onRunEnded;

    [NonCloned]
    private Action<PlayerDied>? _onPlayerDied;

    private const string GamePlayScene = "GamePlay";

    private const string MainMenuScene = "MainMenu";

    private static GameManager? Game => GameManager.instance.Exists() ? GameManager.instance : null;

    private static bool ModeCreditsScore => Game is { } g && (g.isFreeMode || g.isSurvivalMode);

    /// <summary>
    /// An ending is on its way or its screen is up: the game stays frozen until one of the end
    /// screen's own buttons leaves the run.
    /// </summary>
    public bool RunIsOver => !gameOverOnce || Game is { gameOver: true };

    /// <summary>Pauses a run in play; refused once the run is over, so the pause dialog cannot open over an end screen.</summary>
    public void Pause()
    {
        if (RunIsOver)
        {
            return;
        }

        StopAllAudios();
        PauseDialouge?.SetActive(true);
        Time.TimeScale = 0f;
        if (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS())
        {
            Interstitials.Show(1);
        }
    }

    /// <summary>Closes the pause dialog; time runs again only while the run is in play, never behind an end screen.</summary>
    public void Resume()
    {
        PauseDialouge?.SetActive(false);
        if (RunIsOver)
        {
            return;
        }

        Time.TimeScale = 1f;
        ResumeAllAudios();
    }

    /// <summary>Leaves for a new run of "GamePlay": one press, one interstitial, one credit, one load.</summary>
    public void Restart()
    {
        if (!Leave(GamePlayScene))
        {
            return;
        }

        Interstitials.Show(4);
        Time.TimeScale = 1f;
        CreditScore();
    }

    public void Menu()
    {
        if (!Leave(MainMenuScene))
        {
            return;
        }

        AudioListener.Volume = 1f;
        Time.TimeScale = 1f;
        CreditScore();
    }

    /// <summary>Advances "CurrentLevel" once per load, up to 13, so a second press cannot skip a level.</summary>
    public void NextLevel()
    {
        if (!Leave(GamePlayScene))
        {
            return;
        }

        Interstitials.Show(3);
        Time.TimeScale = 1f;
        int level = StoredSettingsManager.GetCurrentLevel();
        if (level <= 12)
        {
            StoredSettingsManager.SetCurrentLevel(level + 1);
        }
    }

    public void DisableAllControls()
    {
        foreach (GameObject control in Controls)
        {
            control?.SetActive(false);
        }
    }

    /// <summary>
    /// The end of a run: after <paramref name="delayTime"/> of game time, the first sequence to get
    /// here shows its screen and freezes the game; later ones end silently.
    /// </summary>
    public IEnumerator GameOverUI(bool result, float delayTime)
    {
        // A delay of 0 still resumes on the next frame.
        yield return delayTime > 0f ? new WaitForSeconds(delayTime) : null;
        if (!gameOverOnce)
        {
            yield break;
        }

        gameOverOnce = false;
        GameManager? game = Game;
        int levelNo = game?.levelNo ?? 0;
        if (result)
        {
            StopAllAudios();
            victory_band_bg?.SetActive(true);
            yield return new WaitForSeconds(1.5f);
            victory_band?.SetActive(true);
            yield return new WaitForSeconds(3.5f);
            victory_band?.SetActive(false);
            victory_band_bg?.SetActive(false);
            StopAllAudios();
            WinDialouge?.SetActive(true);
            if (WinDialouge is { ActiveInHierarchy: true } && game?.myAudio is { } audio && winAud is not null)
            {
                // The mute above covers this source too; the win clip is meant to be heard.
                audio.Mute = false;
                audio.PlayOneShot(winAud);
            }

            LevelStats? record = game?.activeLevel?.GetComponent<LevelStats>();
            Wallet.Add(record?.reward ?? Frontend.Economy.DefaultLevelReward);
            UnlockLevel();
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, LevelEventName(levelNo, " Won"));
            Time.TimeScale = 0f;
            yield break;
        }

        StopAllAudios();
        if (game is { isSurvivalMode: true })
        {
            LoseDialouge?.SetActive(false);
            LoseDialougeSurvival?.SetActive(true);
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, LevelEventName(levelNo, " Lost"));
            CreditScore();
        }
        else
        {
            LoseDialouge?.SetActive(true);
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, LevelEventName(levelNo, " Lost"));
            if (game is { isFreeMode: true })
            {
                CreditScore();
            }
        }

        Time.TimeScale = 0f;
    }

    internal static string LevelEventName(int levelNo, string outcome) => "Level " + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture) + outcome;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        instance = this;
        AudioListener.Volume = 1f;
    }

    // The game manager and the countdown report endings on the engine's event channel; neither calls the level flow.
    protected override void OnEnable()
    {
        Engine.Current.Events.Subscribe(_onRunEnded ??= e => StartSequence(GameOverUI(e.Won, e.Delay)));
        Engine.Current.Events.Subscribe(_onPlayerDied ??= _ => DisableAllControls());
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.Events.Unsubscribe(_onRunEnded!);
        Engine.CurrentOrNull?.Events.Unsubscribe(_onPlayerDied!);
    }

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    // The menus' one loading shape, with its guard: a screen that is already leaving ignores another press.
    private bool Leave(string scene) => Frontend.Loading.Leave(this, LoadingDialouge, ref asyncLevelLoad, scene);

    private static void UnlockLevel()
    {
        int unlocked = Platform.Settings.StoredSettings.GetInt(StoredKeys.UnlockedLevels);
        if (StoredSettingsManager.GetCurrentLevel() == unlocked + 1)
        {
            Platform.Settings.StoredSettings.SetInt(StoredKeys.UnlockedLevels, unlocked + 1);
        }
    }

    /// <summary>Credits a free or survival run's score, once per run: the end of the run and the button that leaves it do not both pay.</summary>
    private void CreditScore()
    {
        if (ModeCreditsScore && !scoreCredited)
        {
            scoreCredited = true;
            Wallet.Add(Game!.totalScore);
        }
    }

    private void StopAllAudios()
    {
        if (Game?.activePlayer is { ActiveSelf: true } player)
        {
            _playerMotion.Take(player);
            player.SetActive(false);
        }

        SetMute(true);
    }

    private void ResumeAllAudios()
    {
        Game?.activePlayer?.SetActive(true);
        _playerMotion.Restore();
        SetMute(false);
    }

    private void SetMute(bool mute)
    {
        foreach (AudioSource source in GameObject.FindObjectsOfType<AudioSource>())
        {
            source.Mute = mute;
        }

        foreach (AudioSource source in stopAudios)
        {
            if (source is not null)
            {
                source.Mute = mute;
            }
        }
    }
}
