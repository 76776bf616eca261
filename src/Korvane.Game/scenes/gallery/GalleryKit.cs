using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gallery;

/// <summary>
/// The gallery panel's building blocks, in the menus' look: one palette, rounded panels with a rim,
/// chunky buttons with a code-drawn icon and a key cap, labels that shrink to fit their box.
/// Positions are in the canvas's 1280×720 reference units, anchors 0..1, Y up.
/// </summary>
internal static class GalleryKit
{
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
}
