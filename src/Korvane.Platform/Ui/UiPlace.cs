using System.Numerics;

namespace Korvane.Platform.Ui;

/// <summary>
/// Where an element sits in its parent, as a <see cref="UiRect"/> holds it: anchors, pivot, position
/// and size in reference units, Y up. The builders take one of these instead of loose numbers.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>At one point of the parent (0..1 each way), the pivot on that same point.</summary>
    public static UiPlace At(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        var anchor = new Vector2(anchorX, anchorY);
        return new UiPlace(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>Filling the parent, inset by <paramref name="margin"/> on every side.</summary>
    public static UiPlace Fill(float margin = 0f)
        => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * margin, -2f * margin));

    /// <summary>At a point of the parent with a pivot of its own (bottom strips, corner badges).</summary>
    public static UiPlace Pinned(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new(anchor, anchor, pivot, position, size);

    /// <summary>A strip across the parent's whole width at height <paramref name="anchorY"/>, <paramref name="height"/> tall.</summary>
    public static UiPlace Band(float anchorY, float y, float height)
        => new(new Vector2(0f, anchorY), new Vector2(1f, anchorY), new Vector2(0.5f, anchorY), new Vector2(0f, y), new Vector2(0f, height));

    public void ApplyTo(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }
}
