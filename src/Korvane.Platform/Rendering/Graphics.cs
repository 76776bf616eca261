using Korvane.Platform.Hosting;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Whether there is a window to draw into, and its size. Headless runs have none: systems keep
/// their state (layout, hit tests, timing) but skip every drawing call. The window is the
/// process's one; its size is the running engine's <see cref="Engine.Screen"/>.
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

    /// <summary>Drawable width in pixels of the running engine's window (the 1280×720 reference when headless or with no engine).</summary>
    public static int ScreenWidth => Engine.CurrentOrNull?.Screen.Width ?? Screen.ReferenceWidth;

    public static int ScreenHeight => Engine.CurrentOrNull?.Screen.Height ?? Screen.ReferenceHeight;

    /// <summary>The window has the input focus (always true headless). Sound lowers while it is false.</summary>
    public static bool HasFocus { get; internal set; } = true;

    /// <summary>Sets the running engine's screen size (hosts, and tests that simulate a window size without one).</summary>
    public static void SetScreenSize(int width, int height) => Engine.Current.Screen.SetSize(width, height);
}
