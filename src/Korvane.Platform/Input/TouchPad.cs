using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Input;

/// <summary>
/// An on-screen look pad: dragging across it adds the movement to <see cref="HorizontalAxis"/>
/// and <see cref="VerticalAxis"/> ("Mouse X"/"Mouse Y", up positive), in the same units as mouse
/// look (the axis's mouse sensitivity per reference pixel). <see cref="TouchSmoothing"/> is the
/// share of each new movement taken per frame (0..1): 1 follows the finger at once, lower values
/// glide; the game sets it from its sensitivity slider. The pad draws nothing unless given a colour.
/// </summary>
public sealed class TouchPad : UiControl
{
    public string HorizontalAxis = "Mouse X";

    public string VerticalAxis = "Mouse Y";

    public float TouchSmoothing = 0.5f;

    public float Sensitivity = 1f;

    public Color PadColor = Color.Clear;

    private Vector2 _last;
    private Vector2 _smoothed;

    /// <summary>The pad's output this frame (axis units).</summary>
    public Vector2 Value { get; private set; }

    protected internal override void PointerDown(in PointerEvent e)
    {
        _last = e.Position;
        _smoothed = Vector2.Zero;
        Value = Vector2.Zero;
    }

    protected internal override void PointerHeld(in PointerEvent e)
    {
        Vector2 delta = (e.Position - _last) / MathF.Max(0.01f, e.Scale);
        _last = e.Position;
        float k = Math.Clamp(TouchSmoothing, 0.01f, 1f);
        _smoothed += (delta - _smoothed) * k;
        InputSystem input = Engine.Current.GetSystem<InputSystem>();
        float sx = input.Bindings.FindAxis(HorizontalAxis)?.MouseSensitivity ?? 0.1f;
        float sy = input.Bindings.FindAxis(VerticalAxis)?.MouseSensitivity ?? 0.1f;
        Value = new Vector2(_smoothed.X * sx, -_smoothed.Y * sy) * Sensitivity;
        input.AddAxisContribution(HorizontalAxis, Value.X);
        input.AddAxisContribution(VerticalAxis, Value.Y);
    }

    protected internal override void PointerUp(in PointerEvent e, bool inside)
    {
        _smoothed = Vector2.Zero;
        Value = Vector2.Zero;
    }

    internal override void Paint()
    {
        if (PadColor.A > 0f)
        {
            UiPainter.RoundedRect(ScreenRect, 16f * UiScale, PadColor);
        }
    }
}
