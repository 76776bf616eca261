using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>How a canvas maps its 1280×720 design onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of width and height ratios: the whole design fits on any screen shape (the default).</summary>
    FitInside,

    /// <summary>Height ratio only: wide screens get more room at the sides, element sizes follow the height.</summary>
    MatchHeight,

    MatchWidth,

    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface layer: everything below it (its children with <see cref="UiRect"/>,
/// images, texts and controls) is laid out over the whole window and drawn after the 3D world.
/// Higher <see cref="SortingOrder"/> draws on top and takes the pointer first; equal orders keep
/// the order the canvases were enabled in. A canvas nested in another is a layer of its own.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortingOrder;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.FitInside;

    /// <summary>
    /// While anything on it shows, the canvases below it are out of reach: no pointer, no keyboard or
    /// pad shortcuts, and a press anywhere belongs to the interface (a dialog, a full-window ad).
    /// </summary>
    public bool Modal;

    /// <summary>Pixels per reference unit at the current window size.</summary>
    public float Scale => ScaleFor(ScaleMode, Graphics.ScreenWidth, Graphics.ScreenHeight);

    /// <summary>The whole window, in drawable pixels.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A canvas's own rectangle; every canvas covers the whole window today.")]
    public ScreenRect Rect => new(0f, 0f, Graphics.ScreenWidth, Graphics.ScreenHeight);

    [NonCloned]
    internal int EnableSerial;

    public static float ScaleFor(CanvasScaleMode mode, int width, int height) => mode switch
    {
        CanvasScaleMode.MatchHeight => height / ReferenceHeight,
        CanvasScaleMode.MatchWidth => width / ReferenceWidth,
        CanvasScaleMode.ConstantPixelSize => 1f,
        _ => MathF.Min(width / ReferenceWidth, height / ReferenceHeight),
    };

    protected override void OnEnable() => UiSystem.Of(Engine.Current).Register(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.TryGetSystem<UiSystem>()?.Unregister(this);
}
