using System.Numerics;
using Korvane.Platform.Rendering;
using Raylib_cs;
using Color = Korvane.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Korvane.Platform.Ui;

/// <summary>The interface's only contact with the drawing library: shapes, clipping and glyphs in screen pixels.</summary>
internal static class UiPainter
{
    public static RlColor Rl(Color c) => RaylibConvert.Color(c);

    public static Rectangle Rl(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static void Rect(ScreenRect r, Color c)
    {
        if (c.A > 0f && r.Width > 0f && r.Height > 0f)
        {
            Raylib.DrawRectangleRec(Rl(r), Rl(c));
        }
    }

    public static void RoundedRect(ScreenRect r, float radius, Color c)
    {
        if (c.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortest <= 1f)
        {
            Raylib.DrawRectangleRec(Rl(r), Rl(c));
            return;
        }

        float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
        Raylib.DrawRectangleRounded(Rl(r), roundness, Segments(radius), Rl(c));
    }

    public static void RoundedOutline(ScreenRect r, float radius, float width, Color c)
    {
        if (c.A <= 0f || width <= 0f)
        {
            return;
        }

        // The library's rounded outline is thin; a ring of rounded rectangles reads better when thick.
        float shortest = MathF.Min(r.Width, r.Height);
        float roundness = shortest <= 1f ? 0f : Math.Clamp(2f * radius / shortest, 0f, 1f);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(Rl(r), width, Rl(c));
            return;
        }

        Raylib.DrawRectangleRoundedLinesEx(Rl(r), roundness, Segments(radius), width, Rl(c));
    }

    public static void Circle(Vector2 center, float radius, Color c)
    {
        if (c.A > 0f && radius > 0f)
        {
            Raylib.DrawCircleSector(center, radius, 0f, 360f, Segments(radius * 2f), Rl(c));
        }
    }

    public static void Ring(Vector2 center, float inner, float outer, float startDeg, float endDeg, Color c)
    {
        if (c.A > 0f && outer > 0f)
        {
            Raylib.DrawRing(center, inner, outer, startDeg, endDeg, Segments(outer * 2f), Rl(c));
        }
    }

    /// <summary>A pie slice; angles in degrees, 0 pointing right, growing clockwise on the screen.</summary>
    public static void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color c)
    {
        if (c.A > 0f && radius > 0f && endDeg > startDeg)
        {
            Raylib.DrawCircleSector(center, radius, startDeg, endDeg, Segments(radius * 2f), Rl(c));
        }
    }

    /// <summary>
    /// The part of <paramref name="r"/> swept from its centre between the two angles (degrees, 0 to
    /// the right, growing clockwise on screen), as triangles: a wipe over a square face that batches
    /// with the rest of the interface (clipping a circle to the face ended the batch twice per face).
    /// </summary>
    public static void RectSector(ScreenRect r, float startDeg, float endDeg, Color c)
    {
        Span<Vector2> outline = stackalloc Vector2[MaxRectSectorPoints];
        int n = RectSectorOutline(r, startDeg, endDeg, outline);
        if (c.A <= 0f)
        {
            return;
        }

        for (int i = 1; i + 1 < n; i++)
        {
            Triangle(r.Center, outline[i], outline[i + 1], c);
        }
    }

    /// <summary>Room for <see cref="RectSectorOutline"/>'s points: the centre, two edge points and the corners of a full turn and a bit.</summary>
    internal const int MaxRectSectorPoints = 16;

    /// <summary>
    /// The outline of <see cref="RectSector"/> into <paramref name="points"/>: the centre first, then
    /// the edge point at the start angle, the corners passed, and the edge point at the end angle.
    /// Returns how many points it wrote (0 when nothing is swept).
    /// </summary>
    internal static int RectSectorOutline(ScreenRect r, float startDeg, float endDeg, Span<Vector2> points)
    {
        if (!(endDeg > startDeg) || r.Width <= 0f || r.Height <= 0f)
        {
            return 0;
        }

        endDeg = MathF.Min(endDeg, startDeg + 360f);
        Vector2 c = r.Center;
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float corner = MathF.Atan2(hy, hx) * (180f / MathF.PI);
        int n = 0;
        points[n++] = c;
        points[n++] = EdgePoint(c, hx, hy, startDeg);

        // Corners in the order the sweep meets them: the four of one turn, shifted by whole turns into the range.
        float first = MathF.Floor((startDeg - corner) / 360f) * 360f;
        for (float turn = first; turn < endDeg; turn += 360f)
        {
            AddCorner(points, ref n, c, hx, hy, turn + corner, startDeg, endDeg);
            AddCorner(points, ref n, c, hx, hy, turn + 180f - corner, startDeg, endDeg);
            AddCorner(points, ref n, c, hx, hy, turn + 180f + corner, startDeg, endDeg);
            AddCorner(points, ref n, c, hx, hy, turn + 360f - corner, startDeg, endDeg);
        }

        points[n++] = EdgePoint(c, hx, hy, endDeg);
        return n;
    }

    private static void AddCorner(Span<Vector2> points, ref int n, Vector2 c, float hx, float hy, float angle, float startDeg, float endDeg)
    {
        if (angle > startDeg && angle < endDeg && n < points.Length - 1)
        {
            points[n++] = EdgePoint(c, hx, hy, angle);
        }
    }

    // Where the ray from the centre at the angle leaves the rectangle of half sizes hx, hy.
    private static Vector2 EdgePoint(Vector2 c, float hx, float hy, float deg)
    {
        float a = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + (d * MathF.Min(tx, ty));
    }

    public static void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        if (c.A > 0f)
        {
            Raylib.DrawLineEx(a, b, width, Rl(c));
        }
    }

    /// <summary>A filled triangle in any winding.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The library culls clockwise-on-screen triangles; order the corners counter-clockwise.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, Rl(color));
    }

    public static void BeginClip(ScreenRect r)
    {
        // Scissor works in window units, which differ from drawable pixels on high-density screens.
        float sx = Graphics.ScreenWidth > 0 ? (float)Raylib.GetScreenWidth() / Graphics.ScreenWidth : 1f;
        float sy = Graphics.ScreenHeight > 0 ? (float)Raylib.GetScreenHeight() / Graphics.ScreenHeight : 1f;
        int x = (int)MathF.Floor(r.X * sx);
        int y = (int)MathF.Floor(r.Y * sy);
        int w = (int)MathF.Ceiling(r.Right * sx) - x;
        int h = (int)MathF.Ceiling(r.Bottom * sy) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    public static void EndClip() => Raylib.EndScissorMode();

    private static int Segments(float size) => Math.Clamp((int)(size * 0.5f), 8, 64);
}
