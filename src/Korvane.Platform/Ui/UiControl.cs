using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>The pointer as a control sees it.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, float Scale);

/// <summary>
/// A control the pointer can press: buttons, sliders, toggles and the on-screen input controls.
/// It tints its <see cref="TargetGraphic"/> by state. A press goes to the topmost element under the
/// pointer; when that element is a label or image inside a control, the nearest control above it
/// gets the press. A control that is not interactable still blocks the press (nothing happens).
/// </summary>
public abstract class UiControl : UiElement
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the state; defaults to the first graphic on the same object.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor = new(0.75f, 0.75f, 0.75f);

    public Color DisabledColor = new(0.62f, 0.62f, 0.62f, 0.55f);

    [NonCloned]
    private int _locks;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, active, and not locked by a disabled control rig.</summary>
    public bool IsInteractive => Interactable && _locks == 0 && IsActiveAndEnabled;

    internal override bool BlocksPointer => true;

    /// <summary>Locks the control (a disabled rig); it reads as not interactive until unlocked as often.</summary>
    public void Lock()
    {
        _locks++;
        if (IsPressed)
        {
            UiSystem.Of(Hosting.Engine.Current).CancelPress(this);
        }
    }

    public void Unlock() => _locks = Math.Max(0, _locks - 1);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        IsHovered = false;
        if (IsPressed)
        {
            Hosting.Engine.CurrentOrNull?.TryGetSystem<UiSystem>()?.CancelPress(this);
        }
    }

    protected override void OnLayout()
    {
        if (TargetGraphic is { } g)
        {
            g.Tint = !IsInteractive ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        }
    }

    /// <summary>A press began over the control.</summary>
    protected internal virtual void PointerDown(in PointerEvent e)
    {
    }

    /// <summary>Every frame while the press lasts, after the frame it began.</summary>
    protected internal virtual void PointerHeld(in PointerEvent e)
    {
    }

    /// <summary>The press ended; <paramref name="inside"/> when released over the control (a click follows).</summary>
    protected internal virtual void PointerUp(in PointerEvent e, bool inside)
    {
    }

    /// <summary>A press and release over the control, a shortcut key, or a script's click.</summary>
    protected internal virtual void Click()
    {
    }
}
