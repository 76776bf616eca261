using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.CarPhysics;

/// <summary>
/// An on-screen pedal: while it is <see cref="pressed"/> it adds <see cref="Amount"/> to its axis
/// ("Throttle" for the gas pedal, "Brake" for the brake), which a <see cref="CarController"/> reads
/// with the keyboard and the gamepad's triggers. Holding it with the mouse or a finger presses it;
/// game code may press it too (a nitro button holds the gas down). A locked or hidden pedal gives nothing.
/// </summary>
public sealed class CarPedal : UiControl
{
    public string Axis = "Throttle";

    /// <summary>How far down the pedal is when pressed (0..1).</summary>
    public float Amount = 1f;

    public bool pressed;

    public Color PedalColor = new(0.16f, 0.18f, 0.24f, 0.85f);

    public Color RibColor = new(1f, 1f, 1f, 0.55f);

    [NonCloned]
    private InputSystem? _input;

    protected override void Awake()
    {
        base.Awake();
        _input = Engine.Current.GetSystem<InputSystem>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pressed = false;
    }

    protected override void Update()
    {
        if (pressed && IsInteractive && _input is not null)
        {
            _input.AddAxisContribution(Axis, Math.Clamp(Amount, 0f, 1f));
        }
    }

    protected internal override void PointerDown(in PointerEvent e) => pressed = true;

    protected internal override void PointerUp(in PointerEvent e, bool inside) => pressed = false;

    internal override void Paint()
    {
        ScreenRect r = ScreenRect;
        float alpha = IsInteractive ? 1f : 0.4f;

        // Pressed, the pedal sinks a little and darkens.
        float sink = pressed ? 0.06f : 0f;
        var face = new ScreenRect(r.X + (r.Width * sink * 0.5f), r.Y + (r.Height * sink), r.Width * (1f - sink), r.Height * (1f - sink));
        float radius = MathF.Min(face.Width, face.Height) * 0.18f;
        UiPainter.RoundedRect(new ScreenRect(face.X, face.Y + (4f * UiScale), face.Width, face.Height), radius, new Color(0f, 0f, 0f, 0.3f * alpha));
        Color body = pressed ? PedalColor * new Color(0.7f, 0.7f, 0.7f, 1f) : PedalColor;
        UiPainter.RoundedRect(face, radius, body.WithAlpha(body.A * alpha));
        int ribs = 4;
        float inset = face.Width * 0.2f;
        for (int i = 0; i < ribs; i++)
        {
            float y = face.Y + (face.Height * (0.25f + (0.5f * i / (ribs - 1))));
            UiPainter.Line(new Vector2(face.X + inset, y), new Vector2(face.Right - inset, y), MathF.Max(2f, 4f * UiScale), RibColor.WithAlpha(RibColor.A * alpha));
        }
    }
}
