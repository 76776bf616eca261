using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the
/// control. Every change runs the <see cref="OnValueChanged"/> bindings (a binding with the
/// <see cref="ActionArgument.Value"/> argument gets the new value) and <see cref="ValueChanged"/>.
/// It draws a track, a fill and a knob itself unless <see cref="DrawTrack"/> is off; it can also
/// drive an <see cref="Image"/>'s fill and place a handle <see cref="UiRect"/>. Held keys
/// (<see cref="IncreaseKey"/>, <see cref="DecreaseKey"/>) and axes (a gamepad's triggers, say) move
/// the value too, <see cref="KeyRate"/> of the range per second of real time; the keys are shown as
/// caps at the two ends.
/// </summary>
public sealed class Slider : UiControl
{
    public float Min;

    public float Max = 1f;

    public bool WholeNumbers;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    [BoundValue(typeof(float))]
    public List<ActionBinding> OnValueChanged = new();

    public bool DrawTrack = true;

    public Color TrackColor = new(0.1f, 0.12f, 0.2f, 0.75f);

    public Color FillColor = new(0.25f, 0.75f, 1f);

    public Color KnobColor = Color.White;

    /// <summary>An image whose fill amount follows the value.</summary>
    public Image? FillImage;

    /// <summary>A handle placed along the control by its anchors.</summary>
    public UiRect? Handle;

    public Key IncreaseKey;

    public Key DecreaseKey;

    /// <summary>A virtual axis whose positive part raises the value while held (empty: none).</summary>
    public string IncreaseAxis = "";

    /// <summary>A virtual axis whose positive part lowers the value while held (empty: none).</summary>
    public string DecreaseAxis = "";

    /// <summary>Share of the range held keys and axes move the value per second.</summary>
    public float KeyRate = 0.8f;

    private float _value;

