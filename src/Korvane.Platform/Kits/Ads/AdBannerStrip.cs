using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Ads;

/// <summary>The banner's strip: 640×56 reference units at the bottom centre of the window, above the menus.</summary>
internal sealed class AdBannerStrip
{
    public const int SortingOrder = 31000;

    private GameObject? _root;

    public bool IsShown => _root.Exists();

    public void Show(AdMediationOptions options)
    {
        if (_root.Exists())
        {
            return;
        }

        GameObject root = AdUi.Canvas("AdBanner", SortingOrder);
        _root = root;
        Image strip = AdUi.Box(root, "AdBannerStrip", AdUi.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640f, 56f)), AdUi.Panel, radius: 10f, blocks: true);
        strip.OutlineColor = AdUi.PanelLine;
        strip.OutlineWidth = 2f;
        GameObject s = strip.GameObject;
        AdUi.Node(s, "AdBannerArt", AdUi.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(80f, 46f)))
            .AddComponent<HouseAdArt>(a => a.Style = HouseAdStyle.Banner);
        if (options.HouseAd.HasWords)
        {
            AdUi.Label(s, "AdBannerTitle", AdUi.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(170f, 40f)), options.HouseAd.Title, 30f, AdUi.Accent, TextAlignment.MiddleLeft);
            AdUi.Label(s, "AdBannerTagline", AdUi.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(300f, 36f)), options.HouseAd.Tagline, 20f, AdUi.Text, TextAlignment.MiddleLeft, FontWeight.Regular);
        }

        Image badge = AdUi.Box(s, "AdBadge", AdUi.Pinned(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(44f, 26f)), AdUi.Accent, radius: 6f);
        AdUi.Label(badge.GameObject, "Label", AdUi.Fill(2f), "Ad", 18f, AdUi.Ink);
    }

    public void Hide()
    {
        if (_root.Exists())
        {
            _root.Destroy();
        }

        _root = null;
    }

    /// <summary>The strip went with its scene.</summary>
    public void Forget() => _root = null;
}
