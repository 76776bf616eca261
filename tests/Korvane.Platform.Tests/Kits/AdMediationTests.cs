/*
 * Checks the simulated ad SDK through its static AdMediation surface: loading, showing, closing,
 * and the overlay that an ad puts over the game. Most tests call Ready for an engine with the SDK
 * initialised, then Record to collect the events as text, then load, show and let engine time
 * pass. The order matters, since an ad can be shown only once its load has finished, and showing
 * too early raises a failure event. Expected event lists are compared whole, so an extra, missing
 * or misplaced event fails the test.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Kits;

public class AdMediationTests
{
    [Fact]
    public void An_ad_becomes_available_only_after_the_simulated_load_time()
    {
        using Engine engine = Ready(loadSeconds: 1f);

        AdMediation.LoadInterstitial();
        AdMediation.LoadRewardedVideo();
        // The load takes 1 s: at 0.9 s nothing may be ready, and at 0.9 + 0.15 = 1.05 s both must
        // be. The gaps on either side leave room for whole frames.
        engine.Seconds(0.9);
        Assert.False(AdMediation.IsInterstitialAvailable(1));
        Assert.False(AdMediation.IsRewardedVideoAvailable(0));

        engine.Seconds(0.15);
        Assert.True(AdMediation.IsInterstitialAvailable(1));
        Assert.True(AdMediation.IsRewardedVideoAvailable(0));
    }

    [Fact]
    public void Nothing_is_available_before_the_sdk_is_initialised_or_from_an_unfilled_placement()
    {
        using Engine engine = TestEngine.Create();
        // A load requested before Initialize must come to nothing, however long the engine runs
        // afterwards.
        AdMediation.LoadInterstitial();
        engine.Seconds(3);
        Assert.False(AdMediation.Exists);
        Assert.False(AdMediation.IsInterstitialAvailable(1));

        // With both times at zero, initialising and loading finish inside the calls, so the checks
        // below need no frame in between.
        AdMediation.Options.InitializeSeconds = 0f;
        AdMediation.Options.LoadSeconds = 0f;
        AdMediation.Initialize(consentGiven: true);
        // One load serves the placements together, yet a placement set not to fill stays empty: 1
        // is available and 6 is not.
        AdMediation.SetPlacementFill(6, fills: false);
        AdMediation.LoadInterstitial();
        Assert.True(AdMediation.IsInterstitialAvailable(1));
        Assert.False(AdMediation.IsInterstitialAvailable(6));
    }

    [Fact]
    public void An_interstitial_raises_shown_then_closed_by_itself_and_cannot_be_skipped_early()
    {
        using Engine engine = Ready();
        var events = Record();
        AdMediation.LoadInterstitial();

        AdMediation.ShowInterstitial(4);
        engine.Frames(1);
        Assert.Equal(AdKind.Interstitial, AdMediation.Showing);
        // Close obeys the skip delay and returns false this early, while ForceClose, used further
        // down, does not wait for it.
        Assert.False(AdMediation.Close());
        // Showing uses up the loaded ad, so the placement is empty again while the ad is still on
        // screen.
        Assert.False(AdMediation.IsInterstitialAvailable(4));

        engine.Seconds(5.1);
        Assert.Equal(AdKind.None, AdMediation.Showing);
        Assert.Equal(["interstitial shown 4", "interstitial closed 4"], events);
    }

    [Fact]
    public void An_interstitial_can_be_skipped_after_its_skip_delay()
    {
        using Engine engine = Ready();
        var events = Record();
        AdMediation.LoadInterstitial();
        AdMediation.ShowInterstitial(1);

        // Just past two seconds the skip button can be clicked, and the events are the same as for
        // an ad that ran out by itself.
        engine.Seconds(2.05);
        Assert.True(UiSystem.Of(engine).TryClick("AdSkipButton", out string error), error);
        engine.Frames(1);

        Assert.Equal(AdKind.None, AdMediation.Showing);
        Assert.Equal(["interstitial shown 1", "interstitial closed 1"], events);
    }

    /// <summary>
    /// A negative time means that nobody closes the video. At 4.9 s it is closed late in its run,
    /// which still must not count as completed.
    /// </summary>
    [Theory]
    [InlineData(-1.0, true)]
    [InlineData(1.0, false)]
    [InlineData(4.9, false)]
    public void A_rewarded_video_completes_only_when_it_runs_to_the_end(double closeAfter, bool completes)
    {
        using Engine engine = Ready();
        var events = Record();
        AdMediation.LoadRewardedVideo();
        AdMediation.ShowRewardedVideo(0);

        if (closeAfter >= 0)
        {
            engine.Seconds(closeAfter);
            Assert.True(UiSystem.Of(engine).TryClick("AdCloseButton", out string error), error);
        }

        // Long enough for a whole video. In the cases closed by hand it also proves that no
        // completed event turns up later.
        engine.Seconds(8);
        string[] expected = completes
            ? ["rewarded shown", "rewarded completed", "rewarded closed"]
            : ["rewarded shown", "rewarded closed"];
        Assert.Equal(expected, events);
        Assert.Equal(AdKind.None, AdMediation.Showing);
    }

    [Fact]
    public void Showing_with_nothing_loaded_fails_to_show_and_puts_nothing_up()
    {
        using Engine engine = Ready(loadSeconds: 2f);
        var events = Record();
        // Covers two ways of not being ready: the interstitial was never requested, and the video
        // was requested but needs 2 s to load.
        AdMediation.ShowInterstitial(2);
        AdMediation.LoadRewardedVideo();
        AdMediation.ShowRewardedVideo(0);
        engine.Frames(1);

        Assert.Equal(AdKind.None, AdMediation.Showing);
        Assert.Equal(["interstitial failed 2", "rewarded failed"], events);
    }

    [Fact]
    public void An_ad_plays_in_real_time_while_the_game_is_paused()
    {
        using Engine engine = Ready();
        var events = Record();
        AdMediation.LoadRewardedVideo();
        Time.TimeScale = 0f;
        AdMediation.ShowRewardedVideo(0);
        // 420 frames are seven seconds at sixty frames a second. With the time scale at zero, an
        // ad timed by game time would never reach its end.
        engine.Frames(60 * 7);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("rewarded completed", events);
    }

    [Fact]
    public void The_overlay_takes_the_pointer_from_the_game_behind_it()
    {
        using Engine engine = Ready();
        var behind = new GameObject("Menu");
        // A high sorting order for the game's own canvas, which the ad overlay still has to beat.
        behind.AddComponent<Canvas>(c => c.SortingOrder = 500);
        var play = new GameObject("Play", behind);
        play.AddComponent<UiRect>().Stretch();
        play.AddComponent<Image>();
        play.AddComponent<Button>();
        AdMediation.LoadInterstitial();
        var ui = UiSystem.Of(engine);
        var centre = new Vector2(640f, 360f);

        // No frame runs in this test, so the layout is brought up to date by hand before each hit
        // test. The first hit proves that the button really is under the point before the ad
        // covers it.
        ui.Layout();
        Assert.Same(play.GetComponent<Button>(), ui.HitTest(centre));
        AdMediation.ShowInterstitial(1);
        ui.Layout();
        UiElement? hit = ui.HitTest(centre);

        // A null hit would mean that the overlay is not catching the pointer at all, so having
        // missed the button is not enough.
        Assert.NotNull(hit);
        Assert.NotSame(behind, hit.Canvas?.GameObject);
        Assert.True(hit.Canvas!.SortingOrder > 500);
    }

    [Fact]
    public void Keyboard_shortcuts_of_the_game_behind_do_nothing_while_an_ad_is_up()
    {
        using Engine engine = Ready();
        var menu = new GameObject("Menu");
        menu.AddComponent<Canvas>();
        var go = new GameObject("Play", menu);
        go.AddComponent<UiRect>();
        go.AddComponent<Image>();
        Button play = go.AddComponent<Button>(b => b.Shortcut = Key.Enter);
        var input = engine.GetSystem<InputSystem>();
        AdMediation.LoadInterstitial();
        AdMediation.ShowInterstitial(1);

        input.InjectKey(Key.Enter, 0.05);
        engine.Frames(10);
        Assert.Equal(0, play.ClickCount);

        // The same key press has to work once the ad is gone. Without this half, a shortcut that
        // never worked would pass the test too.
        AdMediation.ForceClose();
        engine.Frames(1);
        input.InjectKey(Key.Enter, 0.05);
        engine.Frames(10);
        Assert.Equal(1, play.ClickCount);
    }

    [Fact]
    public void A_full_window_ad_survives_a_scene_switch_and_the_banner_does_not()
    {
        var scenes = new SceneCatalog().Add("A", _ => Empty()).Add("B", _ => Empty());
        using Engine engine = Ready(scenes);
        engine.Scenes.Load("A");
        engine.Frames(1);
        var events = Record();
        var banner = new AdBannerView();
        // Both ads start in scene A, so the switch to B acts on the two kinds under the same
        // conditions.
        AdMediation.ShowBanner(banner, 1);
        AdMediation.LoadRewardedVideo();
        AdMediation.ShowRewardedVideo(0);
        engine.Seconds(1);
        Assert.True(banner.IsVisible);

        engine.Scenes.Load("B");
        engine.Frames(1);
        Assert.Equal("B", engine.Scenes.Active.Name);
        Assert.Equal(AdKind.RewardedVideo, AdMediation.Showing);
        Assert.NotNull(GameObject.Find("AdRewardedVideo"));
        Assert.Null(GameObject.Find("AdBanner"));
        Assert.False(banner.IsVisible);

        // One second ran before the switch, and these six let the video finish. The single
        // "rewarded shown" proves that it carried on and did not start again.
        engine.Seconds(6);
        Assert.Equal(["rewarded shown", "rewarded completed", "rewarded closed"], events);
        Assert.Null(GameObject.Find("AdRewardedVideo"));
    }

    [Fact]
    public void A_banner_shows_a_strip_until_hidden()
    {
        using Engine engine = Ready();
        var banner = new AdBannerView();
        AdMediation.ShowBanner(banner, 1);
        engine.Frames(1);
        Assert.NotNull(GameObject.Find("AdBannerStrip"));

        AdMediation.HideBanner(banner);
        engine.Frames(1);
        Assert.Null(GameObject.Find("AdBannerStrip"));
        // The requests are compared in order, and the SDK start in Ready must not have added any.
        Assert.Equal([AdRequestKind.BannerShow, AdRequestKind.BannerHide], AdMediation.Requests.Select(r => r.Kind));
    }

    /// <summary>
    /// The options are set before Initialize, so the start already uses them. With the default of
    /// zero load seconds, an ad can be shown straight after its load call.
    /// </summary>
    private static Engine Ready(SceneCatalog? scenes = null, float loadSeconds = 0f)
    {
        Engine engine = TestEngine.Create(scenes);
        AdMediation.Options.InitializeSeconds = 0f;
        AdMediation.Options.LoadSeconds = loadSeconds;
        AdMediation.Initialize(consentGiven: true);
        engine.Frames(1);
        return engine;
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }

    /// <summary>
    /// All handlers write to one list, which keeps the order across both kinds of ad. Call it
    /// before the first show or load whose events matter, because earlier ones are not replayed.
    /// </summary>
    private static List<string> Record()
    {
        var events = new List<string>();
        AdMediation.InterstitialShown += p => events.Add($"interstitial shown {p}");
        AdMediation.InterstitialFailedToShow += p => events.Add($"interstitial failed {p}");
        AdMediation.InterstitialClosed += p => events.Add($"interstitial closed {p}");
        AdMediation.RewardedVideoShown += () => events.Add("rewarded shown");
        AdMediation.RewardedVideoFailedToShow += () => events.Add("rewarded failed");
        AdMediation.RewardedVideoCompleted += () => events.Add("rewarded completed");
        AdMediation.RewardedVideoClosed += () => events.Add("rewarded closed");
        return events;
    }
}
