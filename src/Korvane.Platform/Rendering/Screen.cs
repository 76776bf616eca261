namespace Korvane.Platform.Rendering;

/// <summary>
/// The drawable size of one engine's window in pixels. An engine made while the window is open
/// starts at its size and the window host keeps it in step; headless runs keep the 1280×720
/// reference unless a test simulates another size.
/// </summary>
public sealed class Screen
{
    internal Screen()
    {
        if (Graphics.IsAvailable)
        {
            SetSize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
    }

    public const int ReferenceWidth = 1280;

    public const int ReferenceHeight = 720;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>Sets the size; each side is at least 1 pixel.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
