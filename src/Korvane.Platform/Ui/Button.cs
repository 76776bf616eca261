using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>
/// A pressable control. A click (press and release over it), its keyboard <see cref="Shortcut"/>,
/// or a script's <c>click</c> runs the <see cref="OnClick"/> bindings in order, then
/// <see cref="Clicked"/>. Pressing and releasing also run <see cref="OnDown"/> and <see cref="OnUp"/>
/// (for hold-to-use buttons). The shortcut is shown as a small key cap in the top right corner.
/// </summary>
public sealed class Button : UiControl
{
    public List<ActionBinding> OnClick = new();

    public List<ActionBinding> OnDown = new();

    public List<ActionBinding> OnUp = new();

    public Key Shortcut;

    public bool ShowShortcut = true;

    public event Action<Button>? Clicked;

    public event Action<Button>? PressedDown;

    public event Action<Button>? Released;

    /// <summary>Clicks so far (for tests and tools).</summary>
    public int ClickCount { get; private set; }

    protected internal override void PointerDown(in PointerEvent e)
    {
        ActionBinding.InvokeAll(OnDown);
        PressedDown?.Invoke(this);
    }

    protected internal override void PointerUp(in PointerEvent e, bool inside)
    {
        ActionBinding.InvokeAll(OnUp);
        Released?.Invoke(this);
    }

    protected internal override void Click()
    {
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
    }

    internal override bool PaintsOverChildren => Shortcut != Key.None && ShowShortcut;

    internal override void PaintOver()
    {
        ReadOnlySpan<char> label = KeyLabels.For(Shortcut);
        ScreenRect r = ScreenRect;
        float s = UiScale;
        float size = 13f * s;
        UiFont font = UiFont.Get(FontWeight.Bold);
        float textWidth = font.Measure(label, size);
        float h = 20f * s;
        float w = MathF.Max(h, textWidth + (10f * s));
        // A badge over the top right corner, half outside, so it never covers the label.
        var cap = new ScreenRect(r.Right - w + (6f * s), r.Y - (8f * s), w, h);
        float alpha = IsInteractive ? 1f : 0.5f;
        UiPainter.RoundedRect(new ScreenRect(cap.X, cap.Y + (2f * s), cap.Width, cap.Height), 5f * s, new Color(0f, 0f, 0f, 0.35f * alpha));
        UiPainter.RoundedRect(cap, 5f * s, new Color(0.97f, 0.97f, 1f, 0.95f * alpha));
        Raylib_cs.Color ink = UiPainter.Rl(new Color(0.16f, 0.18f, 0.26f, alpha));
        float x = MathF.Round(cap.X + ((cap.Width - textWidth) * 0.5f));
        float y = MathF.Round(cap.Y + ((cap.Height - size) * 0.5f));
        foreach (char c in label)
        {
            font.DrawGlyph(c, new Vector2(x, y), size, ink);
            x += font.Advance(c) * size;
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
