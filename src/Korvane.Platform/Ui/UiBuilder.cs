using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>
/// Builds interfaces in one <see cref="UiStyle"/>: canvases, rounded panels with a rim, labels that
/// shrink to fit their box instead of overflowing it, code-drawn icons, buttons with a glossy face,
/// an icon, a caption and the key cap of their shortcut, and bars that fill. The menus, the HUD and
/// the ad kit's overlays all build with it; positions are <see cref="UiPlace"/>s in the canvas's
/// 1280×720 reference units.
/// </summary>
public sealed class UiBuilder(UiStyle style)
{
    public UiStyle Style { get; } = style ?? throw new ArgumentNullException(nameof(style));

    /// <summary>A canvas that fits the 1280×720 design inside any window; a modal one takes every press below it.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, bool modal = false, GameObject? parent = null)
    {
        GameObject go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            c.Modal = modal;
        });
        return go;
    }

    /// <summary>An empty rectangle.</summary>
    public static GameObject Node(GameObject parent, string name, UiPlace place)
    {
        var go = new GameObject(name, parent);
        place.ApplyTo(go.AddComponent<UiRect>());
        return go;
    }

    /// <summary>A flat rectangle (rounded when <paramref name="radius"/> is above 0); <paramref name="blocks"/> makes it take presses.</summary>
    public static Image Image(GameObject parent, string name, UiPlace place, Color color, float radius = 0f, bool blocks = false)
        => Node(parent, name, place).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            i.CornerRadius = radius;
            i.RaycastTarget = blocks;
        });

    /// <summary>A code-drawn icon, on a disc of <paramref name="disc"/> when given.</summary>
    public static Image Icon(GameObject parent, string name, UiPlace place, UiIcon icon, Color color, Color? disc = null, float scale = 1f)
        => Node(parent, name, place).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = disc ?? Color.Clear;
            i.Icon = icon;
            i.IconColor = color;
            i.IconScale = scale;
            i.RaycastTarget = false;
        });

    /// <summary>A rounded panel with the style's rim (or none); it takes presses, so what is behind it is not clicked.</summary>
    public Image Panel(GameObject parent, string name, UiPlace place, Color? color = null, float? radius = null, bool rim = true)
        => Node(parent, name, place).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = radius ?? Style.PanelRadius;
            i.Color = color ?? Style.Panel;
            i.OutlineColor = rim ? Style.PanelRim : Color.Clear;
            i.OutlineWidth = rim ? Style.RimWidth : 0f;
        });

    /// <summary>A layer over the whole parent that dims what it covers and keeps presses from reaching it.</summary>
    public Image Shade(GameObject parent, string name, Color? color = null)
        => Image(parent, name, UiPlace.Fill(), color ?? Style.Shade, blocks: true);

    /// <summary>
    /// One line of text that shrinks (down to a third of its size) rather than overflow its box. Light
    /// text gets the style's drop shadow; dark text on a bright face reads better without one.
    /// </summary>
    public Text Label(GameObject parent, string name, UiPlace place, string text, float size, Color? color = null,
        TextAlignment align = TextAlignment.MiddleCenter, FontWeight weight = FontWeight.Bold, bool shadow = true)
    {
        Color ink = color ?? Style.Text;
        bool light = (0.2126f * ink.R) + (0.7152f * ink.G) + (0.0722f * ink.B) > 0.35f;
        return Node(parent, name, place).AddComponent<Text>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = ink;
            t.Alignment = align;
            t.Weight = weight;
            t.BestFit = true;
            t.MinSize = MathF.Max(8f, size / 3f);
            t.Wrap = false;
            t.Effect = shadow && light ? TextEffect.Shadow : TextEffect.None;
            t.EffectColor = Style.TextShadow;
            t.EffectDistance = MathF.Max(1.5f, size / 14f);
        });
    }

    /// <summary>
    /// A button: a rounded face of <paramref name="color"/> with a darker rim and a gloss band, the
    /// icon at its left (centred on a square button with no caption), the caption and the key cap
    /// of <paramref name="shortcut"/>. Its clicks run <paramref name="onClick"/> in order.
    /// </summary>
    public Button Button(GameObject parent, string name, UiPlace place, string caption, Color color, Key shortcut, UiIcon icon = UiIcon.None, params ActionBinding[] onClick)
    {
        Button button = Face(parent, name, place, caption, color, shortcut, icon, null);
        button.OnClick.AddRange(onClick);
        return button;
    }

    /// <summary>A button whose clicks call <paramref name="onClick"/> (for kits, whose handlers are their own code).</summary>
    public Button Button(GameObject parent, string name, UiPlace place, string caption, Color color, Key shortcut, Action onClick, Color? captionColor = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Button button = Face(parent, name, place, caption, color, shortcut, UiIcon.None, captionColor);
        button.Clicked += _ => onClick();
        return button;
    }

    /// <summary>A rounded track with a bar that fills from the left; returns the bar (its fill amount, 0..1).</summary>
    public Image Bar(GameObject parent, string name, UiPlace place, Color fill, float inset = 3f)
    {
        float height = place.Size.Y > 0f ? place.Size.Y : 20f;
        Image track = Node(parent, name, place).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = height * 0.5f;
            i.Color = Style.Inset;
            i.OutlineColor = Style.PanelRim.WithAlpha(0.7f);
            i.OutlineWidth = 2f;
        });
        return Node(track.GameObject, "Fill", UiPlace.Fill(inset)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = MathF.Max(2f, (height * 0.5f) - inset);
            i.Color = fill;
            i.FillMethod = FillMethod.Horizontal;
            i.Origin = FillOrigin.Left;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
    }

    private Button Face(GameObject parent, string name, UiPlace place, string caption, Color color, Key shortcut, UiIcon icon, Color? captionColor)
    {
        float w = place.Size.X, h = place.Size.Y;
        GameObject go = Node(parent, name, place);
        go.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = MathF.Min(Style.ButtonRadius, h * 0.32f);
            i.Color = color;
            i.OutlineColor = color.Scaled(0.6f).WithAlpha(1f);
            i.OutlineWidth = Style.RimWidth;
        });
        Button button = go.AddComponent<Button>(b =>
        {
            b.Shortcut = shortcut;
            b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
            b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        });

        if (Style.ButtonGloss > 0f)
        {
            Image(go, "Gloss", UiPlace.At(0.5f, 1f, 0f, -5f, w - 14f, (h * 0.42f) - 4f), new Color(1f, 1f, 1f, Style.ButtonGloss), MathF.Min(14f, h * 0.2f));
        }

        float iconSize = icon == UiIcon.None ? 0f : MathF.Min(h * 0.52f, 40f);
        if (icon != UiIcon.None)
        {
            float left = caption.Length == 0 && w <= h * 1.5f ? 0f : (-w * 0.5f) + 14f + (iconSize * 0.5f);
            Icon(go, "Icon", UiPlace.At(0.5f, 0.5f, left, 0f, iconSize, iconSize), icon, Style.Text);
        }

        if (caption.Length > 0)
        {
            float capLeft = icon == UiIcon.None ? 0f : iconSize + 10f;
            Text label = Label(go, "Caption", UiPlace.At(0.5f, 0.5f, capLeft * 0.5f, 0f, w - capLeft - 34f, h - 10f), caption, MathF.Min(30f, h * 0.44f), captionColor ?? Style.Text);
            label.MinSize = 9f;
            label.EffectDistance = 2f;
        }

        return button;
    }
}
