/*
 * Builds the gallery's sample interface: a canvas with a rounded panel in its top right corner,
 * filled from top to bottom with buttons, a dial, a bar, icons, a slider, a toggle and text that
 * wraps or shrinks. Build creates the whole tree in one call. The click component comes first
 * because the button and toggle bindings point at it, and GalleryWidgets comes last because it
 * takes references to widgets already built. The public rectangles are computed from the same
 * constants as the layout, so they follow when a constant changes.
 */
using System.Numerics;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gallery;

/// <summary>
/// The gallery's widget panel in the top right corner: every interface widget once, in the menus'
/// palette. Positions inside the panel are measured from its top left corner, in reference units.
/// </summary>
public static class GalleryPanel
{
    /// <summary>The panel's rectangle on a 1280×720 window (left, top, width, height in pixels).</summary>
    public static readonly ScreenRect ReferenceRect = new(Canvas.ReferenceWidth - Margin - Width, Margin, Width, Height);

    /// <summary>Where the "Play" button sits on a 1280×720 window.</summary>
    public static readonly ScreenRect PlayButtonRect = new(ReferenceRect.X + Pad, ReferenceRect.Y + ButtonTop, PlayWidth, ButtonHeight);

    private const float Margin = 20f;
    private const float Width = 350f;
    private const float Height = 528f;
    private const float Pad = 18f;
    /// <summary>
    /// Usable width between the side paddings: 350 - 2 × 18 = 314. Rows that span the panel
    /// subtract their fixed parts from this, so they follow a change of Width or Pad.
    /// </summary>
    private const float Inner = Width - (2f * Pad);
    /// <summary>
    /// Distance down from the panel's top. Build negates it because Y points up there, while
    /// PlayButtonRect adds it because screen rectangles count downwards.
    /// </summary>
    private const float ButtonTop = 90f;
    private const float ButtonHeight = 54f;
    private const float PlayWidth = 176f;

