using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The robot-gun shop, third panel of "BusSelection": the three guns the robot form carries, shown
/// with the robot, with damage, range, recoil and power bars; buy with coins or with a series of
/// watched videos, watch a video for coins, choose one and go on to "LevelSelection".
/// </summary>
public sealed class RobotGunSelection : Component
{
    public const int Last = 2;

    public const float NoticeSeconds = 1.5f;

    [NonCloned]
    public int temp;

    public float[] coinPrices = [];

    /// <summary>Bar 0 damage, bar 1 range, bar 2 recoil, bar 3 damage again (shown as power).</summary>
    public Image?[] statsFIllerImages = [];

    public float[] damage = [];
    public float[] range = [];
    public float[] recoil = [];

    public GameObject? buyButton;
    public GameObject? selectButton;
    public Text? buyButtonText;
    public GameObject? nextButton;
    public GameObject? previousButton;
    public Text? playerCoinsText;
    public GameObject? NotEnoughCoins;
    public GameObject? notAvailable;

    /// <summary>Per gun, the model shown with the robot.</summary>
    public GameObject?[] Weapons = [];

    /// <summary>
    /// Per gun, its watch-videos-to-unlock button (a <c>MyReward</c> linked to this shop), shown
    /// only while that gun is on display and not owned: a series finished on an owned gun would
    /// unlock nothing.
    /// </summary>
    public GameObject?[] rewardedButtons = [];

    [NonCloned]
    public AudioSource? myAudio;

    public GameObject? LoadingDailog;
    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    [NonCloned]
    private CoinVideo? _video;

    protected override void OnEnable()
    {
        ShowSetUp();
        CheckNextPrevButtons();
        FrontendServices.KeepScreenAwake();
    }

    protected override void Start()
    {
        ShowSetUp();
        _video ??= new CoinVideo(RewardedVideoCompleted);
        _video.Subscribe();
        CheckNextPrevButtons();
        FrontendServices.KeepScreenAwake();
        FrontendServices.ShowBanner();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    protected override void FixedUpdate()
    {
        Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);
        UpdatePlayerCoinsText();
    }

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        UpdatePlayerCoinsText();
        temp = Math.Clamp(StoredSettingsManager.GetRobotGun(), 0, Last);
        CarSelection.SetActive(Weapons, temp, true);
        CheckWeaponStatus(temp);
        UpdatePlayerCoinsText();

        // Bars left empty until the first step read as a broken panel; they show the shown gun at once.
        AnimateBars();
    }

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    private void Step(int direction)
    {
        PlayClickSound();
        int next = temp + direction;
        if (next is >= 0 and <= Last)
        {
            CarSelection.SetActive(Weapons, temp, false);
            CarSelection.SetActive(rewardedButtons, temp, false);
            temp = next;
            CheckWeaponStatus(temp);
            CarSelection.SetActive(Weapons, temp, true);
            AnimateBars();
        }

        CheckNextPrevButtons();
    }

    /// <summary>Jumps to gun <paramref name="index"/> (the step buttons keep their state).</summary>
    public void viewSelectGun(int index)
    {
        PlayClickSound();
        CarSelection.SetActive(Weapons, temp, false);
        CarSelection.SetActive(rewardedButtons, temp, false);
        temp = Math.Clamp(index, 0, Last);
        CheckWeaponStatus(temp);
        CarSelection.SetActive(Weapons, temp, true);
        AnimateBars();
    }

    public void Buy()
    {
        PlayClickSound();
        float coins = StoredSettingsManager.GetPlayerCoins();
        float price = PriceOf(temp);
        if (coins >= price)
        {
            StoredSettingsManager.SetPlayerCoins(coins - price);
            StoredSettingsManager.SetRobotGunStatus(temp, true);
            CheckWeaponStatus(temp);
            UpdatePlayerCoinsText();
        }
        else
        {
            NotEnoughCoin();
            CancelScheduled(nameof(DisableNotEnough));
            Schedule(nameof(DisableNotEnough), NoticeSeconds);
        }

        UpdatePlayerCoinsText();
        CheckWeaponStatus(temp);
    }

    public void SelectGun()
    {
        PlayClickSound();
        StoredSettingsManager.SetRobotGun(temp);
        Platform.Settings.StoredSettings.Save();
        StartSequence(Loading("LevelSelection"));
    }

    /// <summary>Plays the click only: the panel switch back is the scene's button wiring.</summary>
    public void BackToMenu() => PlayClickSound();

    public void RewaredVideo(int index)
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        if (AdMediation.IsRewardedVideoAvailable(0))
        {
            (_video ??= new CoinVideo(RewardedVideoCompleted)).Show(0);
            return;
        }

        AdMediation.LoadRewardedVideo();
        NotEnoughCoins?.SetActive(false);
        notAvailable?.SetActive(true);
        CancelScheduled(nameof(DisableText));
        Schedule(nameof(DisableText), NoticeSeconds);
    }

    public void RewardedVideoCompleted()
    {
        StoredSettingsManager.SetPlayerCoins(StoredSettingsManager.GetPlayerCoins() + Economy.VideoCoins);
        Platform.Diagnostics.Log.Info("Robot-gun shop: a rewarded video paid 500 coins.");
        UpdatePlayerCoinsText();
    }

    public void CheckWeaponStatus(int index)
    {
        if (StoredSettingsManager.GetRobotGunStatus(index))
        {
            buyButtonText?.SetText("Unlocked");
            buyButton?.SetActive(false);
            CarSelection.SetActive(rewardedButtons, index, false);
            selectButton?.SetActive(true);
        }
        else
        {
            buyButton?.SetActive(true);
            CarSelection.SetActive(rewardedButtons, index, true);
            buyButtonText?.SetText(PriceOf(index), default);
            selectButton?.SetActive(false);
        }
    }

    public void CheckNextPrevButtons()
    {
        nextButton?.SetActive(temp != Last);
        previousButton?.SetActive(temp != 0);
    }

    public void UpdatePlayerCoinsText() => playerCoinsText?.SetText(StoredSettingsManager.GetPlayerCoins(), default);

    public IEnumerator PowerPanelAnimate(Image img, float amount) => Frontend.PowerPanelAnimate.Fill(img, amount, Frontend.PowerPanelAnimate.RobotGunStep, Frontend.PowerPanelAnimate.RobotGunStepTime);

    public void NotEnoughCoin() => NotEnoughCoins?.SetActive(true);

    public void DisableNotEnough() => NotEnoughCoins?.SetActive(false);

    public void DisableText() => notAvailable?.SetActive(false);

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);

    private void AnimateBars()
    {
        StartBar(0, damage);
        StartBar(1, range);
        StartBar(2, recoil);
        StartBar(3, damage);
    }

    private void StartBar(int bar, float[] values)
    {
        if ((uint)bar < (uint)statsFIllerImages.Length && statsFIllerImages[bar] is { } img && (uint)temp < (uint)values.Length)
        {
            StartSequence(PowerPanelAnimate(img, values[temp]));
        }
    }

    private float PriceOf(int index) => (uint)index < (uint)coinPrices.Length ? coinPrices[index] : 0f;
}
