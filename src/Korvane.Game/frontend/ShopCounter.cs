using Korvane.Game.Core;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// What the three shops and the level screen do alike: paying for an item, the buy and select
/// buttons and the step buttons of the item shown, a notice shown for a while (not enough coins,
/// no video ready), and the rewarded video that pays coins. Each screen keeps its own operations
/// (the names its buttons and scheduled calls use) and forwards to these.
/// </summary>
internal static class ShopCounter
{
    /// <summary>How long a notice stays up, seconds of game time.</summary>
    public const float NoticeSeconds = 1.5f;

    /// <summary>Shows <paramref name="notice"/>; the owner's own <paramref name="hideOperation"/> hides it <see cref="NoticeSeconds"/> later, a new flash starting the time again.</summary>
    public static void Flash(Component owner, GameObject? notice, string hideOperation)
    {
        notice?.SetActive(true);
        owner.CancelScheduled(hideOperation);
        owner.Schedule(hideOperation, NoticeSeconds);
    }

    /// <summary>
    /// A coin-video button: with a rewarded video ready (asked for placement 0) it is shown for
    /// <paramref name="showPlacement"/> and claimed by <paramref name="video"/>; with none, the SDK is
    /// asked for one and <paramref name="notAvailable"/> flashes over <paramref name="notEnough"/>.
    /// Without the ad SDK nothing happens.
    /// </summary>
    public static void OfferCoinVideo(Component owner, CoinVideo video, int showPlacement, GameObject? notAvailable, string hideOperation, GameObject? notEnough = null)
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        if (AdMediation.IsRewardedVideoAvailable(0))
        {
            video.Show(showPlacement);
            return;
        }

        AdMediation.LoadRewardedVideo();
        notEnough?.SetActive(false);
        Flash(owner, notAvailable, hideOperation);
    }

    /// <summary>What a watched coin video pays.</summary>
    public static void PayVideo() => Wallet.Add(Economy.VideoCoins);

    /// <summary>An owned item shows its select button; another its buy button with its price.</summary>
    public static void OwnedButtons(bool owned, GameObject? buyButton, GameObject? selectButton, TextBase? priceLabel, float price)
    {
        buyButton?.SetActive(!owned);
        selectButton?.SetActive(owned);
        if (!owned)
        {
            priceLabel?.SetText(price, default);
        }
    }

    /// <summary>The step buttons of item <paramref name="shown"/> of 0..<paramref name="last"/>: each only where it leads somewhere.</summary>
    public static void StepButtons(int shown, int last, GameObject? nextButton, GameObject? previousButton)
    {
        nextButton?.SetActive(shown != last);
        previousButton?.SetActive(shown != 0);
    }

    public static void ShowCoins(TextBase? label) => label?.SetText(Wallet.Balance, default);

    /// <summary>The price of item <paramref name="index"/>; 0 past the table.</summary>
    public static float PriceAt(float[] prices, int index) => (uint)index < (uint)prices.Length ? prices[index] : 0f;

    /// <summary>Shows or hides entry <paramref name="index"/> of a per-item list of objects (nothing past its end).</summary>
    public static void ShowAt(GameObject?[] objects, int index, bool value)
    {
        if ((uint)index < (uint)objects.Length)
        {
            objects[index]?.SetActive(value);
        }
    }
}
