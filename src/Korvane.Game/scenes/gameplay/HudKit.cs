/*
 * Offers a colour palette and static factory methods that put together interface objects in code.
 * Node and Fill create the object with its rectangle, one anchored at a point and the other
 * stretched over its parent; the panel, label, icon, button and dimming methods build on these two
 * and add the visible components. Text settings go through Style, so labels and button captions
 * shrink by the same rule. Nothing is kept between calls except the read-only colours.
 */
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>The gameplay interface's palette and building blocks: rounded panels, labels, code-drawn icons and buttons with shortcuts.</summary>
internal static class HudKit
{
    /// <summary>
    /// The fallback colour of Panel. Its alpha below 1 lets the scene show through.
    /// </summary>
    public static readonly Color PanelColor = Color.FromHex("#0E1A33").WithAlpha(0.84f);
    /// <summary>
    /// Box uses this for its outline, so a change here affects every outlined box and panel made by
    /// this class.
    /// </summary>
    public static readonly Color PanelEdge = Color.FromHex("#3D6AB8").WithAlpha(0.9f);
    public static readonly Color Deep = Color.FromHex("#081022").WithAlpha(0.94f);
    /// <summary>
    /// Given as channels from 0 to 1 with alpha last, so it covers what lies behind by 62 percent.
    /// </summary>
    public static readonly Color Shade = new(0.02f, 0.04f, 0.1f, 0.62f);
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color Cyan = Color.FromHex("#35D6FF");
    public static readonly Color Danger = Color.FromHex("#E8322C");
    public static readonly Color Good = Color.FromHex("#2FBF5A");
    /// <summary>
    /// Button draws both its icon and its caption in this colour, so it must stay readable on the
    /// button colours below.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#F2F4F7");
    public static readonly Color Muted = Color.FromHex("#A9BCDB");
    public static readonly Color Track = Color.FromHex("#1B2745").WithAlpha(0.95f);
    public static readonly Color ButtonBlue = Color.FromHex("#2F7BEA");
    public static readonly Color ButtonGreen = Color.FromHex("#27A84A");
    public static readonly Color ButtonOrange = Color.FromHex("#F08A1C");
    public static readonly Color ButtonGrey = Color.FromHex("#44536E");

