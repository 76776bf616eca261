namespace Korvane.Platform.Rendering;

/// <summary>
/// Whether there is a window to draw into, and its size. Headless runs have none: systems keep
/// their state (layout, hit tests, timing) but skip every drawing call.
/// </summary>
public static class Graphics
{
    private static bool _available;

    /// <summary>Set by the window host once the window and its context exist.</summary>
    public static bool IsAvailable
    {
        get => _available;
        internal set
        {
            if (value && !_available)
            {
                ContextGeneration++;
            }

            _available = value;
        }
    }

    /// <summary>
    /// Counts the windows opened in this process. Meshes and textures outlive scenes (and windows, in
    /// tests); what they uploaded under an earlier context went with it, so they upload again.
    /// </summary>
    internal static int ContextGeneration { get; private set; }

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
