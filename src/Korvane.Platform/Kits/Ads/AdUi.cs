/*
 * Holds a fixed palette and the static builders that turn it into canvases, boxes, labels and
 * buttons. Canvas makes a root without a parent; Box, Label and Button each start from Node, which
 * creates a child and places it before the visible component is added. Placement travels as an
 * Action<UiRect>, made by At, Fill or Pinned and run once inside Node. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Ads;

/// <summary>The look shared by the ad overlays and the consent dialog, and small builders for them.</summary>
internal static class AdUi
{
    public static readonly Color Ink = Color.FromHex("#12182B");
    public static readonly Color Panel = Color.FromHex("#1C2540");
    public static readonly Color PanelLine = Color.FromHex("#3C4C7A");
    /// <summary>
    /// Shares its name with the Text component: in an expression such as Button's fallback it means
    /// this colour, while as a type or type argument it means the component.
    /// </summary>
    public static readonly Color Text = Color.FromHex("#F2F4F7");
    public static readonly Color Muted = Color.FromHex("#A9B4CC");
    public static readonly Color Accent = Color.FromHex("#FFC21A");
    public static readonly Color Go = Color.FromHex("#2FA84F");
    public static readonly Color Cyan = Color.FromHex("#45E6FF");

    public static GameObject Canvas(string name, int sortingOrder, bool modal = false)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            c.Modal = modal;
        });
        return root;
    }

    public static GameObject Node(GameObject parent, string name, Action<UiRect> place)
    {
        var go = new GameObject(name, parent);
        place(go.AddComponent<UiRect>());
        return go;
    }

    public static Image Box(GameObject parent, string name, Action<UiRect> place, Color color, float radius = 0f, bool blocks = false)
    {
        GameObject go = Node(parent, name, place);
        return go.AddComponent<Image>(i =>
        {
            i.Color = color;
            // A radius of zero or less gives a plain rectangle; 18 gives rounded corners.
            i.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            i.CornerRadius = radius;
            // False by default, so decoration does not catch presses meant for what lies behind
            // it.
            i.RaycastTarget = blocks;
        });
    }

    public static Text Label(GameObject parent, string name, Action<UiRect> place, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, FontWeight weight = FontWeight.Bold)
    {
        GameObject go = Node(parent, name, place);
        return go.AddComponent<Text>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Weight = weight;
            t.BestFit = true;
            // Keeps the lower limit from exceeding the font size: a size of 24 may shrink to 12,
            // while a size of 10 stays at 10.
            t.MinSize = Math.Min(size, 12f);
        });
    }

    public static Button Button(GameObject parent, string name, Action<UiRect> place, string label, Color color, Key shortcut, Action onClick, Color? labelColor = null)
    {
        GameObject go = Node(parent, name, place);
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 14f;
            i.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
            i.OutlineWidth = 2f;
        });
        Button button = go.AddComponent<Button>(b => b.Shortcut = shortcut);
        // Drops the event's argument, so callers can pass a plain Action.
        button.Clicked += _ => onClick();
        Label(go, "Label", r => r.Stretch(8f), label, 24f, labelColor ?? Text);
        return button;
    }

    public static Action<UiRect> At(float ax, float ay, float x, float y, float w, float h) => r => r.At(ax, ay, x, y, w, h);

    public static Action<UiRect> Fill(float margin = 0f) => r => r.Stretch(margin);

    /// <summary>Anchored at a point with a pivot of its own (for bottom strips and corner badges).</summary>
    public static Action<UiRect> Pinned(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => r =>
    {
        // Both anchors are one point, so the rect does not stretch with its parent and the size is
        // given outright. Using the same corner for anchor and pivot makes the position an inset
        // from that corner.
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    };
}
