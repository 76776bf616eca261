using Korvane.Platform.Hosting;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Whether there is a window to draw into, and its size. Headless runs have none: systems keep
/// their state (layout, hit tests, timing) but skip every drawing call. The window is the
/// process's one; its size is the running engine's <see cref="Engine.Screen"/>.
/// </summary>
public static class Graphics
{
    /// <summary>
    /// Set by the window host once the window and its context exist. GPU copies belong to the
    /// window's renderer system (see <see cref="GpuResidency"/>), so a later window uploads afresh.
    /// </summary>
    public static bool IsAvailable { get; internal set; }

    /// <summary>Drawable width in pixels of the running engine's window (the 1280×720 reference when headless or with no engine).</summary>
    public static int ScreenWidth => Engine.CurrentOrNull?.Screen.Width ?? Screen.ReferenceWidth;

    public static int ScreenHeight => Engine.CurrentOrNull?.Screen.Height ?? Screen.ReferenceHeight;

    /// <summary>The window has the input focus (always true headless). Sound lowers while it is false.</summary>
    public static bool HasFocus { get; internal set; } = true;

    /// <summary>Sets the running engine's screen size (hosts, and tests that simulate a window size without one).</summary>
    public static void SetScreenSize(int width, int height) => Engine.Current.Screen.SetSize(width, height);
}