    [NonCloned]
    private InputSystem? _input;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of its range.</summary>
    public float NormalizedValue
    {
        get => Max > Min ? (_value - Min) / (Max - Min) : 0f;
        set => Value = Min + ((Max - Min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnCloned(Component original) => ValueChanged = null;

    protected override void Awake()
    {
        base.Awake();

        // A value configured outside the range starts at its nearest end, silently.
        float v = _value;
        _value = float.NaN;
        Set(v, notify: false);
        _input = Engine.Current.TryGetSystem<InputSystem>();
    }

    protected override void Update()
    {
        if (_input is null || !IsInteractive)
        {
            return;
        }

        float push = 0f;
        if (IncreaseKey != Key.None && _input.GetKey(IncreaseKey))
        {
            push += 1f;
        }

        if (DecreaseKey != Key.None && _input.GetKey(DecreaseKey))
        {
            push -= 1f;
        }

        if (IncreaseAxis.Length > 0)
        {
            push += MathF.Max(0f, _input.GetAxis(IncreaseAxis));
        }

        if (DecreaseAxis.Length > 0)
        {
            push -= MathF.Max(0f, _input.GetAxis(DecreaseAxis));
        }

        if (push != 0f)
        {
            NormalizedValue += push * KeyRate * Engine.Current.Clock.RealDeltaTime;
        }
    }

    protected internal override void PointerDown(in PointerEvent e) => Drag(e.Position);

    protected internal override void PointerHeld(in PointerEvent e) => Drag(e.Position);

    protected override void OnLayout()
    {
        base.OnLayout();
        float t = NormalizedValue;
        if (FillImage is not null)
        {
            FillImage.FillAmount = t;
        }

        if (Handle is not null)
        {
            if (Direction == SliderDirection.LeftToRight)
            {
                Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
                Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
            }
            else
            {
                Handle.AnchorMin = new Vector2(Handle.AnchorMin.X, t);
                Handle.AnchorMax = new Vector2(Handle.AnchorMax.X, t);
            }
        }
    }

    internal override void Paint()
    {
        if (!DrawTrack)
        {
            return;
        }

        ScreenRect r = ScreenRect;
        float t = NormalizedValue;
        float alpha = IsInteractive ? 1f : 0.5f;
        bool horizontal = Direction == SliderDirection.LeftToRight;
        float thickness = (horizontal ? r.Height : r.Width) * 0.36f;
        float knob = (horizontal ? r.Height : r.Width) * 0.46f;
        ScreenRect track = horizontal
            ? new ScreenRect(r.X + knob, r.Center.Y - (thickness * 0.5f), MathF.Max(0f, r.Width - (2f * knob)), thickness)
            : new ScreenRect(r.Center.X - (thickness * 0.5f), r.Y + knob, thickness, MathF.Max(0f, r.Height - (2f * knob)));
        UiPainter.RoundedRect(track, thickness * 0.5f, TrackColor.WithAlpha(TrackColor.A * alpha));
        ScreenRect fill = horizontal
            ? new ScreenRect(track.X, track.Y, track.Width * t, track.Height)
            : new ScreenRect(track.X, track.Bottom - (track.Height * t), track.Width, track.Height * t);
        UiPainter.RoundedRect(fill, thickness * 0.5f, FillColor.WithAlpha(FillColor.A * alpha));
        Vector2 at = horizontal ? new Vector2(track.X + (track.Width * t), r.Center.Y) : new Vector2(r.Center.X, track.Bottom - (track.Height * t));
        UiPainter.Circle(at + new Vector2(0f, knob * 0.12f), knob, new Color(0f, 0f, 0f, 0.25f * alpha));
        Color k = IsPressed ? KnobColor.Scaled(0.85f) : IsHovered ? KnobColor.Scaled(0.95f) : KnobColor;
        UiPainter.Circle(at, knob, k.WithAlpha(k.A * alpha));
        UiPainter.Circle(at, knob * 0.45f, FillColor.WithAlpha(FillColor.A * alpha));
    }

    internal override bool PaintsOverChildren => IncreaseKey != Key.None || DecreaseKey != Key.None;

    /// <summary>The keys' caps beyond the two ends: the raising key at the top or right, the lowering one at the bottom or left.</summary>
    internal override void PaintOver()
    {
        ScreenRect r = ScreenRect;
        float s = UiScale;
        float h = ShortcutBadge.Height * s;
        float alpha = IsInteractive ? 1f : 0.5f;
        bool horizontal = Direction == SliderDirection.LeftToRight;
        if (IncreaseKey != Key.None)
        {
            ReadOnlySpan<char> label = KeyLabels.For(IncreaseKey);
            float w = ShortcutBadge.Width(label, s);
            ScreenRect cap = horizontal
                ? new ScreenRect(r.Right + (4f * s), r.Center.Y - (h * 0.5f), w, h)
                : new ScreenRect(r.Center.X - (w * 0.5f), r.Y - h - (4f * s), w, h);
            ShortcutBadge.Key(cap, label, s, alpha);
        }

        if (DecreaseKey != Key.None)
        {
            ReadOnlySpan<char> label = KeyLabels.For(DecreaseKey);
            float w = ShortcutBadge.Width(label, s);
            ScreenRect cap = horizontal
                ? new ScreenRect(r.X - w - (4f * s), r.Center.Y - (h * 0.5f), w, h)
                : new ScreenRect(r.Center.X - (w * 0.5f), r.Bottom + (4f * s), w, h);
            ShortcutBadge.Key(cap, label, s, alpha);
        }
    }

    private void Drag(Vector2 pointer)
    {
        ScreenRect r = ScreenRect;
        bool horizontal = Direction == SliderDirection.LeftToRight;
        float knob = (horizontal ? r.Height : r.Width) * (DrawTrack ? 0.46f : 0f);
        float t = horizontal
            ? (pointer.X - (r.X + knob)) / MathF.Max(1f, r.Width - (2f * knob))
            : ((r.Bottom - knob) - pointer.Y) / MathF.Max(1f, r.Height - (2f * knob));
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        float v = float.IsNaN(value) ? Min : Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        if (notify)
        {
            ActionBinding.InvokeAll(OnValueChanged, v);
            ValueChanged?.Invoke(v);
        }
    }
}
