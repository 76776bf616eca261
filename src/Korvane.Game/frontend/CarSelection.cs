using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The robot shop, the first panel of "BusSelection": the four robots one at a time, each as the robot
/// in its skin with its vehicle; step through them, buy with coins, choose an owned one, watch a video
/// for coins, or go back to the main menu.
/// </summary>
public sealed class CarSelection : Component
{
    public const int Last = 3;

    /// <summary>How long a notice stays up, seconds of game time.</summary>
    public const float NoticeSeconds = 1.5f;

    public Renderer? Robots;

    /// <summary>One skin (a material per body slot) per robot.</summary>
    public Material[][] robotMaterial = [];

    public GameObject?[] Cars = [];

    public float[] coinPrices = [];

    public GameObject? buyButton;
    public GameObject? selectButton;
    public Text? buyButtonText;
    public GameObject? nextButton;
    public GameObject? previousButton;
    public Text? playerCoinsText;
    public GameObject? NotEnoughCoins;
    public GameObject? notAvailable;

    [NonCloned]
    public int temp;

    [NonCloned]
    public AudioSource? myAudio;

    public GameObject? LoadingDailog;
    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    [NonCloned]
    private CoinVideo? _video;

    protected override void Awake()
    {
        StoredSettingsManager.SetRobotStatus(0, true);
        StoredSettingsManager.SetRobotGunStatus(0, true);
    }

    protected override void OnEnable() => ShowSetUp();

    protected override void Start()
    {
        ShowSetUp();
        _video = new CoinVideo(RewardedVideoCompleted);
        _video.Subscribe();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    private void ShowSetUp()
    {
        myAudio = GetComponent<AudioSource>();
        UpdatePlayerCoinsText();
        temp = Math.Clamp(StoredSettingsManager.GetCurrentPlayer(), 0, Last);
        Dress(temp);
        SetActive(Cars, temp, true);
        CheckNextPrevButtons();
        CheckRobotStatus(temp);
        UpdatePlayerCoinsText();
        FrontendServices.KeepScreenAwake();
    }

    public void Next()
    {
        PlayClickSound();
        if (temp >= Last)
        {
            return;
        }

        SetActive(Cars, temp, false);
        temp++;
        SetActive(Cars, temp, true);
        Dress(temp);
        CheckNextPrevButtons();
        CheckRobotStatus(temp);
    }

    public void Previous()
    {
        PlayClickSound();
        if (temp <= 0)
        {
            return;
        }

        SetActive(Cars, temp, false);
        temp--;
        Dress(temp);
        SetActive(Cars, temp, true);
        CheckNextPrevButtons();
        CheckRobotStatus(temp);
    }

    public void Buy()
    {
        PlayClickSound();
        float coins = StoredSettingsManager.GetPlayerCoins();
        float price = PriceOf(temp);
        if (coins >= price)
        {
            StoredSettingsManager.SetPlayerCoins(coins - price);
            StoredSettingsManager.SetRobotStatus(temp, true);
            CheckRobotStatus(temp);
            UpdatePlayerCoinsText();
        }
        else
        {
            NotEnoughCoin();
            CancelScheduled(nameof(DisableNotEnough));
            Schedule(nameof(DisableNotEnough), NoticeSeconds);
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
        PlayClickSound();
        StartSequence(Loading("MainMenu"));
    }

    public void RewaredVideo(int index)
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        if (AdMediation.IsRewardedVideoAvailable(0))
        {
            // Availability is asked for placement 0, the video is shown for the SDK's default placement.
            (_video ??= new CoinVideo(RewardedVideoCompleted)).Show(27);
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
        UpdatePlayerCoinsText();
    }

    /// <summary>Shows buy or select for robot <paramref name="index"/>. Silent: the operations that call it play their own click.</summary>
    public void CheckRobotStatus(int index)
    {
        if (StoredSettingsManager.GetRobotStatus(index))
        {
            buyButton?.SetActive(false);
            selectButton?.SetActive(true);
        }
        else
        {
            buyButton?.SetActive(true);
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

    public void NotEnoughCoin() => NotEnoughCoins?.SetActive(true);

    public void DisableNotEnough() => NotEnoughCoins?.SetActive(false);

    public void DisableText() => notAvailable?.SetActive(false);

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);

    internal static void SetActive(GameObject?[] objects, int index, bool value)
    {
        if ((uint)index < (uint)objects.Length)
        {
            objects[index]?.SetActive(value);
        }
    }

    private float PriceOf(int index) => (uint)index < (uint)coinPrices.Length ? coinPrices[index] : 0f;

    private void Dress(int index)
    {
        if (Robots is not null && (uint)index < (uint)robotMaterial.Length)
        {
            Robots.Materials = robotMaterial[index];
        }
    }
}
