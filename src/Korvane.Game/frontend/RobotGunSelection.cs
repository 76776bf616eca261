using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The robot-gun shop, third panel of "BusSelection": the three guns the robot form carries, shown
/// with the robot, with damage, range, recoil and power bars; buy with coins or with a series of
/// watched videos, watch a video for coins, choose one and go on to "LevelSelection".
/// </summary>
public sealed class RobotGunSelection : GunShop
{
    /// <summary>Bar 2 recoil (bar 0 damage, bar 1 range, bar 3 damage again, shown as power).</summary>
    public float[] recoil = [];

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
    private CoinVideo? _video;

    private CoinVideo Video => _video ??= new CoinVideo(RewardedVideoCompleted);

    protected override void OnEnable()
    {
        ShowSetUp();
        CheckNextPrevButtons();
        FrontendServices.KeepScreenAwake();
    }

    protected override void Start()
    {
        ShowSetUp();
        Video.Subscribe();
        CheckNextPrevButtons();
        FrontendServices.KeepScreenAwake();
        FrontendServices.ShowBanner();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        UpdatePlayerCoinsText();
    }

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        temp = Math.Clamp(StoredSettingsManager.GetRobotGun(), 0, Last);
        ShopCounter.ShowAt(Weapons, temp, true);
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
            Show(next);
        }

        CheckNextPrevButtons();
    }

    /// <summary>Jumps to gun <paramref name="index"/> (the step buttons keep their state).</summary>
    public void viewSelectGun(int index)
    {
        PlayClickSound();
        Show(Math.Clamp(index, 0, Last));
    }

    public void Buy()
    {
        PlayClickSound();
        if (PayForShown())
        {
            StoredSettingsManager.SetRobotGunStatus(temp, true);
        }
        else
        {
            NotEnoughCoin();
            ShopCounter.Flash(this, NotEnoughCoins, nameof(DisableNotEnough));
        }

        UpdatePlayerCoinsText();
        CheckWeaponStatus(temp);
    }

    public void SelectGun() => ChooseAndLeave(StoredSettingsManager.SetRobotGun);

    /// <summary>Plays the click only: the panel switch back is the scene's button wiring.</summary>
    public void BackToMenu() => PlayClickSound();

    public void RewaredVideo(int index) => ShopCounter.OfferCoinVideo(this, Video, 0, notAvailable, nameof(DisableText), NotEnoughCoins);

    public void RewardedVideoCompleted()
    {
        ShopCounter.PayVideo();
        Log.Info("Robot-gun shop: a rewarded video paid 500 coins.");
        UpdatePlayerCoinsText();
    }

    public void CheckWeaponStatus(int index)
    {
        bool owned = StoredSettingsManager.GetRobotGunStatus(index);
        if (owned)
        {
            buyButtonText?.SetText("Unlocked");
        }

        ShopCounter.ShowAt(rewardedButtons, index, !owned);
        ShopCounter.OwnedButtons(owned, buyButton, selectButton, buyButtonText, PriceOf(index));
    }

    public override IEnumerator PowerPanelAnimate(Image img, float amount) => Frontend.PowerPanelAnimate.Fill(img, amount, Frontend.PowerPanelAnimate.RobotGunStep, Frontend.PowerPanelAnimate.RobotGunStepTime);

    public void DisableText() => notAvailable?.SetActive(false);

    private void Show(int gun)
    {
        ShopCounter.ShowAt(Weapons, temp, false);
        ShopCounter.ShowAt(rewardedButtons, temp, false);
        temp = gun;
        CheckWeaponStatus(temp);
        ShopCounter.ShowAt(Weapons, temp, true);
        AnimateBars();
    }

    private void AnimateBars()
    {
        StartBar(0, damage);
        StartBar(1, range);
        StartBar(2, recoil);
        StartBar(3, damage);
    }
}
