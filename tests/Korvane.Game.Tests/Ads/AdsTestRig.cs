/*
 * Builds the engine that the ad tests run on and moves its time forward in fixed frames. Create
 * sets up scenes, ad mediation and, if wanted, the manager, in that order; Seconds and
 * WatchToTheEnd then run frames on the engine it returned.
 */
using Korvane.Game.Ads;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Ads;

/// <summary>A headless engine with the ad SDK initialised (no start-up or load time) and an ad manager.</summary>
internal static class AdsTestRig
{
    public const double Frame = 1.0 / 60.0;

    public static Engine Create(bool withManager = true)
    {
        var scenes = new SceneCatalog()
            .Add("Shop", _ => Empty())
            .Add("GamePlay", _ => Empty())
            .Add("MainMenu", _ => Empty());
        // Rethrowing makes an exception inside a component fail the test.
        var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes });
        engine.Scenes.Load("Shop");
        engine.RunFrame(Frame);
        // The options are static and some tests lengthen the load time, so they are set back here,
        // before Initialize.
        AdMediation.Options.InitializeSeconds = 0f;
        AdMediation.Options.LoadSeconds = 0f;
        AdMediation.Initialize(consentGiven: true);
        if (withManager)
        {
            new GameObject("Ads").AddComponent<AdsManager>();
        }

        engine.RunFrame(Frame);
        return engine;
    }

    public static void Seconds(this Engine engine, double seconds)
    {
        // Rounds up to whole frames, so 0.02 seconds, or 1.2 frames, runs two.
        for (int i = 0; i < (int)Math.Ceiling(seconds / Frame); i++)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>Lets the video on the screen run to its end and close.</summary>
    public static void WatchToTheEnd(this Engine engine)
    {
        AdMediationOptions o = AdMediation.Options;
        // The extra 0.2 seconds covers the frames needed to start and close; the check after it
        // fails if a video is still up.
        engine.Seconds(o.RewardedVideoSeconds + o.RewardedEndCardSeconds + 0.2);
        Assert.Equal(AdKind.None, AdMediation.Showing);
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }
}
