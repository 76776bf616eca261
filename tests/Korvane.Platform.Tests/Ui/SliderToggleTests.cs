/*
 * Checks sliders and toggles from input through to the operations bound to them. Pointer tests
 * place a control at the canvas centre, feed it presses through UiKit, which runs a frame per
 * pointer state, and read the Receiver's call list to see what was reported and in what order. The
 * key test instead injects timed key and axis input and lets the engine run for as long. Changes
 * are expected to be reported once, and not when the value stays the same.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class SliderToggleTests
{
    /// <summary>
    /// NaN falls back to the minimum, 0.1 here, not to zero. The range is set before the value, so
    /// the clamp sees the intended ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.3f, 4.3f)]
    [InlineData(0f, 10f, false, -2f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 5f, true, 0f, 1f)]
    [InlineData(0.1f, 1f, false, float.NaN, 0.1f)]
    public void A_slider_value_is_clamped_to_its_range_and_rounded_when_whole(float min, float max, bool whole, float set, float read)
    {
        var slider = new Slider { Min = min, Max = max, WholeNumbers = whole };
        slider.Value = set;
        Assert.Equal(read, slider.Value, 4);
    }

    [Fact]
    public void Dragging_the_slider_sets_its_value_and_each_change_reaches_the_bound_operation()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("GameManager").AddComponent<Receiver>();
        GameObject go = UiKit.Rect(UiKit.Canvas(), "Sensitivity", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var fill = go.AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
        Slider slider = go.AddComponent<Slider>(s =>
        {
            s.Min = 0.1f;
            s.Max = 1f;
            s.DrawTrack = false;
            s.FillImage = fill;
            // The operation is found by name, so this string must match the Receiver method letter
            // for letter.
            s.OnValueChanged.Add(ActionBinding.WithValue(receiver, "ChangeSenstivity"));
        });
        // Starts outside the slider's range, so a callback that never ran can't pass for a real
        // value.
        float reported = -1f;
        slider.ValueChanged += v => reported = v;
        engine.Frames(1);

        // Press at the left end, drag to the middle, then past the right end.
        engine.Pointer(UiKit.Screen(-200, 0), true);
        Assert.Equal(0.1f, slider.Value, 4);
        // The track spans -200 to 200, so x = 0 is halfway: 0.1 + 0.5 × 0.9 = 0.55.
        engine.Pointer(UiKit.Screen(0, 5), true);
        Assert.Equal(0.55f, slider.Value, 4);
        // This point is outside the 400-wide control; the drag begun inside still holds and the
        // value stops at the maximum.
        engine.Pointer(UiKit.Screen(300, 0), true);
        engine.Pointer(UiKit.Screen(300, 0), false);
        engine.Frames(1);

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, reported);
        Assert.Equal(1f, fill.FillAmount);
        // The press at the left end leaves the value at the minimum and the release repeats the
        // last position, so neither adds a call.
        Assert.Equal(["Senstivity 0.55", "Senstivity 1"], receiver.Calls);
    }

    [Fact]
    public void Held_keys_and_trigger_axes_move_the_slider_at_its_rate_and_stop_at_its_ends()
    {
        using var engine = TestEngine.Create();
        GameObject go = UiKit.Rect(UiKit.Canvas(), "Throttle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 300));
        Slider slider = go.AddComponent<Slider>(s =>
        {
            s.Direction = SliderDirection.BottomToTop;
            s.IncreaseKey = Input.Key.E;
            s.DecreaseKey = Input.Key.Q;
            s.IncreaseAxis = "Throttle";
            s.KeyRate = 0.5f;
        });
        Input.InputSystem input = engine.GetSystem<Input.InputSystem>();
        engine.Frames(1);

        // One second at a rate of 0.5 should give about 0.5. The bounds leave room for a frame
        // more or less of holding.
        input.InjectKey(Input.Key.E, 1.0);
        engine.Seconds(1.0);
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        // Lets the injected E press run out before Q goes down, so the two don't cancel each
        // other. Half a second of Q then takes off about 0.25.
        engine.Seconds(0.2);
        input.InjectKey(Input.Key.Q, 0.5);
        engine.Seconds(0.5);
        Assert.InRange(slider.Value, 0.2f, 0.3f);

        // Five seconds at this rate would add 2.5, far past the end, which shows the value stops
        // exactly at 1.
        input.InjectAxis("Throttle", 1f, 5.0);
        engine.Seconds(5.0);
        Assert.Equal(1f, slider.Value);

        // A locked slider ignores them.
        slider.Interactable = false;
        input.InjectKey(Input.Key.Q, 1.0);
        engine.Seconds(1.0);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_reports_the_new_state()
    {
        using var engine = TestEngine.Create();
        var receiver = new GameObject("Audio").AddComponent<Receiver>();
        GameObject go = UiKit.Rect(UiKit.Canvas(), "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        go.AddComponent<Image>();
        var check = new GameObject("Check", go);
        check.AddComponent<Image>(i => i.Icon = UiIcon.Check);
        Toggle toggle = go.AddComponent<Toggle>(t =>
        {
            t.Checkmark = check;
            t.OnValueChanged.Add(ActionBinding.WithValue(receiver, "Mute"));
        });
        engine.Frames(1);
        // The toggle starts off, and the first frame has hidden the checkmark object, which was
        // created active.
        Assert.False(check.ActiveSelf);

        engine.ClickAt(UiKit.Screen(0, 0));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);

        engine.ClickAt(UiKit.Screen(0, 0));
        // Sets the state and the checkmark at once but adds no call, so the list still holds just
        // the two clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(["Mute True", "Mute False"], receiver.Calls);
        Assert.True(check.ActiveSelf);
    }
}
