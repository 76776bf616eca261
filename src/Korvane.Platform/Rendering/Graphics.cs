namespace Korvane.Platform.Rendering;

/// <summary>
/// Whether there is a window to draw into, and its size. Headless runs have none: systems keep
/// their state (layout, hit tests, timing) but skip every drawing call.
/// </summary>
public static class Graphics
{
    /// <summary>
    /// Set by the window host once the window and its context exist. GPU copies belong to the
    /// window's renderer system (see <see cref="GpuResidency"/>), so a later window uploads afresh.
    /// </summary>
    public static bool IsAvailable { get; internal set; }

    /// <summary>Drawable width in pixels (the 1280×720 reference when headless).</summary>
    public static int ScreenWidth { get; internal set; } = 1280;

    public static int ScreenHeight { get; internal set; } = 720;

    /// <summary>The window has the input focus (always true headless). Sound lowers while it is false.</summary>
    public static bool HasFocus { get; internal set; } = true;

    /// <summary>For hosts and tests that simulate a window size without one.</summary>
    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }
}
