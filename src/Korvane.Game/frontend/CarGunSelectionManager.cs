using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The vehicle-gun shop, second panel of "BusSelection": the three guns mounted on the chosen robot's
/// vehicle, with damage and range bars, buy with coins or by watching videos, choose one and go on to
/// "LevelSelection". The not-enough-coins notice stays until its close button.
/// </summary>
public sealed class CarGunSelectionManager : GunShop
{
    /// <summary>Per robot, its vehicle with the gun mounts.</summary>
    public GameObject?[] carsWithWeapons = [];

    /// <summary>Per robot, the object whose child n is gun n on that vehicle.</summary>
    public GameObject?[] weaponParent = [];

    /// <summary>Per gun, its watch-videos-to-unlock button.</summary>
    public GameObject?[] rewardedButtons = [];

    protected override void OnEnable()
    {
        ShowSetUp();
        FrontendServices.ShowInterstitial(1);
        Finish();
    }

    protected override void Start()
    {
        ShowSetUp();
        Finish();
    }

    protected override void OnDisable()
    {
        int robot = StoredSettingsManager.GetCurrentPlayer();
        ShopCounter.ShowAt(carsWithWeapons, robot, false);
        GunModel(robot, temp)?.SetActive(false);
    }

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        temp = Math.Clamp(StoredSettingsManager.GetCarCurrentGun(), 0, Last);
        int robot = StoredSettingsManager.GetCurrentPlayer();
        ShopCounter.ShowAt(carsWithWeapons, robot, true);
        GunModel(robot, temp)?.SetActive(true);
        CheckWeaponStatus(temp);
        UpdatePlayerCoinsText();
        AnimateBars();
        FrontendServices.Progress("Car Gun Selection");
    }

    private void Finish()
    {
        CheckNextPrevButtons();
        FrontendServices.KeepScreenAwake();
    }

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    private void Step(int direction)
    {
        int next = temp + direction;
        if (next is >= 0 and <= Last)
        {
            PlayClickSound();
            int robot = StoredSettingsManager.GetCurrentPlayer();
            ShopCounter.ShowAt(rewardedButtons, temp, false);
            GunModel(robot, temp)?.SetActive(false);
            temp = next;
            if (temp != 0)
            {
                ShopCounter.ShowAt(rewardedButtons, temp, true);
            }

            CheckWeaponStatus(temp);
            GunModel(robot, temp)?.SetActive(true);
            AnimateBars();
        }

        CheckNextPrevButtons();
    }

    public void Buy()
    {
        PlayClickSound();
        if (PayForShown())
        {
            StoredSettingsManager.SetCarGunStatus(temp, true);
        }
        else
        {
            NotEnoughCoin();
        }

        UpdatePlayerCoinsText();
        CheckWeaponStatus(temp);
    }

    public void SelectGun() => ChooseAndLeave(StoredSettingsManager.SetCarCurrentGun);

    /// <summary>Plays the click only: the panel switch back is the scene's button wiring.</summary>
    public void BackToMenu() => PlayClickSound();

    public void CheckWeaponStatus(int index)
    {
        bool owned = StoredSettingsManager.GetCarGunStatus(index);
        ShopCounter.ShowAt(rewardedButtons, index, !owned);
        ShopCounter.OwnedButtons(owned, buyButton, selectButton, buyButtonText, PriceOf(index));
    }

    public override IEnumerator PowerPanelAnimate(Image img, float amount) => Frontend.PowerPanelAnimate.Fill(img, amount, Frontend.PowerPanelAnimate.CarGunStep, Frontend.PowerPanelAnimate.CarGunStepTime);

    private void AnimateBars()
    {
        StartBar(0, damage);
        StartBar(1, range);
    }

    private GameObject? GunModel(int robot, int gun)
    {
        if ((uint)robot >= (uint)weaponParent.Length || weaponParent[robot] is not { } parent)
        {
            return null;
        }

        return (uint)gun < (uint)parent.Transform.ChildCount ? parent.Transform.GetChild(gun).GameObject : null;
    }
}
