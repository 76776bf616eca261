namespace Korvane.Platform.Rendering;

/// <summary>Reads a PNG (a screenshot, say) into RGBA pixels; works without a window.</summary>
public static class PngFile
{
    /// <summary>The image's pixels packed like <see cref="Color.ToRgba32"/>, row 0 at the top; null when unreadable.</summary>
    public static unsafe (int Width, int Height, uint[] Pixels)? Read(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Data is null)
        {
            return null;
        }

        try
        {
            Raylib_cs.Color* colors = Raylib_cs.Raylib.LoadImageColors(image);
            var pixels = new uint[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++)
            {
                Raylib_cs.Color c = colors[i];
                pixels[i] = c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
            }

            Raylib_cs.Raylib.UnloadImageColors(colors);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
