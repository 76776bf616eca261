/*
 * Checks where rectangles land in window pixels, given anchors, pivots and offsets in canvas
 * units. Each layout test sets the screen size, builds its objects, runs a frame and then compares
 * computed rectangles with hand-worked ones. Canvas positions grow upwards from the anchor while
 * screen rectangles grow downwards from the top left, so expected Y values for bottom anchors are
 * subtracted from the window height. Scale selection is also tested alone, through a static
 * function that needs no engine.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, so the reference area still fits.
    /// For 1024×768 these are 0.8 and 1.067, giving 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(640, 720, 0.5f)]
    public void Panels_keep_their_corner_and_size_in_proportion_at_any_window_size(int width, int height, float scale)
    {
        using var engine = TestEngine.Create();
        Graphics.SetScreenSize(width, height);
        var canvas = UiKit.Canvas();
        var topRight = UiKit.Rect(canvas, "coins", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 60)).GetComponent<UiRect>()!;
        var bottomLeft = UiKit.Rect(canvas, "joystick", new Vector2(0, 0), new Vector2(40, 40), new Vector2(240, 240)).GetComponent<UiRect>()!;
        var centre = UiKit.Rect(canvas, "dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400)).GetComponent<UiRect>()!;
        var bar = new Korvane.Platform.Objects.GameObject("bar", canvas).AddComponent<UiRect>(r =>
        {
            // A top band across the whole width, 80 units tall, 10 units from the edges.
            r.AnchorMin = new Vector2(0, 1);
            // Different anchors on X make the width follow the parent, and SizeDelta.X is added to
            // that span. The centred pivot shares the -20 out as 10 units on each side; at
            // 1920×1080 that gives x = 15 and a width of 1890 pixels.
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.AnchoredPosition = new Vector2(0, -10);
            r.SizeDelta = new Vector2(-20, 80);
        });

        engine.Frames(1);
        UiSystem.Of(engine).Layout();

        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.Scale, 4);
        // The 220 is the 20-unit margin plus the 200-unit width, because the rectangle's right
        // edge, not its left, sits at the offset.
        AssertRect(new ScreenRect(width - (220 * scale), 20 * scale, 200 * scale, 60 * scale), topRight.Rect);
        // The 280 is the 40-unit offset plus the 240-unit height, measured up from the bottom to
        // reach the top edge.
        AssertRect(new ScreenRect(40 * scale, height - (280 * scale), 240 * scale, 240 * scale), bottomLeft.Rect);
        AssertRect(new ScreenRect((width / 2f) - (300 * scale), (height / 2f) - (200 * scale), 600 * scale, 400 * scale), centre.Rect);
        AssertRect(new ScreenRect(10 * scale, 10 * scale, width - (20 * scale), 80 * scale), bar.Rect);
    }

    /// <summary>
    /// The wide and tall windows make the modes disagree. At 1280×1440 the width ratio is 1 and the
    /// height ratio 2, so FitInside gives 1 where MatchHeight gives 2.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.FitInside, 2560, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.MatchHeight, 2560, 1080, 1.5f)]
    [InlineData(CanvasScaleMode.MatchHeight, 1280, 1440, 2f)]
    [InlineData(CanvasScaleMode.FitInside, 1280, 1440, 1f)]
    [InlineData(CanvasScaleMode.MatchWidth, 2560, 1080, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 2560, 1080, 1f)]
    public void The_scale_mode_picks_how_the_reference_size_maps_to_the_window(CanvasScaleMode mode, int width, int height, float expected)
        => Assert.Equal(expected, Canvas.ScaleFor(mode, width, height), 4);

    [Fact]
    public void A_child_is_placed_inside_its_nearest_rect_ancestor_not_the_screen()
    {
        using var engine = TestEngine.Create();
        Graphics.SetScreenSize(1920, 1080);
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect(canvas, "panel", new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 300));

        // A plain object between them has no rect of its own and passes the panel's through.
        var group = new Korvane.Platform.Objects.GameObject("group", panel);
        var close = UiKit.Rect(group, "close", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50)).GetComponent<UiRect>()!;
        // Stretch(20) insets the four sides by 20 units, which is 30 pixels at this scale.
        var fill = new Korvane.Platform.Objects.GameObject("fill", panel).AddComponent<UiRect>(r => r.Stretch(20));

        engine.Frames(1);

        // The panel is at (150, 1080-150-450) and 600×450 pixels at scale 1.5.
        AssertRect(new ScreenRect(150 + 600 - 15 - 75, 1080 - 150 - 450 + 15, 75, 75), close.Rect);
        AssertRect(new ScreenRect(150 + 30, 1080 - 150 - 450 + 30, 600 - 60, 450 - 60), fill.Rect);
        // RectSize is in canvas units, not pixels: 400 - 40 by 300 - 40.
        Assert.Equal(new Vector2(360, 260), fill.RectSize);
    }

    /// <summary>
    /// Compares to two decimals, since the scaled products carry float rounding.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
