using System.Numerics;
using Korvane.Game.Frontend;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Frontend;

/// <summary>
/// The menus' shared look: one palette, rounded panels with a rim, chunky buttons with a code-drawn
/// icon and a key cap, labels that shrink to fit their box, stat bars, coin badges, toasts and the
/// loading dialog. Positions are in the canvas's 1280×720 reference units, anchors 0..1, Y up.
/// </summary>
internal static class MenuKit
{
    public static readonly Color Night = Color.FromHex("#0E1830");
    public static readonly Color PanelColor = Color.FromHex("#18284A");
    public static readonly Color PanelRim = Color.FromHex("#3C5FA0");
    public static readonly Color Inset = Color.FromHex("#0F1B36");
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color Blue = Color.FromHex("#2F7BEA");
    public static readonly Color Green = Color.FromHex("#2FB457");
    public static readonly Color Red = Color.FromHex("#E8322C");
    public static readonly Color Purple = Color.FromHex("#8A3FD1");
    public static readonly Color Ink = Color.FromHex("#F4F6FB");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Muted = Color.FromHex("#9DB0D6");
    public static readonly Color ShadeColor = new(0.02f, 0.04f, 0.1f, 0.72f);

    /// <summary>A canvas that fits the 1280×720 design inside any window.</summary>
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        return go;
    }

    /// <summary>An empty rectangle anchored at (<paramref name="ax"/>, <paramref name="ay"/>) of its parent, pivot on the anchor.</summary>
    public static GameObject Box(GameObject parent, string name, float ax, float ay, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>(r => r.At(ax, ay, x, y, w, h));
        return go;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="margin"/>.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>(r => r.Stretch(margin));
        return go;
    }

    /// <summary>A full-window shade that also keeps clicks from reaching what is behind it.</summary>
    public static Image Shade(GameObject parent, string name, Color color)
    {
        GameObject go = Fill(parent, name);
        return go.AddComponent<Image>(i => i.Color = color);
    }

    public static Image Panel(GameObject parent, string name, float ax, float ay, float x, float y, float w, float h, Color? color = null, float radius = 22f, bool rim = true)
    {
        GameObject go = Box(parent, name, ax, ay, x, y, w, h);
        return go.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = radius;
            i.Color = color ?? PanelColor;
            i.OutlineColor = rim ? PanelRim : Color.Clear;
            i.OutlineWidth = rim ? 3f : 0f;
        });
    }

    /// <summary>A label that shrinks (down to a third of its size) instead of overflowing its box.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Color color, float ax, float ay, float x, float y, float w, float h, TextAlignment align = TextAlignment.MiddleCenter, FontWeight weight = FontWeight.Bold, bool shadow = true)
    {
        GameObject go = Box(parent, name, ax, ay, x, y, w, h);
        return go.AddComponent<Text>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.Weight = weight;
            t.BestFit = true;
            t.MinSize = MathF.Max(8f, size / 3f);
            t.Wrap = false;
            t.Effect = shadow ? TextEffect.Shadow : TextEffect.None;
            t.EffectColor = new Color(0f, 0f, 0.05f, 0.55f);
            t.EffectDistance = MathF.Max(1.5f, size / 14f);
        });
    }

    /// <summary>A text label filling its parent (for button captions and badges).</summary>
    public static Text FillLabel(GameObject parent, string name, string text, float size, Color color, float inset = 8f)
    {
        GameObject go = Fill(parent, name, inset);
        return go.AddComponent<Text>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.BestFit = true;
            t.MinSize = MathF.Max(8f, size / 3f);
            t.Wrap = false;
            t.Effect = TextEffect.Shadow;
            t.EffectColor = new Color(0f, 0f, 0.05f, 0.5f);
            t.EffectDistance = MathF.Max(1.5f, size / 14f);
        });
    }

    public static Image Icon(GameObject parent, string name, UiIcon icon, Color color, float ax, float ay, float x, float y, float size)
    {
        GameObject go = Box(parent, name, ax, ay, x, y, size, size);
        return go.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.Icon = icon;
            i.IconColor = color;
            i.IconScale = 1f;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// A rounded button with a darker rim, an optional icon at its left, a caption and a key cap.
    /// Its clicks run <paramref name="onClick"/> in order.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Color color, Key shortcut, float ax, float ay, float x, float y, float w, float h, UiIcon icon = UiIcon.None, params ActionBinding[] onClick)
    {
        GameObject go = Box(parent, name, ax, ay, x, y, w, h);
        go.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = MathF.Min(20f, h * 0.32f);
            i.Color = color;
            i.OutlineColor = color.Scaled(0.6f).WithAlpha(1f);
            i.OutlineWidth = 3f;
        });
        Button button = go.AddComponent<Button>(b =>
        {
            b.Shortcut = shortcut;
            b.OnClick.AddRange(onClick);
            b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
            b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        });

        // A lighter band on the upper half gives the face some depth.
        GameObject gloss = Box(go, "Gloss", 0.5f, 1f, 0f, -5f, w - 14f, (h * 0.42f) - 4f);
        gloss.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = MathF.Min(14f, h * 0.2f);
            i.Color = new Color(1f, 1f, 1f, 0.16f);
            i.RaycastTarget = false;
        });

        float iconSize = icon == UiIcon.None ? 0f : MathF.Min(h * 0.52f, 40f);
        if (icon != UiIcon.None)
        {
            float left = caption.Length == 0 && w <= h * 1.5f ? 0f : (-w * 0.5f) + 14f + (iconSize * 0.5f);
            Icon(go, "Icon", icon, Ink, 0.5f, 0.5f, left, 0f, iconSize);
        }

        if (caption.Length > 0)
        {
            float capLeft = icon == UiIcon.None ? 0f : iconSize + 10f;
            GameObject cap = Box(go, "Caption", 0.5f, 0.5f, capLeft * 0.5f, 0f, w - capLeft - 34f, h - 10f);
            cap.AddComponent<Text>(t =>
            {
                t.Text = caption;
                t.FontSize = MathF.Min(30f, h * 0.44f);
                t.Color = Ink;
                t.BestFit = true;
                t.MinSize = 9f;
                t.Wrap = false;
                t.Effect = TextEffect.Shadow;
                t.EffectColor = new Color(0f, 0f, 0.05f, 0.5f);
                t.EffectDistance = 2f;
            });
        }

        return button;
    }

    /// <summary>A stat bar with its caption: returns the filling image (fill amount 0..1).</summary>
    public static Image StatBar(GameObject parent, string name, string caption, Color color, float ax, float ay, float x, float y, float w)
    {
        GameObject row = Box(parent, name, ax, ay, x, y, w, 30f);
        Label(row, "Caption", caption, 18f, Muted, 0f, 0.5f, 0f, 0f, 110f, 26f, TextAlignment.MiddleLeft).GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        GameObject track = Box(row, "Track", 1f, 0.5f, 0f, 0f, w - 120f, 18f);
        track.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        track.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 9f;
            i.Color = Inset;
            i.OutlineColor = PanelRim.WithAlpha(0.7f);
            i.OutlineWidth = 2f;
        });
        GameObject fill = Fill(track, "Fill", 3f);
        return fill.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 6f;
            i.Color = color;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A pill with a coin icon and the coin total; returns its label.</summary>
    public static Text CoinBadge(GameObject parent, string name, float ax, float ay, float x, float y, float w = 220f)
    {
        Image pill = Panel(parent, name, ax, ay, x, y, w, 52f, Inset, 26f);
        pill.OutlineColor = Gold.WithAlpha(0.8f);
        Icon(pill.GameObject, "CoinIcon", UiIcon.Coin, Gold, 0f, 0.5f, 30f, 0f, 36f);
        return Label(pill.GameObject, "Coins", "0", 28f, Gold, 0.5f, 0.5f, 22f, 0f, w - 76f, 42f);
    }

    /// <summary>A toast with an icon and a message, hidden until a component shows it.</summary>
    public static GameObject Notice(GameObject parent, string name, string message, Color color, float y, UiIcon icon = UiIcon.Cross)
    {
        Image card = Panel(parent, name, 0.5f, 0.5f, 0f, y, 560f, 76f, color.Scaled(0.55f).WithAlpha(0.96f), 20f);
        card.OutlineColor = color;
        Icon(card.GameObject, "Icon", icon, Ink, 0f, 0.5f, 40f, 0f, 34f);
        Label(card.GameObject, "Message", message, 24f, Ink, 0.5f, 0.5f, 22f, 0f, 470f, 56f);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// The loading dialog every menu shows while the next scene loads: a shade over the whole window,
    /// a card with the title, a hint and the progress bar. Hidden until a load starts.
    /// </summary>
    public static (GameObject Dialog, Image Filler) LoadingDialog(GameObject canvas)
    {
        GameObject dialog = Fill(canvas, "LoadingDailog");
        dialog.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.06f, 0.14f, 0.94f));
        Image card = Panel(dialog, "Card", 0.5f, 0.5f, 0f, 0f, 620f, 230f);
        Icon(card.GameObject, "Gear", UiIcon.Gear, Gold, 0.5f, 1f, 0f, -48f, 54f).GameObject.AddComponent<UiPulse>();
        Label(card.GameObject, "Title", "LOADING", 40f, Ink, 0.5f, 1f, 0f, -108f, 520f, 48f);
        GameObject track = Box(card.GameObject, "Track", 0.5f, 0f, 0f, 52f, 520f, 30f);
        track.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 15f;
            i.Color = Inset;
            i.OutlineColor = PanelRim;
            i.OutlineWidth = 2f;
        });
        GameObject fillGo = Fill(track, "LoadingFiller", 4f);
        Image filler = fillGo.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 11f;
            i.Color = Gold;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        dialog.SetActive(false);
        return (dialog, filler);
    }

    /// <summary>A header strip across the top of a screen with a title.</summary>
    public static Text Header(GameObject canvas, string title)
    {
        GameObject strip = Box(canvas, "Header", 0.5f, 1f, 0f, -48f, 1280f, 96f);
        strip.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.09f, 0.2f, 0.88f));
        GameObject accent = Box(strip, "Accent", 0.5f, 0f, 0f, 2f, 1280f, 4f);
        accent.AddComponent<Image>(i => i.Color = Gold);
        return Label(strip, "Title", title, 40f, Ink, 0.5f, 0.5f, 0f, 0f, 620f, 64f);
    }

    public static ActionBinding Call(Component target, string operation) => new(target, operation);

    public static ActionBinding Call(Component target, string operation, int value) => ActionBinding.WithInt(target, operation, value);

    public static ActionBinding Call(Component target, string operation, string value) => ActionBinding.WithString(target, operation, value);

    public static ActionBinding Show(GameObject target, bool active) => ActionBinding.WithBool(target.GetComponent<ObjectSwitch>() ?? target.AddComponent<ObjectSwitch>(), nameof(ObjectSwitch.SetActive), active);
}
