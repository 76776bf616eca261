/*
 * Paints a small city scene from rectangles, circles and lines, sized as fractions of the
 * graphic's screen rectangle. Paint runs the steps from back to front, sky, city, road, car and
 * mech, because later shapes cover earlier ones. Its owner sets Style, which picks the detail and
 * movement, and Seconds, which drives the motion. No state is kept between frames, so the same
 * rectangle, style and seconds give the same picture.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Ads;

/// <summary>What the house ad art draws: a still card, the "video", or the banner's small tile.</summary>
public enum HouseAdStyle
{
    /// <summary>
    /// The default value. The road and the mech hold still, but the clouds drift with Seconds here
    /// too.
    /// </summary>
    Card,
    /// <summary>
    /// Adds the passing car, the sliding road marks and the mech's bob.
    /// </summary>
    Video,
    /// <summary>
    /// Leaves out clouds and windows, uses fewer buildings and puts a larger mech in the middle.
    /// </summary>
    Banner,
}

/// <summary>
/// The stand-in's own ad for the game, drawn in code: a sunny low-poly city at the road's edge with
/// a yellow mech in front, a car driving past in the video. Nothing is loaded from files.
/// </summary>
public sealed class HouseAdArt : Graphic
{
    public HouseAdStyle Style;

    /// <summary>Seconds the ad has played, which moves the clouds, the road and the car.</summary>
    public float Seconds;

    private static readonly Color SkyTop = Color.FromHex("#2F7BEA");
    private static readonly Color SkyLow = Color.FromHex("#A8E4FF");
    private static readonly Color Sun = Color.FromHex("#FFE36B");
    private static readonly Color FarCity = Color.FromHex("#7FA7D9");
    private static readonly Color Road = Color.FromHex("#34383F");
    private static readonly Color Kerb = Color.FromHex("#B8C0CC");
    private static readonly Color Marking = Color.FromHex("#FFD23F");
    private static readonly Color Window = Color.FromHex("#FFF3A8");
    private static readonly Color MechBody = Color.FromHex("#FFC21A");
    private static readonly Color MechDark = Color.FromHex("#3A414C");
    private static readonly Color MechGlow = Color.FromHex("#45E6FF");
    private static readonly Color CarBody = Color.FromHex("#E8322C");

    private static readonly Color[] Buildings =
    [
        Color.FromHex("#FF7A1A"), Color.FromHex("#8A3FD1"), Color.FromHex("#2FA84F"),
        Color.FromHex("#FF5FA2"), Color.FromHex("#1E3A8A"), Color.FromHex("#E8322C"),
    ];

    /// <summary>
    /// Lets presses through to whatever the art is laid on.
    /// </summary>
    public HouseAdArt() => RaycastTarget = false;

    internal override void Paint()
    {
        ScreenRect r = ScreenRect;
        // Too small to show anything. Returning before BeginClip keeps the begin and end calls
        // paired.
        if (r.Width < 4f || r.Height < 4f)
        {
            return;
        }

        // Clouds, road marks and the car are drawn partly or wholly outside the rectangle as they
        // enter and leave, so the clip is needed to hide the overhang.
        UiPainter.BeginClip(r);
        PaintSky(r);
        PaintCity(r);
        // The same 0.78 is used for the ground in PaintCity; change both together or the buildings
        // will float or sink.
        float roadTop = r.Y + (r.Height * 0.78f);
        PaintRoad(r, roadTop);
        if (Style == HouseAdStyle.Video)
        {
            PaintCar(r, roadTop);
        }

        float mechHeight = r.Height * (Style == HouseAdStyle.Banner ? 0.8f : 0.58f);
        float mechX = r.X + (r.Width * (Style == HouseAdStyle.Banner ? 0.5f : 0.24f));
        // The absolute sine makes a hop from 0 up to 3% of the mech's height, about every 0.63
        // seconds. It is subtracted below because Y grows downwards.
        float bob = Style == HouseAdStyle.Video ? MathF.Abs(MathF.Sin(Seconds * 5f)) * mechHeight * 0.03f : 0f;
        PaintMech(new Vector2(mechX, roadTop + (r.Height * 0.06f) - bob), mechHeight);
        UiPainter.EndClip();
    }

    /// <summary>
    /// Scrambles an index into a fixed value from 0 to 1, both included. Being repeatable, it keeps
    /// building sizes and lit windows unchanged from frame to frame, which a random source would
    /// not. The multiplications rely on uint wrapping round.
    /// </summary>
    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    private void PaintSky(ScreenRect r)
    {
        const int bands = 24;
        float h = r.Height / bands;
        for (int i = 0; i < bands; i++)
        {
            // Each band is one unit taller than its step, so rounding leaves no gap before the
            // next. Dividing by 23, not 24, makes the last band exactly SkyLow.
            UiPainter.Rect(new ScreenRect(r.X, r.Y + (i * h), r.Width, h + 1f), Color.Lerp(SkyTop, SkyLow, i / (float)(bands - 1)));
        }

        var sun = new Vector2(r.X + (r.Width * 0.8f), r.Y + (r.Height * 0.22f));
        float sunRadius = r.Height * 0.08f;
        UiPainter.Circle(sun, sunRadius * 1.6f, Sun.WithAlpha(0.25f));
        UiPainter.Circle(sun, sunRadius, Sun);

        if (Style == HouseAdStyle.Banner)
        {
            return;
        }

        for (int c = 0; c < 3; c++)
        {
            float speed = 0.015f + (0.01f * c);
            // The position runs from -0.1 to 1.1 widths, so a cloud wraps while out of sight on a
            // wide card. The third starts at 0.76, moves 0.035 a second and wraps after about 9.7
            // seconds.
            float u = ((0.2f + (0.33f * c) + (Seconds * speed)) % 1.2f) - 0.1f;
            var centre = new Vector2(r.X + (r.Width * u), r.Y + (r.Height * (0.12f + (0.08f * c))));
            float s = r.Height * 0.035f;
            UiPainter.Circle(centre, s * 1.4f, Color.White.WithAlpha(0.9f));
            UiPainter.Circle(centre + new Vector2(s * 1.5f, s * 0.3f), s, Color.White.WithAlpha(0.9f));
            // Subtracting a negative Y moves this puff down, level with the one on the right.
            UiPainter.Circle(centre - new Vector2(s * 1.5f, -s * 0.3f), s * 1.1f, Color.White.WithAlpha(0.9f));
        }
    }

    private void PaintCity(ScreenRect r)
    {
        float ground = r.Y + (r.Height * 0.78f);
        int far = Style == HouseAdStyle.Banner ? 5 : 14;
        float w = r.Width / far;
        for (int i = 0; i < far; i++)
        {
            // Far buildings take 22% to 47% of the height. The offsets 7, 31 and 53 give each use
            // of Hash its own run of indexes, so widths and heights do not follow each other.
            float height = r.Height * (0.22f + (0.25f * Hash(i + 7)));
            UiPainter.Rect(new ScreenRect(r.X + (i * w), ground - height, w * 0.9f, height), FarCity);
        }

        int near = Style == HouseAdStyle.Banner ? 3 : 9;
        float nw = r.Width / near;
        for (int i = 0; i < near; i++)
        {
            // Takes 60% to 90% of its slot and is centred in it, so neighbours never touch walls.
            float bw = nw * (0.6f + (0.3f * Hash(i + 31)));
            float bh = r.Height * (0.18f + (0.32f * Hash(i + 53)));
            float x = r.X + (i * nw) + ((nw - bw) * 0.5f);
            var b = new ScreenRect(x, ground - bh, bw, bh);
            // Six colours serve nine buildings, so the seventh starts the list again.
            Color body = Buildings[i % Buildings.Length];
            UiPainter.Rect(b, body);
            UiPainter.Rect(new ScreenRect(b.X, b.Y, b.Width * 0.18f, b.Height), body.Scaled(0.8f));
            // The roof slab sticks out by 4% of the width on both sides, hence 1.08.
            UiPainter.Rect(new ScreenRect(b.X - (bw * 0.04f), b.Y - (r.Height * 0.012f), bw * 1.08f, r.Height * 0.014f), body.Scaled(0.7f));
            if (Style == HouseAdStyle.Banner)
            {
                continue;
            }

            float win = MathF.Max(2f, bw * 0.13f);
            int cols = 3;
            // Rows are 2.2 window sizes apart, and one is dropped to leave wall above the ground.
            // A building 80 wide and 200 high has windows of 10.4, room for 8 rows, and gets 7. A
            // low one still gets 1.
            int rows = Math.Max(1, (int)(bh / (win * 2.2f)) - 1);
            for (int row = 0; row < rows; row++)
            {
                for (int col = 0; col < cols; col++)
                {
                    // Within a building each window has its own index, as col stays below the row
                    // step of 7. Index 0 hashes to 0, so the first building's top left window is
                    // dark.
                    bool lit = Hash((i * 97) + (row * 7) + col) > 0.35f;
                    var wr = new ScreenRect(b.X + (bw * 0.22f) + (col * bw * 0.26f), b.Y + (win * 1.2f) + (row * win * 2.2f), win, win * 1.2f);
                    UiPainter.Rect(wr, lit ? Window : body.Scaled(0.6f));
                }
            }
        }
    }

    private void PaintRoad(ScreenRect r, float top)
    {
        UiPainter.Rect(new ScreenRect(r.X, top, r.Width, r.Bottom - top), Road);
        UiPainter.Rect(new ScreenRect(r.X, top, r.Width, r.Height * 0.02f), Kerb);
        float dash = r.Width / 10f;
        // Wrapping at one dash step makes the movement look endless. At a width of 1000 the step
        // is 100 and the speed 250 a second, so after 1 second the marks sit 50 to the left.
        float shift = Style == HouseAdStyle.Video ? (Seconds * r.Width * 0.25f) % dash : 0f;
        float y = top + ((r.Bottom - top) * 0.55f);
        // Runs past the ten steps that fit, so the right edge stays filled as the marks shift
        // left.
        for (int i = -1; i < 11; i++)
        {
            UiPainter.Rect(new ScreenRect(r.X + (i * dash) - shift, y, dash * 0.5f, MathF.Max(2f, r.Height * 0.012f)), Marking);
        }
    }

    private void PaintCar(ScreenRect r, float roadTop)
    {
        float length = r.Width * 0.16f;
        // Drives from right to left. The car starts at 0.85 widths and wraps after 5 seconds at
        // -0.25, where its length of 0.16 is fully out of view, to come back in from 1.15.
        float u = ((Seconds * 0.22f) + 0.3f) % 1.4f;
        float x = r.X + (r.Width * 1.15f) - (u * r.Width);
        float y = roadTop + ((r.Bottom - roadTop) * 0.25f);
        float h = length * 0.28f;
        // The cabin goes down before the body, which then covers its lower edge.
        UiPainter.RoundedRect(new ScreenRect(x + (length * 0.2f), y - (h * 0.75f), length * 0.55f, h * 0.9f), h * 0.3f, CarBody.Scaled(0.85f));
        UiPainter.Rect(new ScreenRect(x + (length * 0.27f), y - (h * 0.62f), length * 0.18f, h * 0.5f), Color.FromHex("#2B4A66"));
        UiPainter.Rect(new ScreenRect(x + (length * 0.5f), y - (h * 0.62f), length * 0.18f, h * 0.5f), Color.FromHex("#2B4A66"));
        UiPainter.RoundedRect(new ScreenRect(x, y, length, h), h * 0.35f, CarBody);
        UiPainter.Circle(new Vector2(x + (length * 0.2f), y + h), h * 0.42f, Color.FromHex("#1A1B1F"));
        UiPainter.Circle(new Vector2(x + (length * 0.8f), y + h), h * 0.42f, Color.FromHex("#1A1B1F"));
        UiPainter.Circle(new Vector2(x + (length * 0.2f), y + h), h * 0.18f, Kerb);
        UiPainter.Circle(new Vector2(x + (length * 0.8f), y + h), h * 0.18f, Kerb);
        UiPainter.Rect(new ScreenRect(x - (length * 0.01f), y + (h * 0.2f), length * 0.05f, h * 0.25f), Sun);
    }

    /// <summary>A humanoid mech standing with its feet at <paramref name="feet"/>.</summary>
    private static void PaintMech(Vector2 feet, float height)
    {
        // One unit is a tenth of the height, and parts are placed in units up from the feet, so
        // the whole figure scales together. The antenna reaches slightly above 10.
        float u = height / 10f;
        Color body = MechBody, dark = MechDark, glow = MechGlow;

        // Legs with knee plates and feet.
        for (int side = -1; side <= 1; side += 2)
        {
            // Side is -1 then 1, which mirrors one set of measures about the centre line.
            float lx = feet.X + (side * u * 1.1f);
            UiPainter.RoundedRect(new ScreenRect(lx - (u * 0.7f), feet.Y - (u * 4.2f), u * 1.4f, u * 2.2f), u * 0.3f, dark);
            UiPainter.RoundedRect(new ScreenRect(lx - (u * 0.8f), feet.Y - (u * 2.3f), u * 1.6f, u * 2.0f), u * 0.3f, body);
            // Painted last over the thigh and shin to hide where they overlap.
            UiPainter.RoundedRect(new ScreenRect(lx - (u * 0.55f), feet.Y - (u * 2.6f), u * 1.1f, u * 0.7f), u * 0.2f, dark);
            UiPainter.RoundedRect(new ScreenRect(lx - (u * 0.9f) + (side * u * 0.2f), feet.Y - (u * 0.4f), u * 1.8f, u * 0.5f), u * 0.2f, dark);
        }

        // Hips, torso, chest light.
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 1.9f), feet.Y - (u * 4.9f), u * 3.8f, u * 1.0f), u * 0.3f, dark);
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 2.0f), feet.Y - (u * 7.7f), u * 4.0f, u * 3.0f), u * 0.6f, body);
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 1.3f), feet.Y - (u * 7.2f), u * 2.6f, u * 1.1f), u * 0.3f, Color.FromHex("#2B4A66"));
        UiPainter.Circle(new Vector2(feet.X, feet.Y - (u * 5.5f)), u * 0.45f, glow);
        // The wider halo is translucent, so it can lie over the core without hiding it.
        UiPainter.Circle(new Vector2(feet.X, feet.Y - (u * 5.5f)), u * 0.8f, glow.WithAlpha(0.3f));

        // Shoulders and arms, the right one holding a cannon.
        for (int side = -1; side <= 1; side += 2)
        {
            float sx = feet.X + (side * u * 2.55f);
            UiPainter.RoundedRect(new ScreenRect(sx - (u * 0.6f), feet.Y - (u * 6.9f), u * 1.2f, u * 2.6f), u * 0.35f, dark);
            UiPainter.RoundedRect(new ScreenRect(sx - (u * 0.75f), feet.Y - (u * 4.5f), u * 1.5f, u * 1.1f), u * 0.35f, body);
            UiPainter.RoundedRect(new ScreenRect(sx - (u * 1.0f), feet.Y - (u * 8.0f), u * 2.0f, u * 1.3f), u * 0.5f, body);
            UiPainter.Rect(new ScreenRect(sx - (u * 0.7f), feet.Y - (u * 7.3f), u * 1.4f, u * 0.2f), dark);
        }

        // Outside the mirrored loop, so only the arm on the viewer's right carries it.
        UiPainter.RoundedRect(new ScreenRect(feet.X + (u * 2.4f), feet.Y - (u * 4.3f), u * 2.6f, u * 0.7f), u * 0.2f, dark);
        UiPainter.Rect(new ScreenRect(feet.X + (u * 4.9f), feet.Y - (u * 4.15f), u * 0.3f, u * 0.4f), glow);

        // Head with a glowing visor and an antenna.
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 0.4f), feet.Y - (u * 8.2f), u * 0.8f, u * 0.6f), u * 0.2f, dark);
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 1.0f), feet.Y - (u * 9.6f), u * 2.0f, u * 1.5f), u * 0.5f, body);
        UiPainter.RoundedRect(new ScreenRect(feet.X - (u * 0.75f), feet.Y - (u * 9.15f), u * 1.5f, u * 0.45f), u * 0.2f, glow);
        // The floor of one unit keeps the antenna visible when the mech is tiny, as on a banner.
        UiPainter.Line(new Vector2(feet.X + (u * 0.6f), feet.Y - (u * 9.5f)), new Vector2(feet.X + (u * 0.9f), feet.Y - (u * 10.3f)), MathF.Max(1f, u * 0.15f), dark);
        UiPainter.Circle(new Vector2(feet.X + (u * 0.9f), feet.Y - (u * 10.3f)), u * 0.18f, Color.FromHex("#E8322C"));
    }
}
