namespace Korvane.Platform.Input;

/// <summary>
/// The first gamepad's buttons, by position (Xbox names in brackets, PlayStation's after them).
/// The values are the window library's, so they index <see cref="InputSystem.GamepadButtons"/>.
/// </summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,

    /// <summary>(Y) triangle.</summary>
    FaceUp = 5,

    /// <summary>(B) circle.</summary>
    FaceRight = 6,

    /// <summary>(A) cross.</summary>
    FaceDown = 7,

    /// <summary>(X) square.</summary>
    FaceLeft = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    Back = 13,
    Guide = 14,
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}

/// <summary>Short names for gamepad buttons as printed beside a control (Xbox layout).</summary>
public static class PadLabels
{
    public static string For(PadButton button) => button switch
    {
        PadButton.DpadUp => "\u2191",
        PadButton.DpadRight => "\u2192",
        PadButton.DpadDown => "\u2193",
        PadButton.DpadLeft => "\u2190",
        PadButton.FaceUp => "Y",
        PadButton.FaceRight => "B",
        PadButton.FaceDown => "A",
        PadButton.FaceLeft => "X",
        PadButton.LeftBumper => "LB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightBumper => "RB",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Guide => "Home",
        PadButton.Start => "Start",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => "",
    };
}
