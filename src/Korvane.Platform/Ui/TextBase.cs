using System.Globalization;
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>Where text sits in its box.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>
/// The text label (used through <see cref="Text"/>; its members live here because a class cannot
/// have a member of its own name). Sizes are in reference units. Lines break at newlines and, with
/// <see cref="Wrap"/>, at spaces to fit the box; <see cref="BestFit"/> picks the largest size between
/// <see cref="MinSize"/> and <see cref="FontSize"/> that fits the box. Setting text from a span or a
/// number copies into a buffer the label keeps, so changing numbers every frame allocates nothing.
/// </summary>
public abstract class TextBase : Graphic
{
    public float FontSize = 24f;

    public FontWeight Weight = FontWeight.Bold;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Wrap = true;

    /// <summary>Shrink to fit: the largest size from <see cref="FontSize"/> down to <see cref="MinSize"/> that fits.</summary>
    public bool BestFit;

    public float MinSize = 10f;

    /// <summary>Line advance as a multiple of the size.</summary>
    public float LineSpacing = 1.1f;

    public TextEffect Effect;

    public Color EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Shadow offset or outline thickness, in reference units.</summary>
    public float EffectDistance = 2f;

    // The text is copied to a clone in OnCloned, never shared.
    [NonCloned]
    private char[] _chars = [];

    [NonCloned]
    private int _length;

    [NonCloned]
    private string? _string = "";

    [NonCloned]
    private int _version = 1;

    [NonCloned]
    private Line[]? _lines;

    [NonCloned]
    private int _lineCount;

    [NonCloned]
    private LayoutKey _laidOut;

    [NonCloned]
    private float _usedSize;

    protected TextBase() => RaycastTarget = false;

    protected internal override void OnCloned(Component original)
    {
        _chars = [];
        _version = 1;
        var source = (TextBase)original;
        Copy(source.Chars);
        _string = source._string;
    }

