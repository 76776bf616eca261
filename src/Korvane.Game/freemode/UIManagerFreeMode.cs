using System.Collections;
using System.Globalization;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Freemode;

/// <summary>
/// The flow of the free-roam scene: pause, the exits (restart, menu, next level) behind the one
/// loading screen, muting, and the end-of-run sequence whose guard lets one dialog appear. The run's
/// points are banked in the stored settings: into "Reward" at the end of a run and on restart, into
/// "LevelPoints" on the way to the menu.
/// </summary>
public sealed class UIManagerFreeMode : Component
{
    public const string SceneName = "FreeMode";

    /// <summary>The last career level index; the next-level button goes no further.</summary>
    public const int LastLevel = 13;

    private const string MainMenuScene = "MainMenu";

    private const string GamePlayScene = "GamePlay";

    // One game runs per thread (tests run several side by side), like the engine itself.
    [ThreadStatic]
    public static UIManagerFreeMode? instance;

    /// <summary>The on-screen controls.</summary>
    public GameObject[] Controls = [];

    /// <summary>The movement joystick; hidden in the car form.</summary>
    public GameObject? joyStick;

    public GameObject? PauseDialouge;

    public GameObject? LoadingDialouge;

    /// <summary>The loading screen's progress bar.</summary>
    public Image? LoadingFiller;

    public GameObject? WinDialouge;

    public GameObject? LoseDialouge;

    /// <summary>The win dialog's next-level button.</summary>
    public GameObject? Next;

    /// <summary>The end-of-run sequence may still show its dialog.</summary>
    public bool gameOverOnce = true;

    public AudioClip? winAud;

    public AudioClip? loseAud;

    /// <summary>Sources muted with the scene's active ones, even while they are inactive.</summary>
    public AudioSource[] stopAudios = [];

    /// <summary>The points line of the win dialog (and of restart).</summary>
    public Text? rewardText;

    /// <summary>The points line of the lose dialog.</summary>
    public Text? rewardTextLost;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    private static FreeModeManager? Manager => FreeModeManager.instance.Exists() ? FreeModeManager.instance : null;

    /// <summary>The run is ending or over: its dialog decides what comes next, not the pause dialog.</summary>
    public bool RunIsOver => !gameOverOnce || Manager is { deadOnce: false };

    /// <summary>"You have Earned N pts" for the run's score.</summary>
    public static string PointsLine(int totalScore) => "You have Earned " + totalScore.ToString(CultureInfo.InvariantCulture) + " pts";

    public void Pause()
    {
        if (RunIsOver)
        {
            return;
        }

        PauseDialouge?.SetActive(true);
        StopAllAudios();
        Time.TimeScale = 0f;
    }

    /// <summary>Closes the pause dialog; time runs again only while the run is in play, never behind an end dialog.</summary>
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

    /// <summary>A new run of "FreeMode": the points go to "Reward" (once per press that starts the load).</summary>
    public void Restart()
    {
        if (!Loading(SceneName, out IEnumerator wait))
        {
            return;
        }

        Time.TimeScale = 1f;
        int score = Manager?.totalScore ?? 0;
        rewardText?.SetText(PointsLine(score));
        Bank(StoredKeys.Reward, score);
        StartSequence(wait);
    }

    /// <summary>To the main menu: the points go to "LevelPoints".</summary>
    public void Menu()
    {
        if (!Loading(MainMenuScene, out IEnumerator wait))
        {
            return;
        }

        Time.TimeScale = 1f;
        Bank(StoredKeys.LevelPoints, Manager?.totalScore ?? 0);
        StartSequence(wait);
    }

    public void NextLevel()
    {
        if (!Loading(GamePlayScene, out IEnumerator wait))
        {
            return;
        }

        Time.TimeScale = 1f;
        int level = StoredSettingsManager.GetCurrentLevel();
        if (level < LastLevel)
        {
            StoredSettingsManager.SetCurrentLevel(level + 1);
        }

        StartSequence(wait);
    }

    public void DisableAllControls()
    {
        foreach (GameObject control in Controls)
        {
            control?.SetActive(false);
        }
    }

    /// <summary>
    /// The end of a run, run by its caller: after <paramref name="delayTime"/> of game time everything
    /// is muted; the first sequence to get here shows its dialog, banks the points and freezes the game,
    /// later ones only mute.
    /// </summary>
    public IEnumerator GameOverUI(bool result, float delayTime)
    {
        yield return delayTime > 0f ? new WaitForSeconds(delayTime) : null;
        StopAllAudios();
        if (!gameOverOnce)
        {
            yield break;
        }

        gameOverOnce = false;
        FreeModeManager? manager = Manager;
        if (!result)
        {
            int score = manager?.totalScore ?? 0;
            rewardTextLost?.SetText(PointsLine(score));
            Bank(StoredKeys.Reward, score);
            PlayOver(manager, loseAud);
            LoseDialouge?.SetActive(true);
        }
        else if (manager is not null)
        {
            PlayOver(manager, winAud);
            WinDialouge?.SetActive(true);
            rewardText?.SetText(PointsLine(manager.totalScore));
            Bank(StoredKeys.Reward, manager.totalScore);
        }
        else if (StoredSettingsManager.GetCurrentLevel() == LastLevel + 1)
        {
            Next?.SetActive(false);
        }
        else
        {
            UnlockLevel();
        }

        Time.TimeScale = 0f;
    }

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        instance = this;
    }

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Banked points only grow, and stop at the largest number a setting holds.</summary>
    private static void Bank(string key, int points)
        => StoredSettings.SetInt(key, FreeModeManager.AddSaturated(StoredSettings.GetInt(key), points));

    private static void PlayOver(FreeModeManager? manager, AudioClip? clip)
    {
        if (manager?.myAudio is not { } audio)
        {
            return;
        }

        if (clip is not null)
        {
            audio.PlayOneShot(clip);
        }

        // The mute just before covers this source too; the end sound is meant to be heard.
        audio.Mute = false;
    }

    private static void UnlockLevel()
    {
        int unlocked = StoredSettings.GetInt(StoredKeys.UnlockedLevels);
        if (StoredSettingsManager.GetCurrentLevel() == unlocked)
        {
            StoredSettings.SetInt(StoredKeys.UnlockedLevels, unlocked + 1);
        }
    }

    // The menus' one loading shape, with its guard: a screen that is already leaving ignores another press.
    private bool Loading(string sceneName, out IEnumerator wait) => Frontend.Loading.TryBegin(LoadingDialouge, ref asyncLevelLoad, sceneName, out wait);

    private void StopAllAudios() => SetMute(true);

    private void ResumeAllAudios() => SetMute(false);

    private void SetMute(bool mute)
    {
        foreach (AudioSource source in stopAudios)
        {
            if (source is not null)
            {
                source.Mute = mute;
            }
        }

        foreach (AudioSource source in GameObject.FindObjectsOfType<AudioSource>())
        {
            source.Mute = mute;
        }
    }
}
