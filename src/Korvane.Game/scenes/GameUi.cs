using Korvane.Game.Content;
using Korvane.Game.Frontend;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes;

/// <summary>
/// The game's interface: the platform's builder in the game's style, whose colours are the game's
/// one palette (<see cref="Palette"/>) by their use on screen, and the few pieces every screen
/// shares: the loading dialog, coin badges, notices, headers and stat bars.
/// </summary>
internal static class GameUi
{
    public static readonly Color Gold = Palette.BusYellow;
    public static readonly Color Orange = Palette.Orange;
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color Green = Palette.Green;
    public static readonly Color Red = Palette.Red;
    public static readonly Color Purple = Palette.Purple;
    public static readonly Color Cyan = Palette.GlowCyan;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color Ink = Palette.White;
    public static readonly Color Muted = Palette.Mist;
    public static readonly Color Night = Palette.Night;
    public static readonly Color PanelColor = Palette.PanelBlue;
    public static readonly Color PanelRim = Palette.PanelRim;
    public static readonly Color Inset = Palette.Well;
    public static readonly Color Slate = Palette.Slate;

    /// <summary>Panels over the 3D world in play: see-through, so the city stays in view.</summary>
    public static readonly Color HudPanel = Palette.Night.WithAlpha(0.84f);

    public static readonly Color ShadeColor = new(0.02f, 0.04f, 0.1f, 0.72f);

    public static readonly UiStyle Style = new()
    {
        Backdrop = Night,
        Panel = PanelColor,
        PanelRim = PanelRim,
        Inset = Inset,
        Shade = ShadeColor,
        Text = Ink,
        MutedText = Muted,
        Accent = Gold,
        Go = Green,
        Link = Cyan,
    };

    public static readonly UiBuilder Ui = new(Style);

    /// <summary>Makes <paramref name="go"/> inactive (built hidden until a component shows it).</summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The loading dialog every screen shows while the next scene loads: a shade over the whole
    /// window, a card with the title, an optional tip and the progress bar. Hidden until a load starts.
    /// </summary>
    public static (GameObject Dialog, Image Filler) LoadingDialog(GameObject canvas, string name, string? tip = null)
    {
        GameObject dialog = Ui.Shade(canvas, name, Night.WithAlpha(0.94f)).GameObject;
        Image card = Ui.Panel(dialog, "Card", At(0.5f, 0.5f, 0f, 0f, 620f, tip is null ? 230f : 270f));
        UiBuilder.Icon(card.GameObject, "Gear", At(0.5f, 1f, 0f, -48f, 54f, 54f), UiIcon.Gear, Gold).GameObject.AddComponent<UiPulse>();
        Ui.Label(card.GameObject, "Title", At(0.5f, 1f, 0f, -108f, 520f, 48f), "LOADING", 40f, Ink);
        if (tip is not null)
        {
            Ui.Label(card.GameObject, "Tip", At(0.5f, 0f, 0f, 100f, 560f, 28f), tip, 18f, Muted, weight: FontWeight.Regular);
        }

        Image filler = Ui.Bar(card.GameObject, "Track", At(0.5f, 0f, 0f, 52f, 520f, 30f), Gold, 4f);
        filler.GameObject.Name = "LoadingFiller";
        dialog.SetActive(false);
        return (dialog, filler);
    }

    /// <summary>A header strip across the top of a screen with a title.</summary>
    public static Text Header(GameObject canvas, string title)
    {
        Image strip = UiBuilder.Image(canvas, "Header", At(0.5f, 1f, 0f, -48f, 1280f, 96f), new Color(0.05f, 0.09f, 0.2f, 0.88f), blocks: true);
        UiBuilder.Image(strip.GameObject, "Accent", At(0.5f, 0f, 0f, 2f, 1280f, 4f), Gold);
        return Ui.Label(strip.GameObject, "Title", At(0.5f, 0.5f, 0f, 0f, 620f, 64f), title, 40f, Ink);
    }

    /// <summary>A pill with a coin icon and the coin total; returns its label.</summary>
    public static Text CoinBadge(GameObject parent, string name, float ax, float ay, float x, float y, float w = 220f)
    {
        Image pill = Ui.Panel(parent, name, At(ax, ay, x, y, w, 52f), Inset, 26f);
        pill.OutlineColor = Gold.WithAlpha(0.8f);
        UiBuilder.Icon(pill.GameObject, "CoinIcon", At(0f, 0.5f, 30f, 0f, 36f, 36f), UiIcon.Coin, Gold);
        return Ui.Label(pill.GameObject, "Coins", At(0.5f, 0.5f, 22f, 0f, w - 76f, 42f), "0", 28f, Gold);
    }

    /// <summary>A toast with an icon and a message, hidden until a component shows it.</summary>
    public static GameObject Notice(GameObject parent, string name, string message, Color color, float y, UiIcon icon = UiIcon.Cross)
    {
        Image card = Ui.Panel(parent, name, At(0.5f, 0.5f, 0f, y, 560f, 76f), color.Scaled(0.55f).WithAlpha(0.96f), 20f);
        card.OutlineColor = color;
        UiBuilder.Icon(card.GameObject, "Icon", At(0f, 0.5f, 40f, 0f, 34f, 34f), icon, Ink);
        Ui.Label(card.GameObject, "Message", At(0.5f, 0.5f, 22f, 0f, 470f, 56f), message, 24f, Ink);
        return Hidden(card.GameObject);
    }

    /// <summary>A stat bar with its caption: returns the filling image (fill amount 0..1).</summary>
    public static Image StatBar(GameObject parent, string name, string caption, Color color, float ax, float ay, float x, float y, float w)
    {
        GameObject row = UiBuilder.Node(parent, name, At(ax, ay, x, y, w, 30f));
        Ui.Label(row, "Caption", Pinned(new(0f, 0.5f), new(0f, 0.5f), System.Numerics.Vector2.Zero, new(110f, 26f)), caption, 18f, Muted, TextAlignment.MiddleLeft);
        return Ui.Bar(row, "Track", Pinned(new(1f, 0.5f), new(1f, 0.5f), System.Numerics.Vector2.Zero, new(w - 120f, 18f)), color);
    }

    public static ActionBinding Call(Component target, string operation) => new(target, operation);

    public static ActionBinding Call(Component target, string operation, int value) => ActionBinding.WithInt(target, operation, value);

    public static ActionBinding Call(Component target, string operation, string value) => ActionBinding.WithString(target, operation, value);

    /// <summary>A binding that shows or hides <paramref name="target"/> (panel switching, close buttons).</summary>
    public static ActionBinding Show(GameObject target, bool active) => ActionBinding.WithBool(target.GetComponent<ObjectSwitch>() ?? target.AddComponent<ObjectSwitch>(), nameof(ObjectSwitch.SetActive), active);
}
