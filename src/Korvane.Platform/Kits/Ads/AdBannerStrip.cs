/*
 * Builds the banner as a canvas of its own and keeps hold of its root object, the one reference
 * that tells whether a strip is up. Show creates the tree, Hide destroys it, and Forget only drops
 * the reference, for a scene switch that has already taken the objects. AdMediationSystem owns the
 * instance and chooses between Hide and Forget.
 */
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
        // A repeated call keeps the strip that is up, so a style or house ad assigned since then
        // appears only after Hide or Forget and another Show.
        if (_root.Exists())
        {
            return;
        }

        var ui = new UiBuilder(options.Style);
        GameObject root = UiBuilder.Canvas("AdBanner", SortingOrder);
        _root = root;
        Image strip = UiBuilder.Image(root, "AdBannerStrip", UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640f, 56f)), ui.Style.Panel, radius: 10f, blocks: true);
        strip.OutlineColor = ui.Style.PanelRim;
        strip.OutlineWidth = 2f;
        GameObject s = strip.GameObject;
        UiBuilder.Node(s, "AdBannerArt", UiPlace.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(80f, 46f)))
            .AddComponent<HouseAdArt>(a => a.Style = HouseAdStyle.Banner);
        // The pieces share the 640 units from left to right: art 6 to 86, title 100 to 270,
        // tagline 270 to 570, badge 586 to 630. Widening one means moving its neighbours.
        if (options.HouseAd.HasWords)
        {
            ui.Label(s, "AdBannerTitle", UiPlace.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(170f, 40f)), options.HouseAd.Title, 30f, ui.Style.Accent, TextAlignment.MiddleLeft);
            ui.Label(s, "AdBannerTagline", UiPlace.Pinned(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(300f, 36f)), options.HouseAd.Tagline, 20f, ui.Style.Text, TextAlignment.MiddleLeft, FontWeight.Regular);
        }

        Image badge = UiBuilder.Image(s, "AdBadge", UiPlace.Pinned(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(44f, 26f)), ui.Style.Accent, radius: 6f);
        ui.Label(badge.GameObject, "Label", UiPlace.Fill(2f), "Ad", 18f, ui.Style.Backdrop);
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
