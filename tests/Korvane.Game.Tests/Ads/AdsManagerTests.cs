/*
 * Checks how the ad manager turns requests from the game into calls on the ad mediation. Each test
 * builds an engine with AdsTestRig.Create, usually empties the request log, triggers one action
 * and compares what was logged or is showing. Some requests go straight to AdsManager and others
 * through the static Interstitials seam, which the manager fills while it lives.
 */
using Korvane.Game.Ads;
using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Ads;

// The gameplay's interstitial seam is one static for the process: these tests run one at a time.
[Collection(nameof(AdsManagerTests))]
public class AdsManagerTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 6)]
    [InlineData(3, 5)]
    [InlineData(4, 4)]
    public void An_interstitial_id_from_the_gameplay_shows_the_ad_of_its_placement(int id, int placement)
    {
        using Engine engine = AdsTestRig.Create();
        // Empties the log so that requests made during set-up do not count in the exact comparison
        // below.
        AdMediation.ClearRequests();

        Interstitials.Show(id);

        // The request must be logged at once, before any frame has run; the ad itself is looked
        // for one frame later.
        Assert.Equal([new AdRequest(AdRequestKind.InterstitialShow, placement)], AdMediation.Requests);
        engine.RunFrame(AdsTestRig.Frame);
        Assert.Equal(placement, AdMediation.ShowingPlacement);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Any_other_id_requests_nothing(int id)
    {
        using Engine engine = AdsTestRig.Create();
        AdMediation.ClearRequests();

        AdsManager.Instance!.ShowInterstitial(id);
        // Lets half a second pass so that a request made late would also be caught.
        engine.Seconds(0.5);

        Assert.Empty(AdMediation.Requests);
        Assert.Equal(AdKind.None, AdMediation.Showing);
    }

    [Theory]
    [InlineData(nameof(UIManager.Restart), 4)]
    [InlineData(nameof(UIManager.NextLevel), 5)]
    public void Restart_and_next_level_ask_for_the_success_and_failure_placements(string operation, int placement)
    {
        using Engine engine = AdsTestRig.Create();
        var ui = new GameObject("UI").AddComponent<UIManager>();
        engine.RunFrame(AdsTestRig.Frame);
        AdMediation.ClearRequests();

        // Calls the method by its name. Placements 4 and 5 are those that ids 4 and 3 lead to in
        // the first test.
        Messaging.Call(ui, operation, null);

        // Contains rather than an exact list, since the operation may log other requests as well.
        Assert.Contains(new AdRequest(AdRequestKind.InterstitialShow, placement), AdMediation.Requests);
    }

    [Fact]
    public void With_nothing_ready_an_interstitial_request_only_loads_and_each_shown_ad_loads_the_next()
    {
        using Engine engine = AdsTestRig.Create();
        // The ad loaded during set-up is ready for the first request. Its successor now needs a
        // full second, so the second request, about 0.1 seconds later, finds nothing.
        AdMediation.Options.LoadSeconds = 1f;
        AdMediation.ForceClose();
        engine.Seconds(0.1);
        Assert.True(AdMediation.IsInterstitialAvailable(1));
        AdMediation.ClearRequests();

        AdsManager.Instance!.ShowInterstitial(0);
        engine.Seconds(0.1);
        // The order counts: the ready ad is shown first, then the next one is loaded.
        Assert.Equal([AdRequestKind.InterstitialShow, AdRequestKind.InterstitialLoad], AdMediation.Requests.Select(r => r.Kind));

        AdMediation.ForceClose();
        AdMediation.ClearRequests();
        AdsManager.Instance.ShowInterstitial(0);
        engine.Seconds(0.1);
        // With no ad ready there must be no show request at all, just the load.
        Assert.Equal([AdRequestKind.InterstitialLoad], AdMediation.Requests.Select(r => r.Kind));
        Assert.Equal(AdKind.None, AdMediation.Showing);
    }

    [Fact]
    public void A_destroyed_manager_reads_as_absent_and_leaves_the_gameplay_seam()
    {
        using Engine engine = AdsTestRig.Create();
        AdsManager manager = AdsManager.Instance!;
        Assert.NotNull(Interstitials.Request);

        manager.GameObject.Destroy();
        // The frame lets the destruction take effect before its results are checked.
        engine.RunFrame(AdsTestRig.Frame);

        Assert.False(AdsManager.Instance.Exists());
        Assert.Null(Interstitials.Request);
        AdMediation.ClearRequests();
        // Id 4 is a valid one, so the empty log shows that the seam has no receiver, not that the
        // id was refused.
        Interstitials.Show(4);
        Assert.Empty(AdMediation.Requests);
    }

    [Fact]
    public void The_banner_shows_for_the_main_menu_placement()
    {
        using Engine engine = AdsTestRig.Create();
        AdsManager.Instance!.ShowBanner();
        Assert.True(AdsManager.Instance.bannerView!.IsVisible);
        Assert.Equal(1, AdsManager.Instance.bannerView.Placement);

        AdsManager.Instance.HideBanner();
        // Hiding keeps the view object and turns off its visibility, so it can still be read here.
        Assert.False(AdsManager.Instance.bannerView.IsVisible);
    }

    [Fact]
    public void Show_reward_video_uses_placement_one_or_asks_for_a_load()
    {
        using Engine engine = AdsTestRig.Create();
        AdMediation.ClearRequests();
        // A load of 20 seconds keeps the second video from being ready when it is asked for below.
        AdMediation.Options.LoadSeconds = 20f;
        AdsManager.Instance!.ShowRewardVideo(null);
        engine.WatchToTheEnd();
        Assert.Equal(new AdRequest(AdRequestKind.RewardedVideoShow, 1), AdMediation.Requests[0]);
        // The load request carries -1 where the show request carries its placement.
        Assert.Equal(new AdRequest(AdRequestKind.RewardedVideoLoad, -1), AdMediation.Requests[1]);

        AdMediation.ClearRequests();
        AdsManager.Instance.ShowRewardVideo(null);
        Assert.Equal([AdRequestKind.RewardedVideoLoad], AdMediation.Requests.Select(r => r.Kind));
    }
}