    /// <summary>
    /// Rows sit at fixed distances from the panel's top, so making one taller means moving those
    /// below it and checking Height: the last box ends at 484 + 30 = 514 of 528. Without sparks the
    /// panel is the same, and Play only clicks.
    /// </summary>
    public static GameObject Build(ParticleSystem? sparks)
    {
        var canvas = UiBuilder.Canvas("Gallery interface");
        // A soft drop shadow lifts the panel off the scene.
        Ui.Panel(canvas, "Widget panel shadow", At(1f, 1f, -Margin + 2f, -Margin - 6f, Width, Height), new Color(0.01f, 0.03f, 0.08f, 0.35f), radius: 26f, rim: false)
            .RaycastTarget = false;
        // Anchored to the canvas's top right corner, so the margins are negative. At the reference
        // width the left edge is 1280 - 20 - 350 = 910, which is what ReferenceRect gives.
        Image panel = Ui.Panel(canvas, "Widget panel", At(1f, 1f, -Margin, -Margin, Width, Height), radius: 24f);
        GameObject p = panel.GameObject;

        p.AddComponent<AudioSource>(a =>
        {
            // Keeps the source silent when the panel appears; sound is left to the click bindings.
            a.PlayOnAwake = false;
            a.Volume = 0.8f;
        });
        var clicks = p.AddComponent<GalleryClickSound>(c => c.Clip = GameSounds.Get("Click"));

        // Title and subtitle over a thin divider.
        UiBuilder.Icon(p, "Title icon", At(0f, 1f, Pad, -18f, 30f, 30f), UiIcon.Gear, GameUi.Gold);
        // Starts 40 units in, past the 30 unit icon and a gap of 10, and gives up the same 40 in
        // width so it still ends at the inner right edge.
        Ui.Label(p, "Title", At(0f, 1f, Pad + 40f, -14f, Inner - 40f, 36f), "Interface kit", 26f, GameUi.Ink, TextAlignment.MiddleLeft);
        Ui.Label(p, "Subtitle", At(0f, 1f, Pad + 40f, -48f, Inner - 40f, 20f), "Every widget, one palette", 15f, GameUi.Muted, TextAlignment.MiddleLeft, FontWeight.Regular, shadow: false);
        Rule(p, 76f);

        // A live button with a key cap and a disabled one.
        var onPlay = new List<ActionBinding> { new(clicks, nameof(GalleryClickSound.PlayClick)) };
        // The particle system is optional, and a binding needs a target, so the second action is
        // added only when there is one.
        if (sparks is not null)
        {
            onPlay.Add(new ActionBinding(sparks, nameof(ParticleSystem.Play)));
        }

        Ui.Button(p, "Play", At(0f, 1f, Pad, -ButtonTop, PlayWidth, ButtonHeight), "Play", GameUi.Green, Key.Enter, UiIcon.Play, [.. onPlay]);
        // Takes what is left of the row after Play and a gap of 12: 314 - 176 - 12 = 126 units.
        Button locked = Ui.Button(p, "Locked", At(0f, 1f, Pad + PlayWidth + 12f, -ButtonTop, Inner - PlayWidth - 12f, ButtonHeight), "Locked", GameUi.Purple, Key.None, UiIcon.Lock, new ActionBinding(clicks, nameof(GalleryClickSound.PlayClick)));
        locked.Interactable = false;

        // A radial dial and a horizontal bar, both filling over time.
        const float fillTop = 162f;
        Image dialBack = Place(p, "Dial", 0f, fillTop, 78f, 78f).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = GameUi.Inset;
            i.OutlineColor = GameUi.PanelRim;
            i.OutlineWidth = 3f;
        });
        // Inset 7 on each side, the 78 unit dial leaves a 64 unit disc. The hub, inset 17, covers
        // its middle 44 units, so the sweep shows as a ring 10 units wide.
        Image dial = UiBuilder.Node(dialBack.GameObject, "Dial fill", Fill(7f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = GameUi.Gold;
            i.FillMethod = FillMethod.Radial;
            i.Origin = FillOrigin.Top;
            i.RaycastTarget = false;
        });
        UiBuilder.Node(dialBack.GameObject, "Dial hub", Fill(17f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = GameUi.PanelColor;
            i.Icon = UiIcon.Lightning;
            i.IconColor = GameUi.Gold;
            i.IconScale = 0.62f;
            i.RaycastTarget = false;
        });

        const float barLeft = 96f;
        // Labels are positioned with At directly, so Pad and the minus sign are written out here;
        // Place adds both itself.
        Ui.Label(p, "Bar caption", At(0f, 1f, Pad + barLeft, -(fillTop + 8f), 110f, 24f), "Boost", 17f, GameUi.Muted, TextAlignment.MiddleLeft, shadow: false);
        Text barValue = Ui.Label(p, "Bar value", At(0f, 1f, Pad + Inner - 80f, -(fillTop + 8f), 80f, 24f), "0%", 17f, GameUi.Ink, TextAlignment.MiddleRight);
        GameObject track = Place(p, "Bar track", barLeft, fillTop + 40f, Inner - barLeft, 22f);
        track.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            // Half the track's height of 22, which makes the ends round. The fill is inset 4 on
            // each side, so it is 14 high and uses 7 for the same reason.
            i.CornerRadius = 11f;
            i.Color = GameUi.Inset;
            i.OutlineColor = GameUi.PanelRim.WithAlpha(0.8f);
            i.OutlineWidth = 2f;
        });
        Image bar = UiBuilder.Node(track, "Bar fill", Fill(4f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 7f;
            i.Color = GameUi.Orange;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });

        // A row of icons drawn in code, each on its own tile.
        (UiIcon Icon, Color Color)[] icons =
        [
            (UiIcon.Star, GameUi.Gold), (UiIcon.Heart, GameUi.Red), (UiIcon.Coin, GameUi.Gold), (UiIcon.Trophy, GameUi.Orange),
            (UiIcon.Gear, GameUi.Ink), (UiIcon.SoundOn, Color.FromHex("#6EC6FF")), (UiIcon.Crosshair, GameUi.Green),
        ];
        const float tile = 38f;
        // Spreads the spare width between the tiles: (314 - 7 × 38) / 6 = 8. The last tile then
        // starts at 6 × 46 = 276 and ends at 314, the inner edge. At least two icons are needed,
        // or the divisor is zero.
        float gap = (Inner - (icons.Length * tile)) / (icons.Length - 1);
        for (int i = 0; i < icons.Length; i++)
        {
            var (icon, color) = icons[i];
            Place(p, $"Icon {icon}", i * (tile + gap), 258f, tile, tile).AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.RoundedRectangle;
                img.CornerRadius = 10f;
                img.Color = GameUi.Inset;
                img.OutlineColor = GameUi.PanelRim.WithAlpha(0.7f);
                img.OutlineWidth = 2f;
                img.Icon = icon;
                img.IconColor = color;
                img.IconScale = 0.62f;
                img.RaycastTarget = false;
            });
        }

        // A slider with its value, and a toggle with its caption.
        Ui.Label(p, "Slider caption", At(0f, 1f, Pad, -312f, 84f, 30f), "Volume", 18f, GameUi.Ink, TextAlignment.MiddleLeft, shadow: false);
        // Leaves 86 units for the caption and 62 for the value, so the slider is 166 wide. Its
        // starting value of 0.7 and the "70%" label are set separately and should be changed
        // together.
        Slider slider = Place(p, "Volume slider", 86f, 310f, Inner - 86f - 62f, 34f).AddComponent<Slider>(s =>
        {
            s.Value = 0.7f;
            s.TrackColor = GameUi.Inset;
            s.FillColor = Color.FromHex("#3D9BFF");
            s.KnobColor = GameUi.Ink;
        });
        Text sliderValue = Ui.Label(p, "Slider value", At(0f, 1f, Pad + Inner - 56f, -312f, 56f, 30f), "70%", 18f, GameUi.Ink, TextAlignment.MiddleRight, shadow: false);

        Place(p, "Music toggle", 0f, 356f, 30f, 30f).AddComponent<Toggle>(t =>
        {
            t.IsOn = true;
            t.BoxColor = GameUi.Inset;
            t.CheckColor = GameUi.Green;
            t.OnValueChanged.Add(new ActionBinding(clicks, nameof(GalleryClickSound.PlayClick)));
        });
        Ui.Label(p, "Toggle caption", At(0f, 1f, Pad + 42f, -356f, 120f, 30f), "Music", 18f, GameUi.Ink, TextAlignment.MiddleLeft, shadow: false);

        // A wrapped paragraph in an inset box.
        GameObject note = Place(p, "Paragraph box", 0f, 400f, Inner, 76f);
        note.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 12f;
            i.Color = GameUi.Inset;
            i.RaycastTarget = false;
        });
        UiBuilder.Node(note, "Paragraph", Fill(10f)).AddComponent<Text>(t =>
        {
            t.Text = "Long lines wrap at spaces to stay inside their box, and a label that is too long shrinks instead of spilling over.";
            t.FontSize = 15f;
            t.Weight = FontWeight.Regular;
            t.Color = GameUi.Muted;
            t.Alignment = TextAlignment.UpperLeft;
            t.Wrap = true;
            // Works together with wrapping: the text breaks into lines first, and its size may
            // drop from 15 to no less than 10 if they do not fit the 294 by 56 units inside the
            // box.
            t.BestFit = true;
            t.MinSize = 10f;
        });

        // A label far too long for its box, shrunk to fit.
        Ui.Label(p, "Fit caption", At(0f, 1f, Pad, -486f, 40f, 28f), "Fit", 16f, GameUi.Muted, TextAlignment.MiddleLeft, shadow: false);
        GameObject fitBox = Place(p, "Fit box", 44f, 484f, Inner - 44f, 30f);
        fitBox.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 10f;
            i.Color = GameUi.Inset;
            i.OutlineColor = GameUi.Gold.WithAlpha(0.6f);
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });
        // The inset leaves 258 by 18 units for 48 characters, under 5.4 units each, so size 22
        // cannot fit and the shrinking is visible.
        Ui.Label(fitBox, "Fit label", Fill(6f), "This caption is much too long for its little box", 22f, GameUi.Cream);

        // Hands over the parts that change after building. The bar's "0%" and the slider's "70%"
        // are only starting texts.
        p.AddComponent<GalleryWidgets>(w =>
        {
            w.Dial = dial;
            w.Bar = bar;
            w.BarValue = barValue;
            w.Slider = slider;
            w.SliderValue = sliderValue;
        });
        // Returns the canvas rather than the panel, because the shadow is the panel's sibling;
        // hiding or removing the result takes both.
        return canvas;
    }

    /// <summary>A child placed by its top left corner, <paramref name="x"/> from the panel's inner left edge and <paramref name="y"/> down from its top.</summary>
    private static GameObject Place(GameObject panel, string name, float x, float y, float w, float h)
        => UiBuilder.Node(panel, name, At(0f, 1f, Pad + x, -y, w, h));

    /// <summary>
    /// Draws a divider 2 units high across the inner width, y units below the panel's top. At 76 it
    /// falls between the subtitle, which ends at 68, and the buttons at 90.
    /// </summary>
    private static void Rule(GameObject panel, float y)
        => Place(panel, "Rule", 0f, y, Inner, 2f).AddComponent<Image>(i =>
        {
            i.Color = GameUi.PanelRim.WithAlpha(0.6f);
            i.RaycastTarget = false;
        });
}
