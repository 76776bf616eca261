namespace Korvane.Platform.Input;

public enum MouseAxis
{
    None,
    X,
    Y,
    Wheel,
}

/// <summary>A named virtual axis and what feeds it.</summary>
public sealed class AxisBinding(string name)
{
    public string Name { get; } = name;

    public Key Positive { get; set; }

    public Key Negative { get; set; }

    public Key AltPositive { get; set; }

    public Key AltNegative { get; set; }

    /// <summary>Index into <see cref="InputSystem.GamepadAxes"/>, or -1.</summary>
    public int GamepadAxis { get; set; } = -1;

    public bool InvertGamepad { get; set; }

    public float DeadZone { get; set; } = 0.15f;

    public MouseAxis Mouse { get; set; }

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>How fast a key-driven value rises (units per second).</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>How fast a key-driven value falls back to 0 (units per second); 0 means no easing.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Reversing direction jumps through 0 at once.</summary>
    public bool Snap { get; set; } = true;
}

/// <summary>A named virtual button and what feeds it.</summary>
public sealed class ButtonBinding(string name, params Key[] keys)
{
    public string Name { get; } = name;

    public List<Key> Keys { get; } = new(keys);

    public MouseButton? Mouse { get; set; }

    /// <summary>Index into <see cref="InputSystem.GamepadButtons"/>, or -1.</summary>
    public int GamepadButton { get; set; } = -1;
}

/// <summary>
/// Every binding of the game in one table, so a settings screen can change them.
/// Gamepad axes: 0 left x, 1 left y, 2 right x, 3 right y, 4 left trigger, 5 right trigger.
/// </summary>
public sealed class InputBindings
{
    private readonly List<AxisBinding> _axes = new();
    private readonly List<ButtonBinding> _buttons = new();

    public IReadOnlyList<AxisBinding> Axes => _axes;

    public IReadOnlyList<ButtonBinding> Buttons => _buttons;

    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Add(new AxisBinding("Horizontal") { Positive = Key.D, Negative = Key.A, AltPositive = Key.Right, AltNegative = Key.Left, GamepadAxis = 0 });
        b.Add(new AxisBinding("Vertical") { Positive = Key.W, Negative = Key.S, AltPositive = Key.Up, AltNegative = Key.Down, GamepadAxis = 1, InvertGamepad = true });
        b.Add(new AxisBinding("Mouse X") { Mouse = MouseAxis.X, GamepadAxis = 2, Gravity = 0f });
        b.Add(new AxisBinding("Mouse Y") { Mouse = MouseAxis.Y, GamepadAxis = 3, InvertGamepad = true, Gravity = 0f });
        b.Add(new AxisBinding("Mouse ScrollWheel") { Mouse = MouseAxis.Wheel, Gravity = 0f });

        // A driver's pedals on the pad's triggers (0..1); on-screen pedals add to them too.
        b.Add(new AxisBinding("Throttle") { GamepadAxis = 5, DeadZone = 0.05f });
        b.Add(new AxisBinding("Brake") { GamepadAxis = 4, DeadZone = 0.05f });
        b.Add(new ButtonBinding("Jump", Key.Space) { GamepadButton = 7 });
        b.Add(new ButtonBinding("Fire1", Key.LeftControl) { Mouse = MouseButton.Left, GamepadButton = 12 });
        b.Add(new ButtonBinding("FireMissile", Key.F) { Mouse = MouseButton.Right, GamepadButton = 10 });
        b.Add(new ButtonBinding("Run", Key.LeftShift) { GamepadButton = 9 });
        b.Add(new ButtonBinding("Handbrake", Key.Space) { GamepadButton = 11 });
        b.Add(new ButtonBinding("Cancel", Key.Escape) { GamepadButton = 15 });
        b.Add(new ButtonBinding("Submit", Key.Enter) { GamepadButton = 6 });
        return b;
    }

    public void Add(AxisBinding binding)
    {
        _axes.RemoveAll(a => a.Name == binding.Name);
        _axes.Add(binding);
    }

    public void Add(ButtonBinding binding)
    {
        _buttons.RemoveAll(a => a.Name == binding.Name);
        _buttons.Add(binding);
    }

    public AxisBinding? FindAxis(string name) => _axes.Find(a => a.Name == name);

    public ButtonBinding? FindButton(string name) => _buttons.Find(a => a.Name == name);
}
