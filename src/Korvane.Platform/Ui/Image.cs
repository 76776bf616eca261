using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>Where a fill starts: left or right (horizontal), bottom or top (vertical), or the side a radial fill sweeps from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A coloured shape — rectangle, rounded rectangle or circle — with an optional outline and an
/// optional icon drawn in code. <see cref="FillAmount"/> (0..1) shows part of it for bars and
/// cool-down dials: horizontally, vertically or radially from <see cref="Origin"/>.
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    public float CornerRadius = 12f;

    public Color OutlineColor = Color.Clear;

    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float OutlineWidth;

    public UiIcon Icon;

    public Color IconColor = Color.White;

    /// <summary>Icon size as a share of the shorter side.</summary>
    public float IconScale = 0.6f;

    public FillMethod FillMethod;

    public FillOrigin Origin;

    /// <summary>Radial fills sweep clockwise (seen on the screen) unless false.</summary>
    public bool Clockwise = true;

    private float _fillAmount = 1f;

    /// <summary>The share shown, limited to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows (the whole rectangle otherwise).</summary>
    public ScreenRect FilledRect
    {
        get
        {
            ScreenRect r = ScreenRect;
            float f = FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? _fillAmount : 1f;
            return FillMethod switch
            {
                FillMethod.Horizontal when Origin == FillOrigin.Right => new ScreenRect(r.Right - (r.Width * f), r.Y, r.Width * f, r.Height),
                FillMethod.Horizontal => new ScreenRect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical when Origin == FillOrigin.Top => new ScreenRect(r.X, r.Y, r.Width, r.Height * f),
                FillMethod.Vertical => new ScreenRect(r.X, r.Bottom - (r.Height * f), r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>
    /// The sweep of a radial fill in screen degrees (0 pointing right, growing clockwise on the screen):
    /// it starts on the <see cref="Origin"/> side and covers 360 × <see cref="FillAmount"/>.
    /// </summary>
    public (float Start, float End) RadialSweep
    {
        get
        {
            float origin = Origin switch
            {
                FillOrigin.Right => 0f,
                FillOrigin.Bottom => 90f,
                FillOrigin.Left => 180f,
                _ => -90f,
            };

            float sweep = 360f * (FillMethod == FillMethod.Radial ? _fillAmount : 1f);
            return Clockwise ? (origin, origin + sweep) : (origin - sweep, origin);
        }
    }

    internal override bool HitTest(Vector2 point)
    {
        if (Shape != ImageShape.Circle)
        {
            return base.HitTest(point);
        }

        ScreenRect r = ScreenRect;
        Vector2 d = point - r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        return rx > 0f && ry > 0f && (((d.X * d.X) / (rx * rx)) + ((d.Y * d.Y) / (ry * ry))) <= 1f;
    }

    internal override void Paint()
    {
        ScreenRect r = ScreenRect;
        Color color = DrawColor;
        float s = UiScale;
        if (_fillAmount <= 0f && FillMethod != FillMethod.None)
        {
            PaintOutline(r, s, color);
            return;
        }

        bool partial = FillMethod != FillMethod.None && _fillAmount < 1f;
        if (partial && FillMethod == FillMethod.Radial)
        {
            (float start, float end) = RadialSweep;
            if (Shape == ImageShape.Circle)
            {
                UiPainter.Sector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, start, end, color);
            }
            else
            {
                UiPainter.RectSector(r, start, end, color);
            }
        }
        else if (partial && Shape == ImageShape.Circle)
        {
            UiPainter.BeginClip(FilledRect);
            PaintShape(r, s, color);
            UiPainter.EndClip();
        }
        else if (partial)
        {
            // A bar's fill is the same shape at the filled size (a pill stays a pill), with no clipping, so it batches.
            ScreenRect filled = FilledRect;
            PaintShape(filled, s * MathF.Min(1f, MathF.Min(filled.Width, filled.Height) / MathF.Max(1f, MathF.Min(r.Width, r.Height))), color);
        }
        else
        {
            PaintShape(r, s, color);
        }

        PaintOutline(r, s, color);
        if (Icon != UiIcon.None)
        {
            float size = MathF.Min(r.Width, r.Height) * IconScale;

            // The icon fades with the control's state, not with its background: an icon on a clear image shows.
            UiIcons.Draw(Icon, r.Center, size, IconColor.WithAlpha(IconColor.A * Tint.A));
        }
    }

    private void PaintShape(ScreenRect r, float s, Color color)
    {
        switch (Shape)
        {
            case ImageShape.Circle:
                UiPainter.Circle(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case ImageShape.RoundedRectangle:
                UiPainter.RoundedRect(r, CornerRadius * s, color);
                break;
            default:
                UiPainter.Rect(r, color);
                break;
        }
    }

    private void PaintOutline(ScreenRect r, float s, Color color)
    {
        if (OutlineWidth <= 0f || OutlineColor.A <= 0f)
        {
            return;
        }

        Color c = OutlineColor.WithAlpha(OutlineColor.A * color.A);
        float w = MathF.Max(1f, OutlineWidth * s);
        if (Shape == ImageShape.Circle)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            UiPainter.Ring(r.Center, radius - w, radius, 0f, 360f, c);
        }
        else
        {
            UiPainter.RoundedOutline(r, Shape == ImageShape.RoundedRectangle ? CornerRadius * s : 0f, w, c);
        }
    }
}
