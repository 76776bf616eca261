/*
 * Paints the key and pad caps for Button and Slider: the caller sizes a rectangle with Width and
 * Height, then Key or Pad picks the colours and corner radius for Draw. Pass the same label and
 * scale to both steps, or the text may not fit its cap.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>The small caps that show a control's keyboard key (square, light) and gamepad button (round, dark).</summary>
internal static class ShortcutBadge
{
    /// <summary>Height of a badge at scale 1.</summary>
    public const float Height = 20f;

    private const float TextSize = 13f;

    /// <summary>
    /// Text plus 5 units of padding a side, but at least the height, so short labels get a square
    /// cap: at scale 2, a 14-pixel text gives max(40, 34) = 40.
    /// </summary>
    public static float Width(ReadOnlySpan<char> label, float scale)
        => MathF.Max(Height * scale, UiFont.Get(FontWeight.Bold).Measure(label, TextSize * scale) + (10f * scale));

    public static void Key(ScreenRect cap, ReadOnlySpan<char> label, float scale, float alpha)
        => Draw(cap, label, 5f * scale, new Color(0.97f, 0.97f, 1f, 0.95f * alpha), new Color(0.16f, 0.18f, 0.26f, alpha), scale, alpha);

    /// <summary>
    /// Half the height as radius turns a square cap into a circle and a wider one into a pill.
    /// </summary>
    public static void Pad(ScreenRect cap, ReadOnlySpan<char> label, float scale, float alpha)
        => Draw(cap, label, cap.Height * 0.5f, new Color(0.12f, 0.14f, 0.2f, 0.95f * alpha), new Color(1f, 1f, 1f, alpha), scale, alpha);

    private static void Draw(ScreenRect cap, ReadOnlySpan<char> label, float radius, Color face, Color inkColor, float s, float alpha)
    {
        float size = TextSize * s;
        UiFont font = UiFont.Get(FontWeight.Bold);
        float textWidth = font.Measure(label, size);
        // Painted before the face, which then hides all but the shadow's lower edge.
        UiPainter.RoundedRect(new ScreenRect(cap.X, cap.Y + (2f * s), cap.Width, cap.Height), radius, new Color(0f, 0f, 0f, 0.35f * alpha));
        UiPainter.RoundedRect(cap, radius, face);
        Raylib_cs.Color ink = UiPainter.Rl(inkColor);
        float x = MathF.Round(cap.X + ((cap.Width - textWidth) * 0.5f));
        float y = MathF.Round(cap.Y + ((cap.Height - size) * 0.5f));
        foreach (char c in label)
        {
            font.DrawGlyph(c, new Vector2(x, y), size, ink);
            // Advances add up unrounded, so only the first glyph is sure to start on a whole
            // pixel.
            x += font.Advance(c) * size;
        }
    }
}
