using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The vehicle-gun shop, second panel of "BusSelection": the three guns mounted on the chosen robot's
/// vehicle, with damage and range bars, buy with coins or by watching videos, choose one and go on to
/// "LevelSelection".
/// </summary>
public sealed class CarGunSelectionManager : Component
{
    public const int Last = 2;

    [NonCloned]
    public int temp;

    public float[] coinPrices = [];

    /// <summary>Bar 0 damage, bar 1 range.</summary>
    public Image?[] statsFIllerImages = [];

    public float[] damage = [];
    public float[] range = [];

    public GameObject? buyButton;
    public GameObject? selectButton;
    public Text? buyButtonText;
    public GameObject? nextButton;
    public GameObject? previousButton;
    public Text? playerCoinsText;
    public GameObject? NotEnoughCoins;

    /// <summary>Per robot, its vehicle with the gun mounts.</summary>
    public GameObject?[] carsWithWeapons = [];

    /// <summary>Per robot, the object whose child n is gun n on that vehicle.</summary>
    public GameObject?[] weaponParent = [];

    /// <summary>Per gun, its watch-videos-to-unlock button.</summary>
    public GameObject?[] rewardedButtons = [];

    [NonCloned]
    public AudioSource? myAudio;

    public GameObject? LoadingDailog;
    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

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
        CarSelection.SetActive(carsWithWeapons, robot, false);
        GunModel(robot, temp)?.SetActive(false);
    }

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        UpdatePlayerCoinsText();
        temp = Math.Clamp(StoredSettingsManager.GetCarCurrentGun(), 0, Last);
        int robot = StoredSettingsManager.GetCurrentPlayer();
        CarSelection.SetActive(carsWithWeapons, robot, true);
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
            CarSelection.SetActive(rewardedButtons, temp, false);
            GunModel(robot, temp)?.SetActive(false);
            temp = next;
            if (temp != 0)
            {
                CarSelection.SetActive(rewardedButtons, temp, true);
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
        float coins = StoredSettingsManager.GetPlayerCoins();
        float price = PriceOf(temp);
        if (coins >= price)
        {
            StoredSettingsManager.SetPlayerCoins(coins - price);
            StoredSettingsManager.SetCarGunStatus(temp, true);
            CheckWeaponStatus(temp);
        }
        else
        {
            NotEnoughCoin();
        }

        UpdatePlayerCoinsText();
        CheckWeaponStatus(temp);
    }

    public void SelectGun()
    {
        PlayClickSound();
        StoredSettingsManager.SetCarCurrentGun(temp);
        Platform.Settings.StoredSettings.Save();
        StartSequence(Loading("LevelSelection"));
    }

    /// <summary>Plays the click only: the panel switch back is the scene's button wiring.</summary>
    public void BackToMenu() => PlayClickSound();

    public void CheckWeaponStatus(int index)
    {
        if (StoredSettingsManager.GetCarGunStatus(index))
        {
            CarSelection.SetActive(rewardedButtons, index, false);
            buyButton?.SetActive(false);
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

    public IEnumerator PowerPanelAnimate(Image img, float amount) => Frontend.PowerPanelAnimate.Fill(img, amount, Frontend.PowerPanelAnimate.CarGunStep, Frontend.PowerPanelAnimate.CarGunStepTime);

    public void NotEnoughCoin() => NotEnoughCoins?.SetActive(true);

    public void DisableNotEnough() => NotEnoughCoins?.SetActive(false);

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);

    private void AnimateBars()
    {
        StartBar(0, damage);
        StartBar(1, range);
    }

    private void StartBar(int bar, float[] values)
    {
        if ((uint)bar < (uint)statsFIllerImages.Length && statsFIllerImages[bar] is { } img && (uint)temp < (uint)values.Length)
        {
            StartSequence(PowerPanelAnimate(img, values[temp]));
        }
    }

    private GameObject? GunModel(int robot, int gun)
    {
        if ((uint)robot >= (uint)weaponParent.Length || weaponParent[robot] is not { } parent)
        {
            return null;
        }

        return (uint)gun < (uint)parent.Transform.ChildCount ? parent.Transform.GetChild(gun).GameObject : null;
    }

    private float PriceOf(int index) => (uint)index < (uint)coinPrices.Length ? coinPrices[index] : 0f;
}
