using Korvane.Game.Ads;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>Build index 0: the ad SDK's consent step, which initialises the SDKs and moves on to the splash.</summary>
internal static class ConsentScene
{
    public const string Name = "Consent";

    public static IEnumerable<float> Build(Scene scene)
    {
        new GameObject("Consent").AddComponent<AdConsent>(c =>
        {
            c.nextScene = 1;
            c.wording = ConsentTexts.Wording;
            c.houseAd = ConsentTexts.HouseAd;
            c.style = GameUi.Style;
        });
        yield return 1f;
    }
}
