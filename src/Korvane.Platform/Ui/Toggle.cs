using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>, which runs the <see cref="OnValueChanged"/>
/// bindings (the <see cref="ActionArgument.Value"/> argument gets the new state) and
/// <see cref="ValueChanged"/>. It shows <see cref="Checkmark"/> while on, or draws a check box itself.
/// </summary>
public sealed class Toggle : UiControl
{
    [BoundValue(typeof(bool))]
    public List<ActionBinding> OnValueChanged = new();

    /// <summary>Shown while on (activated and deactivated with the state).</summary>
    public GameObject? Checkmark;

    public bool DrawBox = true;

    public Color BoxColor = new(0.1f, 0.12f, 0.2f, 0.8f);

    public Color CheckColor = new(0.3f, 0.9f, 0.45f);

    private bool _isOn;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCloned(Component original) => ValueChanged = null;

    protected internal override void Click() => IsOn = !_isOn;

    protected override void OnEnable() => Checkmark?.SetActive(_isOn);

    internal override void Paint()
    {
        if (!DrawBox || Checkmark is not null)
        {
            return;
        }

        ScreenRect r = ScreenRect;
        float side = MathF.Min(r.Width, r.Height);
        var box = new ScreenRect(r.X, r.Center.Y - (side * 0.5f), side, side);
        float alpha = IsInteractive ? 1f : 0.5f;
        UiPainter.RoundedRect(box, side * 0.22f, BoxColor.WithAlpha(BoxColor.A * alpha));
        if (_isOn)
        {
            UiPainter.RoundedRect(box.Inset(side * 0.1f), side * 0.16f, CheckColor.WithAlpha(CheckColor.A * alpha));
            UiIcons.Draw(UiIcon.Check, box.Center, side * 0.62f, Color.White.WithAlpha(alpha));
        }
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn)
        {
            return;
        }

        _isOn = value;
        Checkmark?.SetActive(value);
        if (notify)
        {
            ActionBinding.InvokeAll(OnValueChanged, value);
            ValueChanged?.Invoke(value);
        }
    }
}
