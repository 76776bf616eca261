/*
 * Pins down curve evaluation between two keys, (0, 0) and (1, 10), and outside them.
 */
using Korvane.Platform.Animation;

namespace Korvane.Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void A_linear_curve_is_a_line_held_at_its_ends(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 4);

    /// <summary>
    /// The values follow 10 × (3t² − 2t³): at 0.25 that is 10 × (0.1875 − 0.03125) = 1.5625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.75f, 8.4375f)]
    public void An_ease_in_out_curve_starts_and_stops_gently(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 10f).Evaluate(t), 3);

    /// <summary>
    /// Time 1.25 is a quarter past the last key: Loop reads 0.25, PingPong runs back to 0.75, and
    /// Clamp stays at 1.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 1.25f, 2.5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrap.Clamp, 1.25f, 10f)]
    public void Wrap_modes_repeat_the_curve_past_its_last_key(CurveWrap wrap, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(t), 3);
    }
}
