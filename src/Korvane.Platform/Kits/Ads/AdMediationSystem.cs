/*
 * Runs the simulated ads as a small state machine on the engine's real-time clock. A load stores
 * the time at which its ad becomes available, a show uses that ad up and builds the overlay, and
 * BeginFrame moves the showing ad along. Events are not raised where they arise: they are queued,
 * and BeginFrame ends by dispatching them, so game handlers run at one known point of the frame.
 * Initialize has to come first, because until then load and show calls are only recorded in
 * Requests. One full-window ad shows at a time, since availability requires that none is up.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Kits.Ads;

/// <summary>The stand-in's state for one engine: loads, the ad on screen, the banner, and the event queue.</summary>
internal sealed class AdMediationSystem : EngineSystem
{
    private readonly List<Pending> _queue = new();
    private readonly HashSet<int> _unfilled = new();
    private readonly AdOverlay _overlay = new();
    private readonly AdBannerStrip _bannerStrip = new();
    private double _readyAt = double.PositiveInfinity;
    /// <summary>
    /// Clock time from which the ad can be shown. NaN means no load was requested, and infinity a
    /// load that will not complete; a new load is accepted only on NaN.
    /// </summary>
    private double _interstitialReadyAt = double.NaN;
    private double _rewardedReadyAt = double.NaN;
    /// <summary>
    /// Set when the ready event is queued, so Initialized is raised once however many frames
    /// follow.
    /// </summary>
    private bool _readyRaised;
    /// <summary>
    /// The rewarded video has reached its full length. It keeps the completed event from being
    /// queued twice and tells the overlay which state to draw.
    /// </summary>
    private bool _completed;
    private AdBannerView? _banner;

    private enum EventKind
    {
        Initialized,
        InterstitialShown,
        InterstitialFailed,
        InterstitialClosed,
        RewardedShown,
        RewardedFailed,
        RewardedCompleted,
        RewardedClosed,
    }

    public event Action? Initialized;

    public event Action<int>? InterstitialShown;

    public event Action<int>? InterstitialFailedToShow;

    public event Action<int>? InterstitialClosed;

    public event Action? RewardedVideoShown;

    public event Action? RewardedVideoFailedToShow;

    public event Action? RewardedVideoCompleted;

    public event Action? RewardedVideoClosed;

    // Right after input, so a skip clicked this frame closes this frame.
    public override int Order => -900;

    public AdMediationOptions Options { get; } = new();

    public bool IsInitialized { get; private set; }

    public bool IsReady => IsInitialized && Now >= _readyAt;

    public bool ConsentGiven { get; private set; }

    public AdKind Showing { get; private set; }

    public int ShowingPlacement { get; private set; } = -1;

    public float ShowingSeconds { get; private set; }

    public List<AdRequest> Requests { get; } = new();

    private double Now => Engine.Clock.RealTime;

    public void Initialize(bool consentGiven)
    {
        // Stored before the early return, so a repeated call still updates the answer but does not
        // restart the start-up wait.
        ConsentGiven = consentGiven;
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _readyAt = Now + Math.Max(0f, Options.InitializeSeconds);
        Log.Info($"Ads: initialising the desktop stand-in (consent {(consentGiven ? "given" : "declined")}).");
    }

    public void SetPlacementFill(int placement, bool fills)
    {
        if (fills)
        {
            _unfilled.Remove(placement);
        }
        else
        {
            // Blocks only this placement. The loaded ad is shared by the placements, so it stays
            // available to the others.
            _unfilled.Add(placement);
        }
    }

    public void LoadInterstitial()
    {
        Requests.Add(new AdRequest(AdRequestKind.InterstitialLoad, -1));
        // A load that is pending or already available is left as it is, so asking again does not
        // push its time back. The request is still recorded.
        if (IsInitialized && double.IsNaN(_interstitialReadyAt))
        {
            _interstitialReadyAt = LoadDoneAt();
        }
    }

    public void LoadRewardedVideo()
    {
        Requests.Add(new AdRequest(AdRequestKind.RewardedVideoLoad, -1));
        if (IsInitialized && double.IsNaN(_rewardedReadyAt))
        {
            _rewardedReadyAt = LoadDoneAt();
        }
    }

    public bool IsInterstitialAvailable(int placement) => Available(_interstitialReadyAt, placement);

    public bool IsRewardedVideoAvailable(int placement) => Available(_rewardedReadyAt, placement);

    public void ShowInterstitial(int placement)
    {
        Requests.Add(new AdRequest(AdRequestKind.InterstitialShow, placement));
        if (!IsInitialized)
        {
            return;
        }

        // Also fails while another ad is on screen. The loaded ad is not used up by a failed show.
        if (!IsInterstitialAvailable(placement))
        {
            Enqueue(EventKind.InterstitialFailed, placement);
            return;
        }

        // The ad is spent here, so the next show fails until a new load has completed.
        _interstitialReadyAt = double.NaN;
        Begin(AdKind.Interstitial, placement);
        Enqueue(EventKind.InterstitialShown, placement);
    }

    public void ShowRewardedVideo(int placement)
    {
        Requests.Add(new AdRequest(AdRequestKind.RewardedVideoShow, placement));
        if (!IsInitialized)
        {
            return;
        }

        if (!IsRewardedVideoAvailable(placement))
        {
            Enqueue(EventKind.RewardedFailed, placement);
            return;
        }

        _rewardedReadyAt = double.NaN;
        Begin(AdKind.RewardedVideo, placement);
        Enqueue(EventKind.RewardedShown, placement);
    }

    public void ShowBanner(AdBannerView view, int placement)
    {
        Requests.Add(new AdRequest(AdRequestKind.BannerShow, placement));
        if (!IsInitialized)
        {
            return;
        }

        // The views share one strip, so the former view must lose its visible flag when another
        // takes over.
        if (_banner is not null && !ReferenceEquals(_banner, view))
        {
            _banner.IsVisible = false;
        }

        _banner = view;
        view.IsVisible = true;
        view.Placement = placement;
        _bannerStrip.Show(Options);
    }

    public void HideBanner(AdBannerView view)
    {
        Requests.Add(new AdRequest(AdRequestKind.BannerHide, view.Placement));
        view.IsVisible = false;
        // A view that has already been replaced only clears its own flag; the strip now belongs to
        // another view and stays up.
        if (ReferenceEquals(_banner, view))
        {
            _banner = null;
            _bannerStrip.Hide();
        }
    }

    public bool Close(bool force)
    {
        switch (Showing)
        {
            // With the default 2 seconds, an unforced close at 1.5 falls through to the default
            // case and returns false, while one at 2.0 ends the ad.
            case AdKind.Interstitial when force || ShowingSeconds >= Options.InterstitialSkipAfterSeconds:
                End(EventKind.InterstitialClosed);
                return true;
            case AdKind.RewardedVideo:
                End(EventKind.RewardedClosed);
                return true;
            default:
                return false;
        }
    }

    protected internal override void BeginFrame()
    {
        if (IsInitialized && !_readyRaised && IsReady)
        {
            _readyRaised = true;
            Log.Info("Ads: the SDK is ready.");
            Enqueue(EventKind.Initialized, -1);
        }

        // Advancing before Dispatch lets an ad that runs out this frame raise its closed event in
        // the same frame.
        if (Showing != AdKind.None)
        {
            Advance(Engine.Clock.RealDeltaTime);
        }

        Dispatch();
    }

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        // Banners belong to the screen that asked for one; the next screen asks again if it wants one.
        if (_banner is not null)
        {
            _banner.IsVisible = false;
            _banner = null;
        }

        _bannerStrip.Forget();

        // A full-window ad outlives the switch: rebuild it over the new scene where it left off.
        if (Showing != AdKind.None)
        {
            // Kind, elapsed time and completion are held here and not in the overlay, which is why
            // it can be rebuilt without restarting the countdown.
            _overlay.Build(Showing, Options, this);
            _overlay.Refresh(ShowingSeconds, _completed);
        }
    }

    protected internal override void Shutdown()
    {
        _queue.Clear();
        Initialized = null;
        InterstitialShown = InterstitialFailedToShow = InterstitialClosed = null;
        RewardedVideoShown = RewardedVideoFailedToShow = RewardedVideoCompleted = RewardedVideoClosed = null;
    }

    /// <summary>
    /// Loading starts no earlier than the SDK is ready. With the defaults, initialising at 10.0
    /// gives ready at 10.3, and a load requested at 10.1 is done at 11.8. Fill is read at the time
    /// of the request.
    /// </summary>
    private double LoadDoneAt() => Options.Fill ? Math.Max(Now, _readyAt) + Math.Max(0f, Options.LoadSeconds) : double.PositiveInfinity;

    private bool Available(double readyAt, int placement)
        => IsReady && Showing == AdKind.None && !double.IsNaN(readyAt) && Now >= readyAt && !_unfilled.Contains(placement);

    private void Begin(AdKind kind, int placement)
    {
        Showing = kind;
        ShowingPlacement = placement;
        ShowingSeconds = 0f;
        _completed = false;
        _overlay.Build(kind, Options, this);
        _overlay.Refresh(0f, completed: false);
    }

    private void Advance(float realDelta)
    {
        ShowingSeconds += realDelta;
        if (Showing == AdKind.Interstitial)
        {
            if (ShowingSeconds >= Options.InterstitialSeconds)
            {
                End(EventKind.InterstitialClosed);
                return;
            }
        }
        else
        {
            if (!_completed && ShowingSeconds >= Options.RewardedVideoSeconds)
            {
                _completed = true;
                Enqueue(EventKind.RewardedCompleted, ShowingPlacement);
            }

            // Tested separately from the step above, so one long frame can both complete and close
            // the video, with the events queued in that order. With the defaults, completion comes
            // at 5 seconds and closing at 6.
            if (_completed && ShowingSeconds >= Options.RewardedVideoSeconds + Options.RewardedEndCardSeconds)
            {
                End(EventKind.RewardedClosed);
                return;
            }
        }

        _overlay.Refresh(ShowingSeconds, _completed);
    }

    private void End(EventKind closed)
    {
        // Saved before the reset, because the closed event must carry the placement of the ad that
        // ended.
        int placement = ShowingPlacement;
        Showing = AdKind.None;
        ShowingPlacement = -1;
        _overlay.Destroy();
        Enqueue(closed, placement);
    }

    private void Enqueue(EventKind kind, int placement) => _queue.Add(new Pending(kind, placement));

    private void Dispatch()
    {
        // Handlers may show or load ads; what they cause waits for the next frame.
        int count = _queue.Count;
        if (count == 0)
        {
            return;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                Pending e = _queue[i];
                // Caught per event, so a failing handler does not hold up the events behind it,
                // though later subscribers to the same event are skipped. When the engine
                // rethrows, the filter lets the exception leave the loop.
                try
                {
                    Raise(e);
                }
                catch (Exception ex) when (!Engine.RethrowComponentExceptions)
                {
                    Log.Error($"Ads: a handler of {e.Kind} failed", ex);
                }
            }
        }
        finally
        {
            // Runs even when an exception escapes, so the same events are not raised again next
            // frame. Only the first count entries go; those queued by handlers stay.
            _queue.RemoveRange(0, count);
        }
    }

    private void Raise(Pending e)
    {
        switch (e.Kind)
        {
            case EventKind.Initialized: Initialized?.Invoke(); break;
            case EventKind.InterstitialShown: InterstitialShown?.Invoke(e.Placement); break;
            case EventKind.InterstitialFailed: InterstitialFailedToShow?.Invoke(e.Placement); break;
            case EventKind.InterstitialClosed: InterstitialClosed?.Invoke(e.Placement); break;
            case EventKind.RewardedShown: RewardedVideoShown?.Invoke(); break;
            case EventKind.RewardedFailed: RewardedVideoFailedToShow?.Invoke(); break;
            case EventKind.RewardedCompleted: RewardedVideoCompleted?.Invoke(); break;
            case EventKind.RewardedClosed: RewardedVideoClosed?.Invoke(); break;
        }
    }

    private readonly record struct Pending(EventKind Kind, int Placement);
}
