using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The level screen: one button per story level (unlocked ones enabled, lock hidden), free mode,
/// survival, a coin video and the way back to the shops. The mode and level reach "GamePlay" only
/// through stored settings.
/// </summary>
public sealed class LevelSelection : Component
{
    /// <summary>Per story level: a button; child 0 the lock, child 1 the number label; a highlight animation that starts disabled.</summary>
    public GameObject?[] LevelButtons = [];

    [NonCloned]
    public int unlocklevels;

    public Text? coinstext;
    public Text? coinstext2;
    public GameObject? notAvailable;

    [NonCloned]
    public AudioSource? myAudio;

    public GameObject? LoadingDailog;
    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    [NonCloned]
    private CoinVideo? _video;

    private CoinVideo Video => _video ??= new CoinVideo(RewardedVideoCompleted);

    /// <summary>The button highlighted on this visit (-1: none).</summary>
    [NonCloned]
    public int highlighted = -1;

    protected override void Start()
    {
        myAudio = GetComponent<AudioSource>();
        unlocklevels = StoredSettings.GetInt(StoredKeys.UnlockedLevels);
        for (int j = 0; j <= unlocklevels && j < LevelButtons.Length; j++)
        {
            if (LevelButtons[j] is not { } b)
            {
                continue;
            }

            if (b.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }

            if (b.Transform.ChildCount > 0)
            {
                b.Transform.GetChild(0).GameObject.SetActive(false);
            }
        }

        for (int i = 0; i < LevelButtons.Length; i++)
        {
            if (LevelButtons[i] is { } b && b.Transform.ChildCount > 1)
            {
                b.Transform.GetChild(1).GameObject.GetComponent<TextBase>()?.SetText(i + 1);
            }
        }

        ShopCounter.ShowCoins(coinstext);
        ShopCounter.ShowCoins(coinstext2);
        FrontendServices.Progress("Level Selection");
        Highlight();
        FrontendServices.KeepScreenAwake();
        Video.Subscribe();
        if (StoredSettings.GetInt(StoredKeys.FirstSkip) == 1)
        {
            FrontendServices.ShowInterstitial(1);
        }

        FrontendServices.ShowBanner();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    // Each choice is stored only once the screen is really leaving: a second press, of the same
    // button or another, while the first load runs changes neither the level nor the mode.

    /// <summary>A level button: <paramref name="levelNo"/> is the 1-based number it shows.</summary>
    public void SelectLevel(int levelNo)
    {
        if (!Leave("GamePlay"))
        {
            return;
        }

        PlayClickSound();
        StoredSettingsManager.SetCurrentLevel(levelNo - 1);
        StoredSettings.SetInt(StoredKeys.FreeMode, 0);
        StoredSettings.SetInt(StoredKeys.SurvivalMode, 0);
    }

    /// <summary>The play button: the stored level and mode stay as they are.</summary>
    public void SelectLevel()
    {
        if (Leave("GamePlay") && StoredSettings.GetInt(StoredKeys.FirstSkip) == 1)
        {
            FrontendServices.ShowInterstitial(1);
        }
    }

    public void FreeModeClick()
    {
        if (Leave("GamePlay"))
        {
            StoredSettings.SetInt(StoredKeys.FreeMode, 1);
            StoredSettings.SetInt(StoredKeys.SurvivalMode, 0);
        }
    }

    /// <summary>
    /// The free-roam button: the open city with its missions and coin runs, in the scene "FreeMode".
    /// The stored mode flags stay as they are; free roam reads none of them.
    /// </summary>
    public void FreeRoamClick()
    {
        if (Leave(FreeRoamScene))
        {
            PlayClickSound();
        }
    }

    public void SurvivalModeClick()
    {
        if (Leave("GamePlay"))
        {
            StoredSettings.SetInt(StoredKeys.SurvivalMode, 1);
            StoredSettings.SetInt(StoredKeys.FreeMode, 0);
        }
    }

    public void BackToMenu()
    {
        if (Leave("BusSelection"))
        {
            PlayClickSound();
        }
    }

    public void RewaredVideo(int index) => ShopCounter.OfferCoinVideo(this, Video, 0, notAvailable, nameof(DisableText));

    public void DisableText() => notAvailable?.SetActive(false);

    /// <summary>Pays 500 coins; the first coin label shows the new total at once, the second keeps the one read on entry.</summary>
    public void RewardedVideoCompleted()
    {
        ShopCounter.PayVideo();
        ShopCounter.ShowCoins(coinstext);
    }

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);

    private const string FreeRoamScene = "FreeMode";

    private bool Leave(string scene) => Frontend.Loading.Leave(this, LoadingDailog, ref asyncLevelLoad, scene);

    /// <summary>
    /// Highlights the level "CurrentLevel" names, the one the player last chose or is to play next,
    /// when it is unlocked. (Highlighting the button before it would point one level behind and
    /// never at the first one.)
    /// </summary>
    private void Highlight()
    {
        int current = StoredSettingsManager.GetCurrentLevel();
        if (current < 0 || current >= LevelButtons.Length || current > unlocklevels || LevelButtons[current] is not { } b)
        {
            return;
        }

        if (b.GetComponent<UiPulse>() is { } pulse)
        {
            pulse.Enabled = true;
            highlighted = current;
        }
    }
}