    /// <summary>A rectangle anchored at one point of its parent, the pivot on that point.</summary>
    public static GameObject Node(GameObject parent, string name, float ax, float ay, float x, float y, float w, float h, bool active = true)
    {
        // The active state is set before the object is returned, so with active false, callers
        // such as Panel add their components to an object that is already inactive.
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().At(ax, ay, x, y, w, h);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The rectangle follows the parent's size, so no width or height is given; margin is the inset
    /// passed to Stretch.
    /// </summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0f, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Stretch(margin);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// A radius of 0 gives a plain rectangle. With outline false the image's outline settings are
    /// left as they were, not cleared.
    /// </summary>
    public static Image Box(GameObject go, Color color, float radius = 16f, bool outline = true)
        => go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            i.CornerRadius = radius;
            if (outline)
            {
                i.OutlineColor = PanelEdge;
                i.OutlineWidth = 2f;
            }
        });

    /// <summary>
    /// The colour is nullable because a Color can't be a constant default value; null selects
    /// PanelColor. The panel is outlined in any case, since Box is called with its default.
    /// </summary>
    public static GameObject Panel(GameObject parent, string name, float ax, float ay, float x, float y, float w, float h, Color? color = null, bool active = true, float radius = 16f)
    {
        GameObject go = Node(parent, name, ax, ay, x, y, w, h, active);
        Box(go, color ?? PanelColor, radius);
        return go;
    }

    /// <summary>
    /// Returns the Text, not the object, so callers can adjust it further and reach the node
    /// through it.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float size, Color color, float ax, float ay, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.MiddleCenter, FontWeight weight = FontWeight.Bold)
        => Node(parent, name, ax, ay, x, y, w, h).AddComponent<Text>(t => Style(t, text, size, color, align, weight));

    public static Text FillLabel(GameObject parent, string name, string text, float size, Color color, float margin = 0f,
        TextAlignment align = TextAlignment.MiddleCenter, FontWeight weight = FontWeight.Bold)
        => Fill(parent, name, margin).AddComponent<Text>(t => Style(t, text, size, color, align, weight));

    /// <summary>
    /// One size serves as width and height, which keeps the disc round. Without a disc colour only
    /// the icon is visible. It takes no pointer input, so a click on an icon inside a button
    /// reaches the button.
    /// </summary>
    public static Image Icon(GameObject parent, string name, UiIcon icon, float ax, float ay, float x, float y, float size, Color iconColor, Color? disc = null, float iconScale = 0.62f)
        => Node(parent, name, ax, ay, x, y, size, size).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = disc ?? Color.Clear;
            i.Icon = icon;
            i.IconColor = iconColor;
            i.IconScale = iconScale;
            i.RaycastTarget = false;
        });

    /// <summary>A rounded button with an icon and a label, calling <paramref name="operation"/> on <paramref name="target"/>; <paramref name="key"/> presses it too.</summary>
    public static Button Button(GameObject parent, string name, string label, UiIcon icon, float ax, float ay, float x, float y, float w, float h,
        Color color, Key key, Component target, string operation)
    {
        GameObject go = Node(parent, name, ax, ay, x, y, w, h);
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = ImageShape.RoundedRectangle;
            // Limits the radius to half the height: a button 30 high gets 15 and becomes a pill,
            // one 58 high gets 18.
            i.CornerRadius = MathF.Min(18f, h * 0.5f);
            i.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
            i.OutlineWidth = 2f;
        });
        Button b = go.AddComponent<Button>(btn =>
        {
            btn.Shortcut = key;
            // The operation is passed as a method name, so callers should use nameof to let the
            // compiler catch a rename.
            btn.OnClick.Add(new ActionBinding(target, operation));
        });
        // An empty label means an icon-only button and must be "" and not null, because Length is
        // read here.
        bool hasLabel = label.Length > 0;
        if (icon != UiIcon.None)
        {
            float iconSize = h * 0.62f;
            // Next to a label the icon is anchored to the left edge, at 11 and 31 wide for a
            // height of 50; without one it is centred.
            Icon(go, "Icon", icon, hasLabel ? 0f : 0.5f, 0.5f, hasLabel ? h * 0.22f : 0f, 0f, iconSize, Ink, null, 0.8f);
        }

        if (hasLabel)
        {
            // The label fills what the icon leaves, 12 units from the right edge.
            float left = icon != UiIcon.None ? h * 0.95f : 12f;
            GameObject text = Fill(go, "Label");
            UiRect rect = text.GetComponent<UiRect>()!;
            // Turns the two side gaps into a size and a shift. With an icon and a height of 60,
            // left is 57: the text is 69 narrower than the button and moved by 22.5, so it runs
            // from 57 on the left to 12 on the right. Without an icon both gaps are 12 and the
            // shift is 0.
            rect.SizeDelta = new System.Numerics.Vector2(-(left + 12f), -8f);
            rect.AnchoredPosition = new System.Numerics.Vector2((left - 12f) * 0.5f, 0f);
            text.AddComponent<Text>(t =>
            {
                Style(t, label, h * 0.42f, Ink, TextAlignment.MiddleCenter, FontWeight.Bold);
                t.Effect = TextEffect.Shadow;
                t.EffectDistance = 1.5f;
            });
        }

        return b;
    }

    /// <summary>A full-screen dimming layer that also takes the pointer, so the game behind is not clicked.</summary>
    public static GameObject Dim(GameObject parent, string name, Color color, bool active = false)
    {
        // Starts inactive by default, unlike the other builders here, so a new layer doesn't cover
        // the screen until it is wanted.
        GameObject go = Fill(parent, name, active: active);
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    private static void Style(Text t, string text, float size, Color color, TextAlignment align, FontWeight weight)
    {
        t.Text = text;
        t.FontSize = size;
        // Best fit may shrink text down to 12, but the minimum never exceeds the requested size:
        // 34 gives a minimum of 12, while 10 gives 10.
        t.MinSize = MathF.Min(size, 12f);
        t.BestFit = true;
        t.Color = color;
        t.Alignment = align;
        t.Weight = weight;
    }
}
