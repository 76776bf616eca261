using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Ui;

/// <summary>
/// Where an interface element sits inside its parent (the nearest <see cref="UiRect"/> above it, or
/// the canvas). Values are in reference units (the canvas's 1280×720 design size) with Y up, as
/// in the editor tools designers know: anchors 0..1 pick a point or a band of the parent
/// ((0,0) bottom left, (1,1) top right); the pivot is the element's own point that is placed at
/// <see cref="AnchoredPosition"/> from the anchors; <see cref="SizeDelta"/> is the size beyond
/// the anchor band (the whole size when both anchors are the same point).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The laid-out rectangle in drawable pixels; updated by the interface each frame.</summary>
    [NonCloned]
    public ScreenRect Rect;

    /// <summary>The laid-out size in reference units.</summary>
    public Vector2 RectSize => Scale > 0f ? Rect.Size / Scale : SizeDelta;

    [NonCloned]
    internal float Scale;

    /// <summary>Anchors at one point of the parent, with the pivot on that same point.</summary>
    public UiRect At(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(anchorX, anchorY);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="margin"/> reference units on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>Lays out a rectangle inside <paramref name="parent"/> (drawable pixels) at <paramref name="scale"/> pixels per reference unit.</summary>
    public static ScreenRect Layout(ScreenRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, float scale)
    {
        // Work Y-up from the parent's bottom edge, then flip to the screen's Y-down.
        float minX = parent.X + (anchorMin.X * parent.Width);
        float maxX = parent.X + (anchorMax.X * parent.Width);
        float minY = anchorMin.Y * parent.Height;
        float maxY = anchorMax.Y * parent.Height;
        float width = maxX - minX + (sizeDelta.X * scale);
        float height = maxY - minY + (sizeDelta.Y * scale);
        float pivotX = minX + ((maxX - minX) * pivot.X) + (anchoredPosition.X * scale);
        float pivotY = minY + ((maxY - minY) * pivot.Y) + (anchoredPosition.Y * scale);
        float left = pivotX - (width * pivot.X);
        float bottom = pivotY - (height * pivot.Y);
        float top = parent.Y + parent.Height - (bottom + height);
        return new ScreenRect(left, top, width, height);
    }

    internal void Apply(ScreenRect parent, float scale)
    {
        Scale = scale;
        Rect = Layout(parent, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, scale);
    }
}
