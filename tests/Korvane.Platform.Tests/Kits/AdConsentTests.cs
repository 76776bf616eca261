/*
 * Drives the consent dialog from the player's side: each test starts an engine on a "Consent"
 * scene that holds one AdConsent, clicks buttons or injects keys, and reads the outcome from the
 * active scene, AdMediation and StoredSettings. Start builds that engine and puts a "Next" scene
 * behind the first, so arriving in "Next" is the sign that the dialog has finished. A settings
 * store passed to Start stands for what an earlier run remembered.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Kits;

public class AdConsentTests
{
    private static readonly ConsentWording Wording = new(
        "Before you play", "May ads be chosen for you?",
        "Privacy policy", ["One\n\nFirst page.", "Two\n\nSecond page.", "Three\n\nThird page."],
        "Terms", ["Terms\n\nPlay fair."]);

    /// <summary>
    /// Assert.Same compares references, so the dialog has to hand over this very instance and not
    /// an equal copy.
    /// </summary>
    private static readonly HouseAd House = new("GAME", "Its tagline.", "Play");

    [Fact]
    public void The_dialog_says_the_given_words_and_the_sdk_gets_the_given_house_ad()
    {
        using Engine engine = Start();
        Assert.Contains(GameObject.FindObjectsOfType<Text>(), t => t.Text == "May ads be chosen for you?");

        Assert.True(UiSystem.Of(engine).TryClick("Accept", out string error), error);
        engine.Seconds(0.5);
        Assert.Same(House, AdMediation.Options.HouseAd);
    }

    [Theory]
    [InlineData("Accept", true)]
    [InlineData("Decline", false)]
    public void An_answer_initialises_the_sdk_asks_for_the_first_ads_and_loads_the_next_scene(string answer, bool remembered)
    {
        using Engine engine = Start();
        Assert.Equal("Consent", engine.Scenes.Active.Name);
        Assert.False(AdMediation.Exists);

        Assert.True(UiSystem.Of(engine).TryClick(answer, out string error), error);
        engine.Seconds(0.5);

        Assert.Equal("Next", engine.Scenes.Active.Name);
        Assert.True(AdMediation.Exists);
        Assert.Equal(remembered, AdMediation.ConsentGiven);
        // A refusal leaves no key behind at all, so the presence of the key alone equals the
        // answer.
        Assert.Equal(remembered, StoredSettings.HasKey(AdConsent.ConsentKey));
        Assert.Contains(new AdRequest(AdRequestKind.InterstitialLoad, -1), AdMediation.Requests);
        Assert.Contains(new AdRequest(AdRequestKind.RewardedVideoLoad, -1), AdMediation.Requests);
    }

    [Fact]
    public void A_remembered_acceptance_skips_the_dialog()
    {
        var settings = SettingsStore.InMemory();
        // The key must be in the store before Start, which already runs the dialog's first two
        // frames.
        settings.SetInt(AdConsent.ConsentKey, 1);
        using Engine engine = Start(settings);

        Assert.False(UiSystem.Of(engine).TryClick("Accept", out _));
        engine.Seconds(0.5);
        Assert.Equal("Next", engine.Scenes.Active.Name);
        Assert.True(AdMediation.ConsentGiven);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    public void Enter_accepts_and_escape_declines(Key key, bool accepted)
    {
        using Engine engine = Start();
        engine.GetSystem<InputSystem>().InjectKey(key, 0.05);
        engine.Seconds(0.5);

        Assert.Equal("Next", engine.Scenes.Active.Name);
        // Any value but 1 counts as declined here, a missing key included.
        Assert.Equal(accepted, StoredSettings.GetInt(AdConsent.ConsentKey) == 1);
    }

    [Fact]
    public void The_privacy_policy_pages_through_in_the_game_and_back_to_the_question()
    {
        using Engine engine = Start();
        var ui = UiSystem.Of(engine);
        var consent = GameObject.FindObjectOfType<AdConsent>()!;

        Assert.True(ui.TryClick("Privacy policy", out string error), error);
        engine.Frames(1);
        Assert.Equal(AdConsent.Stage.ReadingPage, consent.CurrentStage);
        Assert.False(ui.TryClick("Previous", out _));
        // Page 0 is already open, so the loop starts at 1: three pages take two clicks and end at
        // index 2. No frame runs between clicks, so each click must turn the page at once.
        for (int i = 1; i < consent.PageCount; i++)
        {
            Assert.True(ui.TryClick("Next", out error), error);
        }

        Assert.Equal(3, consent.PageCount);
        Assert.Equal(consent.PageCount - 1, consent.PageIndex);
        Assert.False(ui.TryClick("Next", out _));
        Assert.False(ui.TryClick("Accept", out _));

        Assert.True(ui.TryClick("Back", out error), error);
        // A full second passes to show that going back is not taken for an answer and the scene
        // stays.
        engine.Seconds(1);
        Assert.Equal(AdConsent.Stage.Asking, consent.CurrentStage);
        Assert.Equal("Consent", engine.Scenes.Active.Name);
        Assert.True(ui.TryClick("Terms", out error), error);
    }

    private static Engine Start(SettingsStore? settings = null)
    {
        var scenes = new SceneCatalog()
            .Add("Consent", _ => Build(() => new GameObject("Consent").AddComponent<AdConsent>(c =>
            {
                c.wording = Wording;
                c.houseAd = House;
            })))
            .Add("Next", _ => Build(() => { }));
        var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = scenes, Settings = settings });
        // Set before the scene loads, because a remembered acceptance starts the SDK without
        // waiting for a click. The tests then wait 0.5 s, longer than these 0.2 s.
        AdMediation.Options.InitializeSeconds = 0.2f;
        engine.Scenes.Load(0);
        engine.Frames(2);
        return engine;
    }

    /// <summary>
    /// An iterator body runs only when it is enumerated, so the objects are built then and not when
    /// the catalog calls the delegate.
    /// </summary>
    private static IEnumerable<float> Build(Action build)
    {
        build();
        yield return 1f;
    }
}
