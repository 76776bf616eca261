/*
 * Turns an icon name into filled shapes on the screen. Draw picks the shape list for the icon and
 * hands it to a Pen, a small struct made afresh per call that maps icon coordinates to pixels and
 * passes the shapes on to UiPainter. The arrows, star, gear and speaker body come from helpers
 * that take the same Pen. No state is kept between calls, but the order of calls within an icon
 * matters: later shapes paint over earlier ones, which is how details in a scaled colour stay
 * visible.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>Icons drawn in code from shapes, so they are sharp at any size and share one style.</summary>
public enum UiIcon
{
    /// <summary>
    /// Has no case in UiIcons.Draw, so it paints nothing.
    /// </summary>
    None,
    Pause,
    Play,
    Home,
    Restart,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Star,
    Coin,
    Heart,
    Lock,
    Gear,
    Check,
    Cross,
    SoundOn,
    SoundOff,
    Plus,
    Minus,
    Menu,
    Cart,
    Trophy,
    Crosshair,
    Lightning,
    Car,
    Robot,
    Paw,
    Helicopter,
    Plane,
    Flame,
    Claw,
}

/// <summary>Draws <see cref="UiIcon"/>s: coordinates are in -1..1 of the icon's half size, Y down.</summary>
internal static class UiIcons
{
    /// <summary>
    /// The size is the full width in pixels and the centre is the icon's middle. With center (100,
    /// 100) and size 40, half is 20 and the icon point (0.75, 0) lands at (115, 100).
    /// </summary>
    public static void Draw(UiIcon icon, Vector2 center, float size, Color color)
    {
        // The alpha test is needed here because UiPainter.Triangle, unlike its circles and rounded
        // rectangles, does not skip invisible colours.
        if (color.A <= 0f || size <= 1f)
        {
            return;
        }

        var p = new Pen(center, size * 0.5f, color);
        switch (icon)
        {
            case UiIcon.Pause:
                p.Box(-0.6f, -0.7f, -0.15f, 0.7f, 0.12f);
                p.Box(0.15f, -0.7f, 0.6f, 0.7f, 0.12f);
                break;
            case UiIcon.Play:
                p.Tri(-0.45f, -0.75f, 0.75f, 0f, -0.45f, 0.75f);
                break;
            case UiIcon.Home:
                p.Tri(-0.9f, -0.05f, 0f, -0.85f, 0.9f, -0.05f);
                p.Box(-0.6f, -0.15f, 0.6f, 0.8f, 0.05f);
                // The door must come after the wall, which would otherwise cover it.
                p.Box(-0.18f, 0.3f, 0.18f, 0.8f, 0.02f, color.Scaled(0.55f));
                break;
            case UiIcon.Restart:
                // Angles run clockwise from the right, so this arc goes from just below the right
                // side through the bottom, left and top, leaving an 80 degree gap at the upper
                // right. The triangle is the arrowhead by the 20 degree end, pointing up into that
                // gap.
                p.Ring(0f, 0f, 0.48f, 0.72f, 20f, 300f);
                p.Tri(0.3f, 0.12f, 0.9f, 0.12f, 0.6f, -0.4f);
                break;
            case UiIcon.ArrowLeft:
                Arrow(p, new Vector2(-1f, 0f));
                break;
            case UiIcon.ArrowRight:
                Arrow(p, new Vector2(1f, 0f));
                break;
            case UiIcon.ArrowUp:
                Arrow(p, new Vector2(0f, -1f));
                break;
            case UiIcon.ArrowDown:
                Arrow(p, new Vector2(0f, 1f));
                break;
            case UiIcon.Star:
                Star(p);
                break;
            case UiIcon.Coin:
                p.Disc(0f, 0f, 0.9f);
                // The smaller disc leaves a rim of 0.9 - 0.68 = 0.22 in the full colour; the bar
                // then goes on top of it.
                p.Disc(0f, 0f, 0.68f, color.Scaled(0.78f));
                p.Box(-0.14f, -0.42f, 0.14f, 0.42f, 0.1f);
                break;
            case UiIcon.Heart:
                p.Disc(-0.42f, -0.28f, 0.46f);
                p.Disc(0.42f, -0.28f, 0.46f);
                // The top corners lie almost on the outer edges of the two discs at this height
                // (about 0.85), so the sides run from lobe to point without a step.
                p.Tri(-0.86f, -0.12f, 0.86f, -0.12f, 0f, 0.85f);
                break;
            case UiIcon.Lock:
                // With Y down, 180 to 360 degrees is the upper half. The two boxes below continue
                // it as legs: their x range 0.28 to 0.45 repeats the ring's radii, so change them
                // together.
                p.Ring(0f, -0.2f, 0.28f, 0.45f, 180f, 360f);
                p.Box(-0.45f, -0.22f, -0.28f, 0.1f, 0f);
                p.Box(0.28f, -0.22f, 0.45f, 0.1f, 0f);
                p.Box(-0.65f, 0f, 0.65f, 0.85f, 0.15f);
                p.Disc(0f, 0.35f, 0.14f, color.Scaled(0.5f));
                p.Box(-0.06f, 0.35f, 0.06f, 0.62f, 0f, color.Scaled(0.5f));
                break;
            case UiIcon.Gear:
                Gear(p);
                break;
            case UiIcon.Check:
                p.Stroke(-0.65f, 0.02f, -0.18f, 0.5f, 0.24f);
                // Starts where the first stroke ends; the round ends of both strokes fill the
                // corner.
                p.Stroke(-0.18f, 0.5f, 0.7f, -0.55f, 0.24f);
                break;
            case UiIcon.Cross:
                p.Stroke(-0.6f, -0.6f, 0.6f, 0.6f, 0.26f);
                p.Stroke(0.6f, -0.6f, -0.6f, 0.6f, 0.26f);
                break;
            case UiIcon.SoundOn:
                Speaker(p);
                p.Ring(0.05f, 0f, 0.32f, 0.46f, -50f, 50f);
                p.Ring(0.05f, 0f, 0.62f, 0.76f, -50f, 50f);
                break;
            case UiIcon.SoundOff:
                Speaker(p);
                p.Stroke(0.3f, -0.3f, 0.85f, 0.3f, 0.16f);
                p.Stroke(0.85f, -0.3f, 0.3f, 0.3f, 0.16f);
                break;
            case UiIcon.Plus:
                p.Box(-0.75f, -0.15f, 0.75f, 0.15f, 0.08f);
                p.Box(-0.15f, -0.75f, 0.15f, 0.75f, 0.08f);
                break;
            case UiIcon.Minus:
                p.Box(-0.75f, -0.15f, 0.75f, 0.15f, 0.08f);
                break;
            case UiIcon.Menu:
                p.Box(-0.75f, -0.65f, 0.75f, -0.37f, 0.1f);
                p.Box(-0.75f, -0.14f, 0.75f, 0.14f, 0.1f);
                p.Box(-0.75f, 0.37f, 0.75f, 0.65f, 0.1f);
                break;
            case UiIcon.Cart:
                p.Stroke(-0.95f, -0.65f, -0.65f, -0.65f, 0.14f);
                p.Quad(-0.7f, -0.45f, 0.85f, -0.45f, 0.6f, 0.3f, -0.5f, 0.3f);
                p.Disc(-0.38f, 0.62f, 0.17f);
                p.Disc(0.4f, 0.62f, 0.17f);
                break;
            case UiIcon.Trophy:
                p.Ring(-0.55f, -0.35f, 0.14f, 0.28f, 90f, 270f);
                // The start is negative because the right half crosses 0 degrees; the end angle
                // has to stay the larger of the two.
                p.Ring(0.55f, -0.35f, 0.14f, 0.28f, -90f, 90f);
                p.Box(-0.55f, -0.8f, 0.55f, -0.3f, 0f);
                // The lower half disc closes the cup: its radius equals the half width of the box
                // above and its centre is on that box's bottom edge. It reaches down to 0.25, so
                // the stem starting at 0.2 overlaps it.
                p.Sector(0f, -0.3f, 0.55f, 0f, 180f);
                p.Box(-0.1f, 0.2f, 0.1f, 0.55f, 0f);
                p.Box(-0.45f, 0.55f, 0.45f, 0.8f, 0.06f);
                break;
            case UiIcon.Crosshair:
                p.Ring(0f, 0f, 0.5f, 0.64f, 0f, 360f);
                p.Box(-0.08f, -0.95f, 0.08f, -0.35f, 0f);
                p.Box(-0.08f, 0.35f, 0.08f, 0.95f, 0f);
                p.Box(-0.95f, -0.08f, -0.35f, 0.08f, 0f);
                p.Box(0.35f, -0.08f, 0.95f, 0.08f, 0f);
                p.Disc(0f, 0f, 0.12f);
                break;
            case UiIcon.Lightning:
                p.Tri(0.2f, -0.95f, -0.55f, 0.15f, 0.05f, 0.1f);
                // The first triangle turned half a circle about the centre. The two are wound in
                // opposite directions, which is fine because UiPainter.Triangle reorders the
                // corners.
                p.Tri(-0.05f, -0.1f, 0.55f, -0.15f, -0.2f, 0.95f);
                break;
            case UiIcon.Car:
                p.Quad(-0.5f, -0.02f, -0.28f, -0.48f, 0.32f, -0.48f, 0.58f, -0.02f);
                p.Box(-0.95f, -0.08f, 0.95f, 0.38f, 0.14f);
                // Windows go on after the cabin and hubs after the wheels, since they would be
                // hidden the other way round.
                p.Box(-0.38f, -0.38f, -0.05f, -0.1f, 0.02f, color.Scaled(0.55f));
                p.Box(0.05f, -0.38f, 0.38f, -0.1f, 0.02f, color.Scaled(0.55f));
                p.Disc(-0.52f, 0.42f, 0.24f);
                p.Disc(0.52f, 0.42f, 0.24f);
                p.Disc(-0.52f, 0.42f, 0.1f, color.Scaled(0.5f));
                p.Disc(0.52f, 0.42f, 0.1f, color.Scaled(0.5f));
                break;
            case UiIcon.Robot:
                p.Box(-0.28f, -0.95f, 0.28f, -0.55f, 0.08f);
                p.Box(-0.18f, -0.82f, 0.18f, -0.7f, 0.02f, color.Scaled(0.45f));
                p.Box(-0.48f, -0.5f, 0.48f, 0.22f, 0.1f);
                p.Box(-0.2f, -0.36f, 0.2f, -0.08f, 0.04f, color.Scaled(0.6f));
                // The arms start 0.07 away from the torso; parts of one colour are told apart only
                // by such gaps.
                p.Box(-0.8f, -0.46f, -0.55f, 0.18f, 0.08f);
                p.Box(0.55f, -0.46f, 0.8f, 0.18f, 0.08f);
                p.Box(-0.4f, 0.27f, -0.1f, 0.92f, 0.06f);
                p.Box(0.1f, 0.27f, 0.4f, 0.92f, 0.06f);
                break;
            case UiIcon.Paw:
                p.Disc(0f, 0.32f, 0.42f);
                p.Disc(-0.62f, -0.18f, 0.2f);
                p.Disc(-0.24f, -0.58f, 0.21f);
                p.Disc(0.24f, -0.58f, 0.21f);
                p.Disc(0.62f, -0.18f, 0.2f);
                break;
            case UiIcon.Helicopter:
                // Rotor, mast, cabin, struts and skid are all centred on x = -0.15, leaving room
                // for the tail on the right. Move them together.
                p.Box(-0.95f, -0.66f, 0.65f, -0.56f, 0.04f);
                p.Box(-0.2f, -0.58f, -0.1f, -0.32f, 0f);
                p.Disc(-0.15f, 0.04f, 0.4f);
                p.Disc(-0.32f, -0.04f, 0.16f, color.Scaled(0.55f));
                p.Box(0.15f, -0.04f, 0.88f, 0.08f, 0.04f);
                p.Box(0.74f, -0.3f, 0.88f, 0.08f, 0.03f);
                p.Box(-0.42f, 0.38f, -0.34f, 0.6f, 0f);
                p.Box(0.04f, 0.38f, 0.12f, 0.6f, 0f);
                p.Box(-0.66f, 0.56f, 0.36f, 0.66f, 0.04f);
                break;
            case UiIcon.Plane:
                p.Quad(-0.11f, -0.92f, 0.11f, -0.92f, 0.13f, 0.72f, -0.13f, 0.72f);
                p.Quad(-0.1f, -0.28f, 0.1f, -0.28f, 0.95f, 0.2f, -0.95f, 0.2f);
                p.Quad(-0.08f, 0.48f, 0.08f, 0.48f, 0.42f, 0.82f, -0.42f, 0.82f);
                break;
            case UiIcon.Flame:
                p.Disc(0f, 0.32f, 0.55f);
                // The base corners sit on the disc's edge: at y 0.18 a disc of radius 0.55 centred
                // at 0.32 is about 0.53 wide to either side. The inner flame is matched the same
                // way.
                p.Tri(-0.53f, 0.18f, 0.53f, 0.18f, 0.08f, -0.98f);
                p.Disc(0f, 0.45f, 0.28f, color.Scaled(0.6f));
                p.Tri(-0.27f, 0.4f, 0.27f, 0.4f, 0.04f, -0.25f, color.Scaled(0.6f));
                break;
            case UiIcon.Claw:
                p.Stroke(-0.66f, -0.62f, -0.3f, 0.72f, 0.2f);
                p.Stroke(-0.12f, -0.82f, 0.14f, 0.76f, 0.2f);
                p.Stroke(0.42f, -0.66f, 0.66f, 0.62f, 0.2f);
                break;
        }
    }

    /// <summary>
    /// The direction must have length 1, as it also scales the shape. For up, (0, -1), side becomes
    /// (1, 0) and the tip (0.85, 0) turns into (0, -0.85).
    /// </summary>
    private static void Arrow(Pen p, Vector2 dir)
    {
        // Drawn pointing right, then turned to dir.
        Vector2 side = new(-dir.Y, dir.X);
        Vector2 At(float x, float y) => (dir * x) + (side * y);
        p.TriV(At(0.85f, 0f), At(0.05f, -0.7f), At(0.05f, 0.7f));
        // The shaft runs to 0.15, past the head's base at 0.05, so that no seam shows between
        // them.
        Vector2 a = At(-0.8f, -0.22f), b = At(0.15f, -0.22f), c = At(0.15f, 0.22f), d = At(-0.8f, 0.22f);
        p.TriV(a, b, c);
        p.TriV(a, c, d);
    }

    private static void Star(Pen p)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart; starting at -90 puts the first one straight up.
            float angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            // Even points are tips and odd ones the notches between them.
            float r = i % 2 == 0 ? 0.95f : 0.4f;
            // The shift down evens out the height, as the lower tips reach less far than the top
            // one: the star spans about -0.89 to 0.83 instead of -0.95 to 0.77.
            pts[i] = new Vector2(MathF.Cos(angle) * r, (MathF.Sin(angle) * r) + 0.06f);
        }

        for (int i = 0; i < 10; i++)
        {
            // A fan around the origin, which stays well inside the star despite the shift. The
            // modulo joins the last point to the first.
            p.TriV(Vector2.Zero, pts[i], pts[(i + 1) % 10]);
        }
    }

    private static void Gear(Pen p)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            Vector2 s = new(-d.Y, d.X);
            // A tooth narrows outwards, from half width 0.17 at radius 0.5 to 0.13 at 0.92; d
            // points out along it and s across it.
            Vector2 a0 = (d * 0.5f) - (s * 0.17f), a1 = (d * 0.5f) + (s * 0.17f);
            Vector2 b0 = (d * 0.92f) - (s * 0.13f), b1 = (d * 0.92f) + (s * 0.13f);
            p.TriV(a0, b0, b1);
            p.TriV(a0, b1, a1);
        }

        // Covers the tooth roots, which begin at 0.5, inside its outer radius of 0.66. The middle
        // up to 0.26 is left unpainted, so the background shows through as the hole.
        p.Ring(0f, 0f, 0.26f, 0.66f, 0f, 360f);
    }

    /// <summary>
    /// Stays left of x = 0, leaving the right half for the sound waves or the cross.
    /// </summary>
    private static void Speaker(Pen p)
    {
        p.Box(-0.8f, -0.25f, -0.42f, 0.25f, 0.04f);
        p.Quad(-0.45f, -0.25f, 0f, -0.7f, 0f, 0.7f, -0.45f, 0.25f);
    }

    /// <summary>Draws in icon coordinates.</summary>
    private readonly struct Pen(Vector2 center, float half, Color color)
    {
        private Vector2 At(float x, float y) => center + (new Vector2(x, y) * half);

        private Vector2 At(Vector2 v) => center + (v * half);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => UiPainter.Triangle(At(ax, ay), At(bx, by), At(cx, cy), color);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) => UiPainter.Triangle(At(ax, ay), At(bx, by), At(cx, cy), c);

        public void TriV(Vector2 a, Vector2 b, Vector2 c) => UiPainter.Triangle(At(a), At(b), At(c), color);

        /// <summary>
        /// Corners must follow the outline in either direction, and the shape must be convex,
        /// because it is split along the diagonal from the first corner to the third.
        /// </summary>
        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy)
        {
            UiPainter.Triangle(At(ax, ay), At(bx, by), At(cx, cy), color);
            UiPainter.Triangle(At(ax, ay), At(cx, cy), At(dx, dy), color);
        }

        public void Box(float x0, float y0, float x1, float y1, float radius) => Box(x0, y0, x1, y1, radius, color);

        /// <summary>
        /// The first point must be the upper left and the second the lower right: a width or height
        /// that is not positive makes UiPainter.RoundedRect draw nothing. The radius is in icon
        /// units too; one of 0.5 pixels or less gives square corners, so small icons lose their
        /// rounding.
        /// </summary>
        public void Box(float x0, float y0, float x1, float y1, float radius, Color c)
        {
            Vector2 a = At(x0, y0), b = At(x1, y1);
            UiPainter.RoundedRect(new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y), radius * half, c);
        }

        public void Disc(float x, float y, float r) => UiPainter.Circle(At(x, y), r * half, color);

        public void Disc(float x, float y, float r, Color c) => UiPainter.Circle(At(x, y), r * half, c);

        /// <summary>
        /// Radii are scaled to pixels, while the angles are degrees and pass through unchanged.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float start, float end) => UiPainter.Ring(At(x, y), inner * half, outer * half, start, end, color);

        public void Sector(float x, float y, float r, float start, float end) => UiPainter.Sector(At(x, y), r * half, start, end, color);

        /// <summary>
        /// Round ends add half the width beyond both points. With half 20, a width of 0.24 gives a
        /// 4.8 pixel line with end discs of radius 2.4, so keep end points that far from the icon's
        /// edge.
        /// </summary>
        public void Stroke(float ax, float ay, float bx, float by, float width)
        {
            Vector2 a = At(ax, ay), b = At(bx, by);
            float w = width * half;
            UiPainter.Line(a, b, w, color);
            UiPainter.Circle(a, w * 0.5f, color);
            UiPainter.Circle(b, w * 0.5f, color);
        }
    }
}
