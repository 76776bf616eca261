using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The shape the three shop panels of "BusSelection" share: the item on display (<see cref="temp"/>),
/// its price, its buy or select button, the step buttons, the coin label, the not-enough-coins notice,
/// the click and the loading dialog that leaves the scene. The shops differ in what they show and sell.
/// </summary>
public abstract class ShopPanel : Component
{
    /// <summary>Number of the item on display.</summary>
    [NonCloned]
    public int temp;

    public float[] coinPrices = [];

    public GameObject? buyButton;
    public GameObject? selectButton;
    public Text? buyButtonText;
    public GameObject? nextButton;
    public GameObject? previousButton;
    public Text? playerCoinsText;
    public GameObject? NotEnoughCoins;

    [NonCloned]
    public AudioSource? myAudio;

    public GameObject? LoadingDailog;
    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    /// <summary>Number of the last item (the first is 0).</summary>
    protected abstract int LastItem { get; }

    public void CheckNextPrevButtons() => ShopCounter.StepButtons(temp, LastItem, nextButton, previousButton);

    public void UpdatePlayerCoinsText() => ShopCounter.ShowCoins(playerCoinsText);

    public void NotEnoughCoin() => NotEnoughCoins?.SetActive(true);

    public void DisableNotEnough() => NotEnoughCoins?.SetActive(false);

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);

    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    /// <summary>Pays for the item on display; false when the coins do not cover its price.</summary>
    protected bool PayForShown() => Wallet.TrySpend(PriceOf(temp));

    protected float PriceOf(int index) => ShopCounter.PriceAt(coinPrices, index);

    /// <summary>Leaves for <paramref name="scene"/> behind the loading dialog; false when this panel is already leaving.</summary>
    protected bool Leave(string scene) => Frontend.Loading.Leave(this, LoadingDailog, ref asyncLevelLoad, scene);
}
