using System.Numerics;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Input;

/// <summary>A source of raw input polled at the start of every frame (the window's keyboard, mouse and gamepads).</summary>
public interface IInputDevice
{
    void Poll(InputSystem input);
}

/// <summary>
/// Sees the pointer after the devices were polled and before the virtual axes and buttons are
/// worked out, so an interface can take a click (and its on-screen controls can add input) in the
/// same frame. The interface system is the one router.
/// </summary>
public interface IPointerRouter
{
    void Route(InputSystem input);
}

/// <summary>
/// The frame's input: raw keys and mouse, and the named virtual axes and buttons of
/// <see cref="InputBindings"/>. Devices write raw state at the start of the frame; on-screen controls add
/// their share during the frame (it counts from the next frame); scripts inject keys and axes for
/// a span of real time.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private const int KeyCount = 512;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _deviceKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _previousMouse = new bool[3];
    private readonly bool[] _deviceMouse = new bool[3];
    private readonly bool[] _pad = new bool[32];
    private readonly bool[] _previousPad = new bool[32];
    private readonly Dictionary<Key, double> _injectedKeys = new();
    private readonly Dictionary<string, (float Value, double Until)> _injectedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _injectedButtons = new(StringComparer.Ordinal);
    private readonly List<Key> _expiredKeys = new();
    private readonly List<string> _expiredNames = new();
    private readonly List<IInputDevice> _devices = new();
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _muted = new(StringComparer.Ordinal);

    public override int Order => -1000;

    public InputBindings Bindings { get; } = InputBindings.CreateDefault();

    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement this frame, in window pixels.</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Gamepad axes of the first pad (left x, left y, right x, right y, triggers), written by a device.</summary>
    public float[] GamepadAxes { get; } = new float[6];

    public bool[] GamepadButtons { get; } = new bool[32];

    /// <summary>A gamepad is plugged in (written by a device); the interface then shows the pad's buttons too.</summary>
    public bool GamepadConnected { get; set; }

    public void AddDevice(IInputDevice device) => _devices.Add(device);

    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>
    /// The interface owns the pointer this frame (it is over a blocking element, or a press began
    /// there): the game's mouse buttons read up, and mouse movement and wheel feed no axis.
    /// </summary>
    public bool ConsumedByUi { get; set; }

    // ---- device side ----

    public void SetDeviceKey(Key key, bool down)
    {
        int k = (int)key;
        if (k > 0 && k < KeyCount)
        {
            _deviceKeys[k] = down;
        }
    }

    public void SetDeviceMouseButton(MouseButton button, bool down) => _deviceMouse[(int)button] = down;

    // ---- injection (scripts, tests) ----

    /// <summary>Holds a key down for this many seconds of real time, from the next frame on.</summary>
    public void InjectKey(Key key, double seconds) => _injectedKeys[key] = Engine.Clock.RealTime + seconds;

    public void InjectAxis(string axis, float value, double seconds) => _injectedAxes[axis] = (value, Engine.Clock.RealTime + seconds);

    public void InjectButton(string button, double seconds) => _injectedButtons[button] = Engine.Clock.RealTime + seconds;

    /// <summary>Adds an on-screen control's share to an axis for the current frame.</summary>
    public void AddAxisContribution(string axis, float value) => Axis(axis).Contribution += value;

    /// <summary>Presses a virtual button for the current frame (an on-screen button held down).</summary>
    public void PressButton(string button) => Button(button).ExternalDown = true;

    // ---- queries ----

    public bool GetKey(Key key) => InRange(key) && _keys[(int)key];

    public bool GetKeyDown(Key key) => InRange(key) && _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => InRange(key) && !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>A gamepad button held this frame.</summary>
    public bool GetPadButton(PadButton b) => PadInRange(b) && _pad[(int)b];

    public bool GetPadButtonDown(PadButton b) => PadInRange(b) && _pad[(int)b] && !_previousPad[(int)b];

    public bool GetPadButtonUp(PadButton b) => PadInRange(b) && !_pad[(int)b] && _previousPad[(int)b];

    public bool GetMouseButton(MouseButton b) => !ConsumedByUi && _mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => !ConsumedByUi && _mouse[(int)b] && !_previousMouse[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !ConsumedByUi && !_mouse[(int)b] && _previousMouse[(int)b];

    /// <summary>The mouse button as the device reports it, whoever owns the pointer (for the interface).</summary>
    public bool GetRawMouseButton(MouseButton b) => _mouse[(int)b];

    public bool GetRawMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_previousMouse[(int)b];

    public bool GetRawMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _previousMouse[(int)b];

    /// <summary>
    /// Mutes a virtual axis or button (it reads 0 / up from every source) until as many
    /// <see cref="Unmute"/> calls; control rigs use it to switch off a control and its keys together.
    /// </summary>
    public void Mute(string name) => _muted[name] = _muted.GetValueOrDefault(name) + 1;

    public void Unmute(string name)
    {
        if (_muted.TryGetValue(name, out int n))
        {
            if (n <= 1)
            {
                _muted.Remove(name);
            }
            else
            {
                _muted[name] = n - 1;
            }
        }
    }

    public bool IsMuted(string name) => _muted.Count > 0 && _muted.ContainsKey(name);

    /// <summary>The smoothed value of a virtual axis, -1..1 for keys and pads (mouse axes are unbounded).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out AxisState? a) ? a.Value : 0f;

    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out AxisState? a) ? a.Raw : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out ButtonState? b) && b.Down;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out ButtonState? b) && b.Down && !b.WasDown;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out ButtonState? b) && !b.Down && b.WasDown;

    protected internal override void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, KeyCount);
        Array.Copy(_mouse, _previousMouse, _mouse.Length);
        Array.Copy(_pad, _previousPad, _pad.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        foreach (var device in _devices)
        {
            device.Poll(this);
        }

        Array.Copy(_deviceKeys, _keys, KeyCount);
        Array.Copy(_deviceMouse, _mouse, _mouse.Length);
        Array.Copy(GamepadButtons, _pad, _pad.Length);
        ApplyInjections();
        ConsumedByUi = false;
        PointerRouter?.Route(this);
        UpdateVirtuals();
    }

    private static bool InRange(Key key) => (int)key > 0 && (int)key < KeyCount;

    private bool PadInRange(PadButton b) => (int)b > 0 && (int)b < _pad.Length;

    private void ApplyInjections()
    {
        double now = Engine.Clock.RealTime;
        if (_injectedKeys.Count > 0)
        {
            foreach (var (key, until) in _injectedKeys)
            {
                if (now > until + 1e-9)
                {
                    _expiredKeys.Add(key);
                }
                else if (InRange(key))
                {
                    _keys[(int)key] = true;
                }
            }

            foreach (var key in _expiredKeys)
            {
                _injectedKeys.Remove(key);
            }

            _expiredKeys.Clear();
        }

        Expire(_injectedButtons, now);
        if (_injectedAxes.Count > 0)
        {
            foreach (var (name, (_, until)) in _injectedAxes)
            {
                if (now > until + 1e-9)
                {
                    _expiredNames.Add(name);
                }
            }

            foreach (var name in _expiredNames)
            {
                _injectedAxes.Remove(name);
            }

            _expiredNames.Clear();
        }
    }

    private void Expire(Dictionary<string, double> table, double now)
    {
        if (table.Count == 0)
        {
            return;
        }

        foreach (var (name, until) in table)
        {
            if (now > until + 1e-9)
            {
                _expiredNames.Add(name);
            }
        }

        foreach (var name in _expiredNames)
        {
            table.Remove(name);
        }

        _expiredNames.Clear();
    }

    private void UpdateVirtuals()
    {
        float dt = Engine.Clock.RealDeltaTime;
        // Index loops: the tables are read-only lists, whose enumerators would allocate every frame.
        IReadOnlyList<AxisBinding> axes = Bindings.Axes;
        for (int a = 0; a < axes.Count; a++)
        {
            AxisBinding binding = axes[a];
            AxisState state = Axis(binding.Name);
            float raw = 0f;
            if (binding.Positive != Key.None && GetKey(binding.Positive))
            {
                raw += 1f;
            }

            if (binding.Negative != Key.None && GetKey(binding.Negative))
            {
                raw -= 1f;
            }

            if (binding.AltPositive != Key.None && GetKey(binding.AltPositive))
            {
                raw += 1f;
            }

            if (binding.AltNegative != Key.None && GetKey(binding.AltNegative))
            {
                raw -= 1f;
            }

            raw = Math.Clamp(raw, -1f, 1f);
            float keyRaw = raw;
            if (binding.GamepadAxis >= 0)
            {
                float pad = GamepadAxes[binding.GamepadAxis] * (binding.InvertGamepad ? -1f : 1f);
                if (MathF.Abs(pad) > binding.DeadZone)
                {
                    raw += MathF.Sign(pad) * (MathF.Abs(pad) - binding.DeadZone) / (1f - binding.DeadZone);
                }
            }

            raw += state.Contribution;
            state.Contribution = 0f;
            if (_injectedAxes.TryGetValue(binding.Name, out var injected))
            {
                raw += injected.Value;
            }

            float mouse = ConsumedByUi ? 0f : binding.Mouse switch
            {
                MouseAxis.X => MouseDelta.X * binding.MouseSensitivity,
                MouseAxis.Y => -MouseDelta.Y * binding.MouseSensitivity,
                MouseAxis.Wheel => MouseWheel,
                _ => 0f,
            };

            if (binding.Mouse == MouseAxis.None)
            {
                raw = Math.Clamp(raw, -1f, 1f);
            }

            state.Raw = raw + mouse;

            // Keys ease in and out like a stick; analogue input is taken as it is.
            if (binding.Gravity > 0f && keyRaw == raw)
            {
                float target = raw;
                if (state.Analog)
                {
                    // An on-screen stick or pad was just let go: pick up from the keys, not from where the stick was.
                    state.Smoothed = keyRaw;
                    state.Analog = false;
                }

                if (binding.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(state.Smoothed))
                {
                    state.Smoothed = 0f;
                }

                float speed = target == 0f ? binding.Gravity : binding.Sensitivity;
                state.Smoothed = Mathematics.Mathf.MoveTowards(state.Smoothed, target, speed * dt);
            }
            else
            {
                state.Smoothed = raw;
                state.Analog = true;
            }

            state.Value = state.Smoothed + mouse;
            if (_muted.Count > 0 && _muted.ContainsKey(binding.Name))
            {
                state.Raw = state.Smoothed = state.Value = 0f;
            }
        }

        IReadOnlyList<ButtonBinding> buttons = Bindings.Buttons;
        for (int b = 0; b < buttons.Count; b++)
        {
            ButtonBinding binding = buttons[b];
            ButtonState state = Button(binding.Name);
            state.WasDown = state.Down;
            bool down = state.ExternalDown || _injectedButtons.ContainsKey(binding.Name);
            foreach (var key in binding.Keys)
            {
                down |= GetKey(key);
            }

            if (binding.Mouse is MouseButton mb)
            {
                down |= GetMouseButton(mb);
            }

            if (_muted.Count > 0 && _muted.ContainsKey(binding.Name))
            {
                down = false;
            }

            if (binding.GamepadButton >= 0)
            {
                down |= GamepadButtons[binding.GamepadButton];
            }

            state.Down = down;
            state.ExternalDown = false;
        }
    }

    private AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out AxisState? state))
        {
            state = new AxisState();
            _axes[name] = state;
            if (Bindings.FindAxis(name) is null)
            {
                Bindings.Add(new AxisBinding(name));
            }
        }

        return state;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out ButtonState? state))
        {
            state = new ButtonState();
            _buttons[name] = state;
            if (Bindings.FindButton(name) is null)
            {
                Bindings.Add(new ButtonBinding(name));
            }
        }

        return state;
    }

    private sealed class AxisState
    {
        public float Raw;
        public float Smoothed;
        public float Value;
        public float Contribution;
        public bool Analog;
    }

    private sealed class ButtonState
    {
        public bool Down;
        public bool WasDown;
        public bool ExternalDown;
    }
}
