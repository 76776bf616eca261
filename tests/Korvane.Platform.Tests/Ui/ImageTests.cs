using System.Numerics;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class ImageTests
{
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
        Assert.Null(ui.HitTest(UiKit.Screen(90, 90)));
    }
}
