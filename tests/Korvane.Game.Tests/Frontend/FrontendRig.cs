/*
 * Builds and steps the engine for the frontend tests. Create registers the scenes, keeps settings
 * in memory and starts the ad service; Enter then loads a scene and Frames or Seconds advance it
 * at a fixed 1/60 s. Time moves only when a test runs frames, so waits are exact and repeatable.
 */
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Frontend;

/// <summary>A headless engine with the real menu scenes, stand-ins for the gameplay scene, and the ad SDK ready at once.</summary>
internal static class FrontendRig
{
    public const double Frame = 1.0 / 60.0;

    public static Engine Create(bool adsFill = true)
    {
        var scenes = new SceneCatalog()
            .Add("Empty", _ => Empty())
            .Add(MainMenuScene.Name, MainMenuScene.Build)
            .Add(BusSelectionScene.Name, BusSelectionScene.Build)
            .Add(LevelSelectionScene.Name, LevelSelectionScene.Build)
            .Add("GamePlay", _ => Empty());
        var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes, Settings = SettingsStore.InMemory() });
        engine.RunFrame(Frame);
        // The ad delays are set to zero before Initialize, so the single frame after it is enough.
        // With adsFill false, requests for a video find none.
        AdMediation.Options.InitializeSeconds = 0f;
        AdMediation.Options.LoadSeconds = 0f;
        AdMediation.Options.Fill = adsFill;
        AdMediation.Initialize(consentGiven: true);
        engine.RunFrame(Frame);
        return engine;
    }

    /// <summary>Loads a scene and runs until its components had their first frame.</summary>
    public static void Enter(this Engine engine, string scene)
    {
        engine.Scenes.Load(scene);
        engine.Frames(3);
    }

    public static void Frames(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames. The tiny subtraction keeps a division that lands just above a
    /// whole number, such as 60.0000000001, from costing an extra frame.
    /// </summary>
    public static void Seconds(this Engine engine, double seconds) => engine.Frames((int)Math.Ceiling((seconds / Frame) - 1e-9));

    public static T Find<T>()
        where T : Component => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");

    public static void WatchToTheEnd(this Engine engine)
    {
        AdMediationOptions o = AdMediation.Options;
        // The added 0.3 s gives the reward and the closing of the ad time to arrive.
        engine.Seconds(o.RewardedVideoSeconds + o.RewardedEndCardSeconds + 0.3);
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }
}
