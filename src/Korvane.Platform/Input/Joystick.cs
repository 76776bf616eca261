using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Input;

/// <summary>
/// An on-screen stick worked with the mouse (or a finger): pressing inside it and dragging moves
/// the knob up to <see cref="Range"/> reference units from the centre, and the offset, as -1..1
/// with a <see cref="DeadZone"/>, is added to <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/>
/// (up is positive) on top of the keyboard and gamepad. Releasing recentres it.
/// </summary>
public sealed class Joystick : UiControl
{
    public string HorizontalAxis = "Horizontal";

    public string VerticalAxis = "Vertical";

    /// <summary>Knob travel in reference units (defaults to a third of the control's width when 0).</summary>
    public float Range;

    public float DeadZone = 0.08f;

    public Color BaseColor = new(0.08f, 0.1f, 0.18f, 0.45f);

    public Color RingColor = new(1f, 1f, 1f, 0.55f);

    public Color KnobColor = new(1f, 1f, 1f, 0.9f);

    private Vector2 _start;

    /// <summary>The stick's output this frame, -1..1 on each axis (Y up).</summary>
    public Vector2 Value { get; private set; }

    internal override bool HitTest(Vector2 point)
    {
        ScreenRect r = ScreenRect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        return Vector2.DistanceSquared(point, r.Center) <= radius * radius;
    }

    protected internal override void PointerDown(in PointerEvent e)
    {
        _start = ScreenRect.Center;
        Feed(e.Position);
    }

    protected internal override void PointerHeld(in PointerEvent e) => Feed(e.Position);

    protected internal override void PointerUp(in PointerEvent e, bool inside) => Value = Vector2.Zero;

    protected override void OnDisable()
    {
        base.OnDisable();
        Value = Vector2.Zero;
    }

    internal override void Paint()
    {
        ScreenRect r = ScreenRect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float alpha = IsInteractive ? 1f : 0.4f;
        UiPainter.Circle(r.Center, radius, BaseColor.WithAlpha(BaseColor.A * alpha));
        UiPainter.Ring(r.Center, radius - MathF.Max(2f, 3f * UiScale), radius, 0f, 360f, RingColor.WithAlpha(RingColor.A * alpha));
        Vector2 knob = r.Center + (new Vector2(Value.X, -Value.Y) * TravelPixels());
        UiPainter.Circle(knob + new Vector2(0f, radius * 0.05f), radius * 0.42f, new Color(0f, 0f, 0f, 0.25f * alpha));
        UiPainter.Circle(knob, radius * 0.42f, KnobColor.WithAlpha(KnobColor.A * alpha));
    }

    private float TravelPixels() => Range > 0f ? Range * UiScale : MathF.Min(ScreenRect.Width, ScreenRect.Height) / 3f;

    private void Feed(Vector2 pointer)
    {
        Vector2 d = pointer - _start;
        float travel = MathF.Max(1f, TravelPixels());
        var v = new Vector2(d.X / travel, -d.Y / travel);
        float length = v.Length();
        if (length > 1f)
        {
            v /= length;
            length = 1f;
        }

        Value = length <= DeadZone ? Vector2.Zero : v * ((length - DeadZone) / (1f - DeadZone) / length);
        InputSystem input = Engine.Current.GetSystem<InputSystem>();
        input.AddAxisContribution(HorizontalAxis, Value.X);
        input.AddAxisContribution(VerticalAxis, Value.Y);
    }
}
