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
/// keeps its pixels on the CPU and is uploaded on first draw (see <see cref="GpuResidency"/> for
/// when the copy goes); it repeats across UVs beyond 0..1.
/// </summary>
public sealed class Texture : IDisposable, IGpuResource
{
    private readonly uint[] _pixels;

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
        PixelsChanged = true;
    }

    /// <summary>Keep the GPU copy across scene switches even when the new scene does not use it (see <see cref="Mesh.KeepUploaded"/>).</summary>
    public bool KeepUploaded { get; set; }

    /// <summary>The pixels, for uploading.</summary>
    internal uint[] Pixels => _pixels;

    /// <summary>Set by <see cref="SetPixel"/>: the GPU copy is out of date.</summary>
    internal bool PixelsChanged { get; set; }

    /// <summary>The GPU copy drawn with, when there is one (see <see cref="GpuResidency"/>).</summary>
    internal TextureCopy? Copy { get; set; }

    /// <summary>Frees the GPU copy now; the pixels stay, so drawing the texture again uploads it again.</summary>
    public void Dispose()
    {
        if (Copy is { } copy)
        {
            copy.Owner.Free(copy);
        }
    }
}