    /// <summary>The text shown (reading it after <see cref="SetText(ReadOnlySpan{char})"/> makes one string, once).</summary>
    public string Text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_string is not null && string.Equals(_string, value, StringComparison.Ordinal))
            {
                return;
            }

            Copy(value);
            _string = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// <summary>The size the text was last laid out at, in reference units (smaller than <see cref="FontSize"/> when shrunk to fit).</summary>
    public float ResolvedFontSize => UiScale > 0f ? _usedSize / UiScale : FontSize;

    public int LineCount => _lineCount;

    /// <summary>Whether the laid-out text fits its box.</summary>
    public bool Fits { get; private set; } = true;

    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }

        Copy(text);
        _string = null;
    }

    public void SetText(int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        SetText(buffer[..n]);
    }

    /// <summary>
    /// Shows a number with a standard or custom numeric format ("0.0", "N0", …); with no format, as
    /// a whole number (the fraction dropped, never an exponent): counts such as coins and prices.
    /// A label never reads "NaN" or "∞": NaN shows as 0 and infinities as the largest float.
    /// </summary>
    public void SetText(float value, ReadOnlySpan<char> format)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, -float.MaxValue, float.MaxValue);
        if (format.IsEmpty)
        {
            // Plus zero: a fraction below zero must not leave "-0".
            value = MathF.Truncate(value) + 0f;
            format = "0";
        }

        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out int n, format, CultureInfo.InvariantCulture))
        {
            SetText(buffer[..n]);
        }
    }

    /// <summary>Shows <paramref name="prefix"/> followed by a number, e.g. "Score: 120".</summary>
    public void SetText(ReadOnlySpan<char> prefix, int value)
    {
        Span<char> buffer = stackalloc char[prefix.Length + 16];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int n, default, CultureInfo.InvariantCulture);
        SetText(buffer[..(prefix.Length + n)]);
    }

    /// <summary>Width and height of the text at a size in pixels, unwrapped.</summary>
    public Vector2 Measure(float pixelSize)
    {
        UiFont font = UiFont.Get(Weight);
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char c in Chars)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += font.Advance(c) * pixelSize;
        }

        return new Vector2(MathF.Max(widest, line), pixelSize * (1f + ((lines - 1) * LineSpacing)));
    }

    protected override void OnLayout()
    {
        ScreenRect r = ScreenRect;
        var key = new LayoutKey(_version, r.Width, r.Height, UiScale, FontSize, MinSize, BestFit, Wrap, LineSpacing, Weight);
        if (key == _laidOut)
        {
            return;
        }

        _laidOut = key;
        UiFont font = UiFont.Get(Weight);
        float max = MathF.Max(1f, FontSize * UiScale);
        if (!BestFit)
        {
            Fits = Break(font, max, r.Width, r.Height);
            _usedSize = max;
            return;
        }

        // Largest whole pixel size that fits, by bisection between the minimum and the set size.
        float min = MathF.Max(1f, MathF.Min(MinSize * UiScale, max));
        if (Break(font, max, r.Width, r.Height))
        {
            _usedSize = max;
            Fits = true;
            return;
        }

        int lo = (int)MathF.Floor(min), hi = (int)MathF.Floor(max);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Break(font, mid, r.Width, r.Height))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        _usedSize = lo;
        Fits = Break(font, lo, r.Width, r.Height);
    }

    internal override void Paint()
    {
        Color color = DrawColor;
        if (_length == 0 || color.A <= 0f)
        {
            return;
        }

        UiFont font = UiFont.Get(Weight);
        float d = MathF.Max(1f, EffectDistance * UiScale);
        Color effect = EffectColor.WithAlpha(EffectColor.A * color.A);
        if (Effect == TextEffect.Shadow)
        {
            PaintLines(font, new Vector2(d, d), effect);
        }
        else if (Effect == TextEffect.Outline)
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                PaintLines(font, new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), effect);
            }
        }

        PaintLines(font, Vector2.Zero, color);
    }

    /// <summary>The laid-out lines as (start, length, width in pixels), for tests and tools.</summary>
    public (int Start, int Length, float Width) GetLine(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _lineCount);
        Line line = _lines![index];
        return (line.Start, line.Length, line.Width);
    }

    private void PaintLines(UiFont font, Vector2 offset, Color color)
    {
        Raylib_cs.Color rl = UiPainter.Rl(color);
        ScreenRect r = ScreenRect;
        float size = _usedSize;
        float blockHeight = size * (1f + ((_lineCount - 1) * LineSpacing));
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - blockHeight) * 0.5f),
            _ => r.Bottom - blockHeight,
        };

        for (int l = 0; l < _lineCount; l++)
        {
            Line line = _lines![l];
            float x = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - line.Width) * 0.5f),
                _ => r.Right - line.Width,
            };

            float ly = MathF.Round(y + (l * size * LineSpacing) + offset.Y);
            x += offset.X;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char c = _chars[i];
                if (c != ' ')
                {
                    font.DrawGlyph(c, new Vector2(MathF.Round(x), ly), size, rl);
                }

                x += font.Advance(c) * size;
            }
        }
    }

    private void Copy(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length)
        {
            Array.Resize(ref _chars, Math.Max(text.Length, _chars.Length * 2));
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _version++;
    }

    /// <summary>Breaks the text into lines at <paramref name="size"/> pixels; true when it fits the box.</summary>
    private bool Break(UiFont font, float size, float width, float height)
    {
        _lineCount = 0;
        float limit = Wrap ? width + 0.5f : float.PositiveInfinity;
        int start = 0;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        float widest = 0f;
        for (int i = 0; i < _length; i++)
        {
            char c = _chars[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, AddLine(font, size, start, i - start, lineWidth));
                start = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }

            float advance = font.Advance(c) * size;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + advance > limit && i > start)
            {
                if (lastSpace > start)
                {
                    // Break at the last space; the space itself is dropped.
                    widest = MathF.Max(widest, AddLine(font, size, start, lastSpace - start, widthAtSpace));
                    lineWidth -= widthAtSpace + (font.Advance(' ') * size);
                    start = lastSpace + 1;
                }
                else
                {
                    widest = MathF.Max(widest, AddLine(font, size, start, i - start, lineWidth));
                    start = i;
                    lineWidth = 0f;
                }

                lastSpace = -1;
            }

            lineWidth += advance;
        }

        widest = MathF.Max(widest, AddLine(font, size, start, _length - start, lineWidth));
        float blockHeight = size * (1f + ((_lineCount - 1) * LineSpacing));
        return widest <= width + 0.5f && blockHeight <= height + 0.5f;
    }

    private float AddLine(UiFont font, float size, int start, int length, float width)
    {
        _lines ??= new Line[4];
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        // Trailing spaces take no room.
        while (length > 0 && _chars[start + length - 1] == ' ')
        {
            length--;
            width -= font.Advance(' ') * size;
        }

        _lines[_lineCount++] = new Line(start, length, width);
        return width;
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct LayoutKey(int Version, float Width, float Height, float Scale, float Size, float Min, bool Fit, bool Wrap, float Spacing, FontWeight Weight);
}

/// <summary>A text label on a canvas; see <see cref="TextBase"/> for its settings.</summary>
public sealed class Text : TextBase
{
}
