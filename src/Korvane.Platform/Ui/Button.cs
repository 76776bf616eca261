using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>
/// A pressable control. A click (press and release over it), its keyboard <see cref="Shortcut"/>,
/// its gamepad <see cref="PadShortcut"/>, or a script's <c>click</c> runs the <see cref="OnClick"/>
/// bindings in order, then <see cref="Clicked"/>. Pressing and releasing also run <see cref="OnDown"/>
/// and <see cref="OnUp"/> (for hold-to-use buttons): a shortcut presses the button when it goes down
/// (then clicks it) and releases it when it comes up, or when the button stops being usable while it
/// is held. The key is shown as a small key cap in the top right corner, and, while a gamepad is
/// plugged in, the pad's button as a round badge in the top left one.
/// </summary>
public sealed class Button : UiControl
{
    public List<ActionBinding> OnClick = new();

    public List<ActionBinding> OnDown = new();

    public List<ActionBinding> OnUp = new();

    public Key Shortcut;

    public PadButton PadShortcut;

    public bool ShowShortcut = true;

    /// <summary>
    /// A virtual input button held down while the pointer holds this one, and for the frame of any
    /// other press (a shortcut, a script's click), "" for none, as an <see cref="OnScreenButton"/>
    /// does: game code reading that button with <c>GetButton</c> or <c>GetButtonDown</c> answers the
    /// on-screen press as it answers its key.
    /// </summary>
    public string HoldsButton = "";

    [NonCloned]
    private InputSystem? _input;

    public event Action<Button>? Clicked;

    public event Action<Button>? PressedDown;

    public event Action<Button>? Released;

    /// <summary>Clicks so far (for tests and tools).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Held down by its key or pad button (until <see cref="UiSystem"/> sees it come up).</summary>
    public bool HeldByShortcut { get; internal set; }

    protected internal override void PointerDown(in PointerEvent e) => Press();

    protected internal override void PointerHeld(in PointerEvent e) => Hold();

    protected internal override void PointerUp(in PointerEvent e, bool inside) => Release();

    internal void Press()
    {
        Hold();
        ActionBinding.InvokeAll(OnDown);
        PressedDown?.Invoke(this);
    }

    internal void Release()
    {
        ActionBinding.InvokeAll(OnUp);
        Released?.Invoke(this);
    }

    protected override void Awake()
    {
        base.Awake();
        _input = Hosting.Engine.Current.TryGetSystem<InputSystem>();
    }

    private void Hold()
    {
        if (HoldsButton.Length > 0)
        {
            _input?.PressButton(HoldsButton);
        }
    }

    protected internal override void Click()
    {
        Hold();
        ClickCount++;
        ActionBinding.InvokeAll(OnClick);
        Clicked?.Invoke(this);
    }

    protected internal override void OnCloned(Component original)
    {
        Clicked = null;
        PressedDown = null;
        Released = null;
        ClickCount = 0;
        HeldByShortcut = false;
    }

    internal override bool PaintsOverChildren => ShowShortcut && (Shortcut != Key.None || ShowsPad);

    private bool ShowsPad => PadShortcut != PadButton.None && _input is { GamepadConnected: true };

    internal override void PaintOver()
    {
        ScreenRect r = ScreenRect;
        float s = UiScale;
        float h = ShortcutBadge.Height * s;
        float alpha = IsInteractive ? 1f : 0.5f;

        // Badges over the top corners, half outside, so they never cover the label.
        if (Shortcut != Key.None)
        {
            ReadOnlySpan<char> label = KeyLabels.For(Shortcut);
            float w = ShortcutBadge.Width(label, s);
            ShortcutBadge.Key(new ScreenRect(r.Right - w + (6f * s), r.Y - (8f * s), w, h), label, s, alpha);
        }

        if (ShowsPad)
        {
            ReadOnlySpan<char> label = PadLabels.For(PadShortcut);
            float w = ShortcutBadge.Width(label, s);
            ShortcutBadge.Pad(new ScreenRect(r.X - (6f * s), r.Y - (8f * s), w, h), label, s, alpha);
        }
    }
}

/// <summary>Short names for keys as printed on key caps.</summary>
public static class KeyLabels
{
    private static readonly Dictionary<Key, string> Labels = new();

    public static string For(Key key)
    {
        if (Labels.TryGetValue(key, out string? label))
        {
            return label;
        }

        label = key switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
            >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (char)('0' + (key - Key.Keypad0)),
            >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)),
            Key.Escape => "Esc",
            Key.Enter or Key.KeypadEnter => "Enter",
            Key.Space => "Space",
            Key.Backspace => "Bksp",
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftControl or Key.RightControl => "Ctrl",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.Left => "\u2190",
            Key.Right => "\u2192",
            Key.Up => "\u2191",
            Key.Down => "\u2193",
            Key.Tab => "Tab",
            Key.None => "",
            _ => key.ToString(),
        };

        Labels[key] = label;
        return label;
    }
}
