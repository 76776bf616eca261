using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Ui;

/// <summary>
/// Anything a canvas lays out: it takes the rectangle of its object's <see cref="UiRect"/> (or its
/// parent's, when the object has none), may draw, and may take the pointer. Elements on inactive
/// objects or disabled components are neither drawn nor hit.
/// </summary>
public abstract class UiElement : Component
{
    [NonCloned]
    private ScreenRect _rect;

    [NonCloned]
    private float _scale = 1f;

    /// <summary>Where the element was last laid out, in drawable pixels.</summary>
    public ScreenRect ScreenRect => _rect;

    /// <summary>Drawable pixels per reference unit of its canvas.</summary>
    public float UiScale => _scale;

    /// <summary>The canvas it was last laid out under.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Takes the pointer: a press over it goes to the interface, not to the game behind.</summary>
    internal virtual bool BlocksPointer => false;

    internal virtual bool HitTest(Vector2 point) => _rect.Contains(point);

    internal void Place(ScreenRect rect, float scale, Canvas canvas)
    {
        _rect = rect;
        _scale = scale;
        Canvas = canvas;
        OnLayout();
    }

    /// <summary>After the rectangle is known, every frame (text breaks its lines here).</summary>
    protected virtual void OnLayout()
    {
    }

    /// <summary>Draws the element; called only when there is a window.</summary>
    internal virtual void Paint()
    {
    }

    internal virtual bool PaintsOverChildren => false;

    /// <summary>Draws on top of the element's children, when <see cref="PaintsOverChildren"/>.</summary>
    internal virtual void PaintOver()
    {
    }
}

/// <summary>An element that draws in a colour: images and texts.</summary>
public abstract class Graphic : UiElement
{
    public Rendering.Color Color = Rendering.Color.White;

    /// <summary>Whether the element takes the pointer (and hides the game behind it from clicks).</summary>
    public bool RaycastTarget = true;

    /// <summary>The state colour a control multiplies in (hover, pressed, disabled).</summary>
    [NonCloned]
    internal Rendering.Color Tint = Rendering.Color.White;

    /// <summary>The colour drawn now: <see cref="Color"/> times the control's state tint.</summary>
    public Rendering.Color DrawColor => Color * Tint;

    internal override bool BlocksPointer => RaycastTarget;

    protected override void OnEnable() => Tint = Rendering.Color.White;
}
