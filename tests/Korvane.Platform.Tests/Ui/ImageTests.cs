/*
 * Checks how an image fills, sweeps and takes the pointer. The fill amount and the radial sweep
 * are plain property reads on a bare Image, so those tests need no engine. The bar fill and the
 * circle depend on a laid-out rectangle, so they build a canvas through UiKit and run one frame
 * before reading a result. The sector test calls the painter's outline routine directly and judges
 * it by area.
 */
using System.Numerics;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class ImageTests
{
    /// <summary>
    /// Out-of-range amounts go to the nearer end, so 1.7 reads back as 1, and NaN reads as 0 rather
    /// than spreading into later geometry.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_fill_amount_is_limited_to_zero_to_one(float set, float read)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// The fill keeps the edge named by the origin fixed and shortens the other side. For Right at
    /// 0.25 the 400-wide box keeps 100 pixels, starting at 100 + 400 × 0.75 = 400. With no fill
    /// method the amount is ignored and the full box comes back.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 200f, 100f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 400f, 200f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 250f, 400f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 200f, 400f, 50f)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.5f, 100f, 200f, 400f, 100f)]
    public void A_bar_fill_shows_its_share_from_its_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using var engine = TestEngine.Create();
        var canvas = UiKit.Canvas();

        // 400×100 at screen (100, 200).
        var go = UiKit.Rect(canvas, "bar", new Vector2(0, 1), new Vector2(100, -200), new Vector2(400, 100));
        var image = go.AddComponent<Image>(i =>
        {
            i.FillMethod = method;
            i.Origin = origin;
            i.FillAmount = amount;
        });
        engine.Frames(1);

        Assert.Equal(new ScreenRect(x, y, w, h), image.FilledRect);
    }

    /// <summary>
    /// Angles are in degrees on a Y-down screen: Right is 0, Bottom 90, Left 180 and Top -90,
    /// growing clockwise. A counter-clockwise sweep moves the start back instead of swapping the
    /// ends, so Top at 0.25 gives -180 to -90 and start never exceeds end.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, -90f, 0f)]
    [InlineData(FillOrigin.Top, false, 0.25f, -180f, -90f)]
    [InlineData(FillOrigin.Right, true, 0.5f, 0f, 180f)]
    [InlineData(FillOrigin.Bottom, true, 1f, 90f, 450f)]
    [InlineData(FillOrigin.Left, true, 0f, 180f, 180f)]
    public void A_radial_fill_sweeps_from_its_origin_in_its_direction(FillOrigin origin, bool clockwise, float amount, float start, float end)
    {
        var image = new Image { FillMethod = FillMethod.Radial, Origin = origin, Clockwise = clockwise, FillAmount = amount };
        Assert.Equal((start, end), image.RadialSweep);
    }

    /// <summary>
    /// In the 300 to 330 case both rays leave the 200×100 face through its top edge, 28.87 and
    /// 86.60 right of centre. The triangle is then (86.60 - 28.87) × 50 / 2 = 1443.4. A sweep
    /// beyond a full turn, such as 0 to 900, covers the face once.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, -90f, 0f, 2500f)]
    [InlineData(100f, 100f, -90f, -45f, 1250f)]
    [InlineData(100f, 100f, -90f, 270f, 10000f)]
    [InlineData(100f, 100f, 90f, 450f, 10000f)]
    [InlineData(100f, 100f, -180f, -90f, 2500f)]
    [InlineData(200f, 100f, -90f, 0f, 5000f)]
    [InlineData(200f, 100f, 0f, 180f, 10000f)]
    [InlineData(200f, 100f, 300f, 330f, 1443.4f)]
    [InlineData(100f, 100f, 30f, 30f, 0f)]
    [InlineData(100f, 100f, 0f, 900f, 10000f)]
    public void A_radial_wipe_over_a_square_face_covers_the_share_of_the_face_it_sweeps(float w, float h, float start, float end, float area)
    {
        var r = new ScreenRect(40f, 60f, w, h);
        Span<Vector2> points = stackalloc Vector2[UiPainter.MaxRectSectorPoints];
        int n = UiPainter.RectSectorOutline(r, start, end, points);

        // Shoelace over the fan's outline: the centre, the edge points and the corners passed.
        float twice = 0f;
        for (int i = 0; i < n; i++)
        {
            // The modulo joins the last point back to the first, closing the outline.
            Vector2 a = points[i], b = points[(i + 1) % n];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        // The sign of the sum depends only on the winding direction, so the absolute value is
        // compared.
        Assert.Equal(area, MathF.Abs(twice) * 0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(points[i].X, r.X - 1e-3f, r.Right + 1e-3f);
            Assert.InRange(points[i].Y, r.Y - 1e-3f, r.Bottom + 1e-3f);
        }
    }

    [Fact]
    public void A_circle_takes_the_pointer_only_inside_the_circle()
    {
        using var engine = TestEngine.Create();
        var canvas = UiKit.Canvas();
        var go = UiKit.Rect(canvas, "dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var image = go.AddComponent<Image>(i => i.Shape = ImageShape.Circle);
        engine.Frames(1);
        UiSystem ui = UiSystem.Of(engine);

        Assert.Same(image, ui.HitTest(UiKit.Screen(0, 0)));
        Assert.Same(image, ui.HitTest(UiKit.Screen(95, 0)));
        // (90, 90) lies inside the 200×200 rectangle but about 127 from its centre, beyond the
        // radius of 100.
        Assert.Null(ui.HitTest(UiKit.Screen(90, 90)));
    }
}
