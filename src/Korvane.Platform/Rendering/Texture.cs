using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Rendering;

public enum TextureFilter
{
    /// <summary>Crisp texels (pixel art, masks).</summary>
    Point,

    /// <summary>Smooth, with mipmaps for distant surfaces.</summary>
    Trilinear,
}

/// <summary>
/// An image made in code (see <see cref="TextureGenerator"/>): RGBA pixels, row 0 at the top. It
/// keeps its pixels on the CPU and is uploaded on first draw; it repeats across UVs beyond 0..1.
/// </summary>
public sealed class Texture : IDisposable
{
    private readonly uint[] _pixels;
    private Raylib_cs.Texture2D _gpu;
    private int _uploadedIn; // the context generation of the upload; 0 when none
    private bool _dirty;

    private Texture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    public string Name { get; set; } = "texture";

    public static Texture FromPixels(int width, int height, ReadOnlySpan<Color> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }

        var data = new uint[pixels.Length];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = pixels[i].ToRgba32();
        }

        return new Texture(width, height, data);
    }

    /// <summary>From packed RGBA bytes (see <see cref="Color.ToRgba32"/>); the array is copied.</summary>
    public static Texture FromRgba32(int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }

        return new Texture(width, height, pixels.ToArray());
    }

    public Color GetPixel(int x, int y)
    {
        uint v = _pixels[(y * Width) + x];
        return Color.FromBytes((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    public void SetPixel(int x, int y, Color c)
    {
        _pixels[(y * Width) + x] = c.ToRgba32();
        _dirty = true;
    }

    public void Dispose()
    {
        if (_uploadedIn == Graphics.ContextGeneration && Graphics.IsAvailable)
        {
            Raylib_cs.Raylib.UnloadTexture(_gpu);
        }

        _uploadedIn = 0;
    }

    internal unsafe Raylib_cs.Texture2D Gpu()
    {
        bool live = _uploadedIn == Graphics.ContextGeneration;
        if (live && !_dirty)
        {
            return _gpu;
        }

        fixed (uint* p = _pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (live)
            {
                Raylib_cs.Raylib.UpdateTexture(_gpu, p);
            }
            else
            {
                _gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
                if (_gpu.Id == 0)
                {
                    Log.Warn($"Texture '{Name}' ({Width}×{Height}) could not be uploaded.");
                }
            }
        }

        if (Filter == TextureFilter.Trilinear)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref _gpu);
            Raylib_cs.Raylib.SetTextureFilter(_gpu, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(_gpu, Raylib_cs.TextureFilter.Point);
        }

        Raylib_cs.Raylib.SetTextureWrap(_gpu, Raylib_cs.TextureWrap.Repeat);
        _uploadedIn = Graphics.ContextGeneration;
        _dirty = false;
        return _gpu;
    }
}
