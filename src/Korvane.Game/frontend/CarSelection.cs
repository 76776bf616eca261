using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The robot shop, the first panel of "BusSelection": the four robots one at a time, each as the robot
/// in its skin with its vehicle; step through them, buy with coins, choose an owned one, watch a video
/// for coins, or go back to the main menu.
/// </summary>
public sealed class CarSelection : ShopPanel
{
    public const int Last = 3;

    public Renderer? Robots;

    /// <summary>One skin (a material per body slot) per robot.</summary>
    public Material[][] robotMaterial = [];

    public GameObject?[] Cars = [];

    public GameObject? notAvailable;

    [NonCloned]
    private CoinVideo? _video;

    protected override int LastItem => Last;

    private CoinVideo Video => _video ??= new CoinVideo(RewardedVideoCompleted);

    protected override void Awake()
    {
        StoredSettingsManager.SetRobotStatus(0, true);
        StoredSettingsManager.SetRobotGunStatus(0, true);
    }

    protected override void OnEnable() => ShowSetUp();

    protected override void Start()
    {
        ShowSetUp();
        Video.Subscribe();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        temp = Math.Clamp(StoredSettingsManager.GetCurrentPlayer(), 0, Last);
        Dress(temp);
        ShopCounter.ShowAt(Cars, temp, true);
        CheckNextPrevButtons();
        CheckRobotStatus(temp);
        UpdatePlayerCoinsText();
        FrontendServices.KeepScreenAwake();
    }

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    private void Step(int direction)
    {
        PlayClickSound();
        int next = temp + direction;
        if (next is < 0 or > Last)
        {
            return;
        }

        ShopCounter.ShowAt(Cars, temp, false);
        temp = next;
        ShopCounter.ShowAt(Cars, temp, true);
        Dress(temp);
        CheckNextPrevButtons();
        CheckRobotStatus(temp);
    }

    public void Buy()
    {
        PlayClickSound();
        if (PayForShown())
        {
            StoredSettingsManager.SetRobotStatus(temp, true);
        }
        else
        {
            NotEnoughCoin();
            ShopCounter.Flash(this, NotEnoughCoins, nameof(DisableNotEnough));
        }

        UpdatePlayerCoinsText();
        CheckRobotStatus(temp);
    }

    public void SelectCar()
    {
        PlayClickSound();
        StoredSettingsManager.SetCurrentPlayer(temp);
        Platform.Settings.StoredSettings.Save();
    }

    public void BackToMenu()
    {
        if (Leave("MainMenu"))
        {
            PlayClickSound();
        }
    }

    /// <summary>Availability is asked for placement 0, the video is shown for the SDK's default placement.</summary>
    public void RewaredVideo(int index) => ShopCounter.OfferCoinVideo(this, Video, 27, notAvailable, nameof(DisableText), NotEnoughCoins);

    public void RewardedVideoCompleted()
    {
        ShopCounter.PayVideo();
        UpdatePlayerCoinsText();
    }

    /// <summary>Shows buy or select for robot <paramref name="index"/>. Silent: the operations that call it play their own click.</summary>
    public void CheckRobotStatus(int index)
        => ShopCounter.OwnedButtons(StoredSettingsManager.GetRobotStatus(index), buyButton, selectButton, buyButtonText, PriceOf(index));

    public void DisableText() => notAvailable?.SetActive(false);

    private void Dress(int index)
    {
        if (Robots is not null && (uint)index < (uint)robotMaterial.Length)
        {
            Robots.Materials = robotMaterial[index];
        }
    }
}
