using Korvane.Platform.Hosting;

namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// The ad mediation SDK as the game reaches it: a desktop stand-in that never contacts a network.
/// Interstitials and rewarded videos are full-window overlays drawn in code, a banner is a strip at
/// the bottom of the window. Ads become available a simulated load time after a load request.
/// <para>Events are raised on the main thread at the start of a frame (after input), in the order
/// things happened: shown → [completed] → closed, or failed-to-show alone. Completed is raised only
/// for a rewarded video that ran to its end. The SDK never touches the time scale and lives as long
/// as the engine, across scene switches; it exists once <see cref="Initialize"/> was called.</para>
/// <para>Headless runs behave the same (state, timing, overlay objects and their hit tests); they
/// only draw nothing.</para>
/// </summary>
public static class AdMediation
{
    /// <summary>The SDK's instance exists: it was initialised on the running engine.</summary>
    public static bool Exists => System is { IsInitialized: true };

    /// <summary>Initialised and past its start-up time.</summary>
    public static bool IsReady => System is { IsReady: true };

    /// <summary>What the player answered at the consent step (false until asked).</summary>
    public static bool ConsentGiven => System is { ConsentGiven: true };

    /// <summary>The stand-in's timings and fill; change them before or after initialising.</summary>
    public static AdMediationOptions Options => Require().Options;

    /// <summary>The full-window ad showing now.</summary>
    public static AdKind Showing => System?.Showing ?? AdKind.None;

    /// <summary>The placement of the ad showing now (-1 when none).</summary>
    public static int ShowingPlacement => System?.ShowingPlacement ?? -1;

    /// <summary>Real seconds the ad showing now has been up.</summary>
    public static float ShowingSeconds => System?.ShowingSeconds ?? 0f;

    /// <summary>Every call the game made, in order (a diagnostic record; <see cref="ClearRequests"/> empties it).</summary>
    public static IReadOnlyList<AdRequest> Requests => (IReadOnlyList<AdRequest>?)System?.Requests ?? [];

    public static event Action? Initialized
    {
        add => Require().Initialized += value;
        remove => Remove(s => s.Initialized -= value);
    }

    public static event Action<int>? InterstitialShown
    {
        add => Require().InterstitialShown += value;
        remove => Remove(s => s.InterstitialShown -= value);
    }

    public static event Action<int>? InterstitialFailedToShow
    {
        add => Require().InterstitialFailedToShow += value;
        remove => Remove(s => s.InterstitialFailedToShow -= value);
    }

    public static event Action<int>? InterstitialClosed
    {
        add => Require().InterstitialClosed += value;
        remove => Remove(s => s.InterstitialClosed -= value);
    }

    public static event Action? RewardedVideoShown
    {
        add => Require().RewardedVideoShown += value;
        remove => Remove(s => s.RewardedVideoShown -= value);
    }

    public static event Action? RewardedVideoFailedToShow
    {
        add => Require().RewardedVideoFailedToShow += value;
        remove => Remove(s => s.RewardedVideoFailedToShow -= value);
    }

    /// <summary>Once per rewarded video watched to its end; the only moment to grant a reward.</summary>
    public static event Action? RewardedVideoCompleted
    {
        add => Require().RewardedVideoCompleted += value;
        remove => Remove(s => s.RewardedVideoCompleted -= value);
    }

    public static event Action? RewardedVideoClosed
    {
        add => Require().RewardedVideoClosed += value;
        remove => Remove(s => s.RewardedVideoClosed -= value);
    }

    private static AdMediationSystem? System => Engine.CurrentOrNull?.TryGetSystem<AdMediationSystem>();

    /// <summary>Starts the SDK; it reports ready (<see cref="Initialized"/>) after its start-up time. Calling again only updates the consent.</summary>
    public static void Initialize(bool consentGiven) => Require().Initialize(consentGiven);

    public static void LoadInterstitial() => System?.LoadInterstitial();

    public static bool IsInterstitialAvailable(int placement) => System?.IsInterstitialAvailable(placement) ?? false;

    /// <summary>Shows the loaded interstitial; with none available, raises failed-to-show.</summary>
    public static void ShowInterstitial(int placement) => System?.ShowInterstitial(placement);

    public static void LoadRewardedVideo() => System?.LoadRewardedVideo();

    public static bool IsRewardedVideoAvailable(int placement) => System?.IsRewardedVideoAvailable(placement) ?? false;

    /// <summary>Shows the loaded rewarded video; with none available, raises failed-to-show.</summary>
    public static void ShowRewardedVideo(int placement) => System?.ShowRewardedVideo(placement);

    public static void ShowBanner(AdBannerView view, int placement) => System?.ShowBanner(view, placement);

    public static void HideBanner(AdBannerView view) => System?.HideBanner(view);

    /// <summary>The player's skip or close: an interstitial only once it may be skipped; a rewarded video at any time (early: no reward).</summary>
    public static bool Close() => System?.Close(force: false) ?? false;

    /// <summary>Takes the ad down at once, whatever its countdown says.</summary>
    public static void ForceClose() => System?.Close(force: true);

    /// <summary>Makes one placement never fill (or fill again), to simulate a capped placement.</summary>
    public static void SetPlacementFill(int placement, bool fills) => Require().SetPlacementFill(placement, fills);

    public static void ClearRequests() => System?.Requests.Clear();

    private static AdMediationSystem Require() => Engine.Current.GetSystem<AdMediationSystem>();

    private static void Remove(Action<AdMediationSystem> remove)
    {
        if (System is { } s)
        {
            remove(s);
        }
    }
}
