/*
 * Presses and drags on-screen controls with a simulated pointer and checks what the input system
 * reports for axes, buttons and keys. A test builds its controls on a canvas, runs a frame, and
 * then sends one pointer state per call, so a drag is a press followed by a move. Several tests
 * hold injected keys at the same time, to show how the controls and the keyboard share an axis.
 * The last two leave the controls out and test gamepad and key input alone.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Tests.Ui;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.OnScreenInput;

public sealed class OnScreenInputTests
{
    /// <summary>
    /// The dead zone is 0, so a drag reads directly as distance / 80: 40 units give 0.5.
    /// </summary>
    private static (Joystick Stick, GameObject Canvas) Stick(Korvane.Platform.Hosting.Engine engine)
    {
        GameObject canvas = UiKit.Canvas("Controls");

        // 240 units wide at the screen's centre; the knob travels 80 units.
        Joystick stick = UiKit.Rect(canvas, "Joystick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240))
            .AddComponent<Joystick>(j => j.DeadZone = 0f);
        engine.Frames(1);
        return (stick, canvas);
    }

    /// <summary>
    /// Stick and keys are added and the sum is kept within -1 to 1. A drag of -400 stops at -1; D
    /// with a drag of 40 makes 1.5 and reads 1; D with -40 gives 1 - 0.5 = 0.5; W with a full pull
    /// down cancels to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, Key.None, 0f, 1f)]
    [InlineData(40f, 0f, Key.None, 0.5f, 0f)]
    [InlineData(-400f, 0f, Key.None, -1f, 0f)]
    [InlineData(40f, 0f, Key.D, 1f, 0f)]
    [InlineData(-40f, 0f, Key.D, 0.5f, 0f)]
    [InlineData(0f, -80f, Key.W, 0f, 0f)]
    public void The_joystick_adds_to_the_keyboard_on_the_same_axes(float dragX, float dragY, Key held, float horizontal, float vertical)
    {
        using var engine = TestEngine.Create();
        (Joystick stick, _) = Stick(engine);
        InputSystem input = engine.GetSystem<InputSystem>();
        if (held != Key.None)
        {
            // Five seconds outlast the test, so the key is still down after the pointer is
            // released.
            input.InjectKey(held, 5);
        }

        // Gives the held key's axis time to reach its full value before the drag starts.
        engine.Frames(30);
        engine.Pointer(UiKit.Screen(0, 0), true);
        engine.Pointer(UiKit.Screen(dragX, dragY), true);
        engine.Pointer(UiKit.Screen(dragX, dragY), true);

        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 3);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 3);
        // The stick's own value is non-zero even where the key cancels it on the axis.
        Assert.NotEqual(Vector2.Zero, stick.Value);

        engine.Pointer(UiKit.Screen(dragX, dragY), false);
        engine.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Value);
        // With the stick back at zero the key alone counts: 1 on the axis of D or W, and 0 without
        // a key.
        Assert.Equal(held == Key.D ? 1f : held == Key.W ? 1f : 0f, input.GetAxis(held == Key.W ? "Vertical" : "Horizontal"), 3);
    }

    [Fact]
    public void Dragging_the_look_pad_turns_the_view_and_smoothing_follows_the_setting()
    {
        using var engine = TestEngine.Create();
        var game = new GameObject("camera").AddComponent<GameMouse>();
        GameObject canvas = UiKit.Canvas();
        TouchPad pad = UiKit.Rect(canvas, "TouchPad", new Vector2(1, 0.5f), new Vector2(-320, 0), new Vector2(640, 720))
            .AddComponent<TouchPad>(p => p.TouchSmoothing = 1f);
        engine.Frames(1);
        InputSystem input = engine.GetSystem<InputSystem>();

        engine.Pointer(UiKit.Screen(100, 0), true);
        engine.Pointer(UiKit.Screen(120, 10), true);
        // 20 units across read as 2 and 10 units up as 1, a tenth per unit, because a smoothing of
        // 1 passes the movement on in full.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 3);

        // The window's own mouse movement is not look input while the pad has the press.
        input.MouseDelta = new Vector2(500, 0);
        engine.Pointer(UiKit.Screen(120, 10), true);
        Assert.Equal(0f, input.GetAxis("Mouse X"), 3);
        engine.Pointer(UiKit.Screen(120, 10), false);

        pad.TouchSmoothing = 0.25f;
        engine.Pointer(UiKit.Screen(100, 0), true);
        engine.Pointer(UiKit.Screen(120, 0), true);
        // With 0.25 the axis covers a quarter of the gap to the raw value each frame. The raw
        // value is 2, so it goes from 0 to 0.5, and in the next frame to 0.5 + 0.25 × (2 - 0.5) =
        // 0.875.
        Assert.Equal(0.5f, input.GetAxis("Mouse X"), 3);
        engine.Pointer(UiKit.Screen(140, 0), true);
        Assert.Equal(0.875f, input.GetAxis("Mouse X"), 3);
        engine.Pointer(UiKit.Screen(140, 0), false);
        // The presses landed on the pad, so the game's own mouse handling must not have seen them.
        Assert.Equal(0, game.Presses);
    }

    [Fact]
    public void An_on_screen_fire_button_holds_its_virtual_button_while_pressed()
    {
        using var engine = TestEngine.Create();
        UiKit.Rect(UiKit.Canvas(), "Missile", new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 120))
            .AddComponent<OnScreenButton>(b => b.ButtonName = "FireMissile");
        engine.Frames(1);
        InputSystem input = engine.GetSystem<InputSystem>();
        // The button's offset of 100 plus half its size of 120, counted back from the far edges of
        // a 1280 by 720 screen.
        Vector2 at = new(1280 - 160, 720 - 160);

        int downs = 0, held = 0;
        for (int f = 0; f < 10; f++)
        {
            // Pressed in frames 0 to 5 and released from frame 6 on, which gives one "down" and
            // six held frames.
            engine.Pointer(at, f < 6);
            downs += input.GetButtonDown("FireMissile") ? 1 : 0;
            held += input.GetButton("FireMissile") ? 1 : 0;
        }

        Assert.Equal((1, 6), (downs, held));
    }

    [Fact]
    public void A_button_that_holds_a_virtual_button_keeps_it_down_while_pressed_and_still_clicks()
    {
        using var engine = TestEngine.Create();
        Button button = UiKit.Rect(UiKit.Canvas(), "Missile", new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 120))
            .AddComponent<Button>(b => b.HoldsButton = "FireMissile");
        engine.Frames(1);
        InputSystem input = engine.GetSystem<InputSystem>();
        Vector2 at = new(1280 - 160, 720 - 160);

        int downs = 0, held = 0;
        for (int f = 0; f < 10; f++)
        {
            engine.Pointer(at, f < 6);
            downs += input.GetButtonDown("FireMissile") ? 1 : 0;
            held += input.GetButton("FireMissile") ? 1 : 0;
        }

        // Held for the six frames of the press and the frame of the click that ends it.
        Assert.Equal((1, 7), (downs, held));
        Assert.Equal(1, button.ClickCount);

        // A script's click presses it for a frame too.
        Assert.True(engine.GetSystem<UiSystem>().TryClick("Missile", out _));
        // The click reaches the input system with the next frame, and the frame after that finds
        // the button up again.
        engine.Frames(1);
        Assert.True(input.GetButtonDown("FireMissile"));
        engine.Frames(1);
        Assert.False(input.GetButton("FireMissile"));
    }

    [Fact]
    public void Disabling_a_control_rig_stops_its_controls_and_their_keys_until_it_is_enabled()
    {
        using var engine = TestEngine.Create();
        (Joystick stick, GameObject canvas) = Stick(engine);
        var rig = stick.GameObject.AddComponent<ControlRig>();
        InputSystem input = engine.GetSystem<InputSystem>();
        // Ten seconds keep D down to the end, so each change in the axis below comes from the rig
        // and not from the key.
        input.InjectKey(Key.D, 10);
        engine.Frames(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);

        rig.Enabled = false;
        engine.Pointer(UiKit.Screen(0, 0), true);
        engine.Pointer(UiKit.Screen(0, 80), true);
        Assert.True(rig.IsLocked);
        Assert.False(stick.IsInteractive);
        // D is still held, yet the axis drops to zero without a frame to wind down; the drag made
        // while locked adds nothing either.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        // Ends the press made while locked, so that the later one starts afresh.
        engine.Pointer(UiKit.Screen(0, 80), false);

        // Hiding the rig's object is not disabling it: the keys still drive.
        rig.Enabled = true;
        stick.GameObject.SetActive(false);
        engine.Frames(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
        stick.GameObject.SetActive(true);
        engine.Pointer(UiKit.Screen(0, 0), true);
        engine.Pointer(UiKit.Screen(0, 80), true);
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.15 with the rest stretched to the full range: (0.575 - 0.15) /
    /// 0.85 = 0.5. So 0.1 reads 0, and a full push still reaches -1 with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void A_gamepad_stick_reads_zero_inside_its_dead_zone_and_rescaled_beyond(float stick, float axis)
    {
        using var engine = TestEngine.Create();
        InputSystem input = engine.GetSystem<InputSystem>();
        input.GamepadAxes[0] = stick;
        engine.Frames(1);
        Assert.Equal(axis, input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(Key.Keypad4)]
    [InlineData(Key.Keypad6)]
    [InlineData(Key.J)]
    [InlineData(Key.L)]
    public void Injected_raw_keys_read_down_for_their_time_then_up(Key key)
    {
        using var engine = TestEngine.Create();
        InputSystem input = engine.GetSystem<InputSystem>();
        // Half a second: the key must still be down after 21 frames and up after 41.
        input.InjectKey(key, 0.5);
        engine.Frames(1);
        // Written out in full because within Korvane.Platform the bare name Input means the
        // namespace, not the class.
        Assert.True(Korvane.Platform.Input.Input.GetKeyDown(key));
        engine.Frames(20);
        Assert.True(Korvane.Platform.Input.Input.GetKey(key));
        engine.Frames(20);
        Assert.False(Korvane.Platform.Input.Input.GetKey(key));
    }
}
