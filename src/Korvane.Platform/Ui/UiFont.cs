using System.Diagnostics;
using Korvane.Platform.Diagnostics;
using Raylib_cs;

namespace Korvane.Platform.Ui;

public enum FontWeight
{
    Bold,
    Regular,
}

/// <summary>
/// A TrueType face for the interface. Glyph advances come from the font file itself (read on the
/// CPU, no window needed), so headless and windowed layout agree to the pixel. With a window the
/// face is also rasterised at several sizes; each label draws from the smallest atlas at least as
/// large as its size, filtered, so text stays crisp at any scale. Without a usable font file the
/// library's built-in font is used, with one warning.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    private const int MetricSize = 96;
    private static readonly int[] AtlasSizes = [18, 28, 40, 56, 80, 112];
    private static readonly int[] Codepoints = BuildCodepoints();
    private static UiFont? _bold;
    private static UiFont? _regular;

    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = new();
    private readonly byte[]? _file;
    private Font[]? _atlases;
    private bool _usingDefault;

    private UiFont(string? path, byte[]? file)
    {
        Path = path;
        _file = file;
        if (file is null || !ReadMetrics(file))
        {
            _file = null;
            Path = null;
            for (int i = 0; i < _latin.Length; i++)
            {
                _latin[i] = 0.55f;
            }
        }

        FallbackAdvance = Advance('?');
    }

    /// <summary>The font file in use; null when the built-in fallback is used.</summary>
    public string? Path { get; }

    public float FallbackAdvance { get; }

    public static UiFont Get(FontWeight weight)
    {
        if (weight == FontWeight.Regular)
        {
            return _regular ??= Load(FontWeight.Regular);
        }

        return _bold ??= Load(FontWeight.Bold);
    }

    /// <summary>Horizontal advance of a codepoint for a 1-pixel font size.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            return _latin[codepoint];
        }

        return _other.TryGetValue(codepoint, out float a) ? a : FallbackAdvance;
    }

    /// <summary>Width of a run of text at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(text[i]);
        }

        return w * size;
    }

    /// <summary>Frees the GPU atlases (the window is going away); metrics stay.</summary>
    public static void ReleaseGpu()
    {
        _bold?.Dispose();
        _regular?.Dispose();
    }

    public void Dispose()
    {
        if (_atlases is null)
        {
            return;
        }

        if (!_usingDefault)
        {
            foreach (var f in _atlases)
            {
                Raylib.UnloadFont(f);
            }
        }

        _atlases = null;
    }

    internal void DrawGlyph(int codepoint, System.Numerics.Vector2 position, float size, Raylib_cs.Color color)
    {
        Font font = AtlasFor(size);
        Raylib.DrawTextCodepoint(font, codepoint, position, size, color);
    }

    private Font AtlasFor(float size)
    {
        Font[] atlases = _atlases ??= LoadAtlases();
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i].BaseSize >= size * 0.95f)
            {
                return atlases[i];
            }
        }

        return atlases[^1];
    }

    private Font[] LoadAtlases()
    {
        if (_file is not null)
        {
            var list = new Font[AtlasSizes.Length];
            fixed (byte* data = _file)
            fixed (int* cps = Codepoints)
            {
                sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
                for (int i = 0; i < AtlasSizes.Length; i++)
                {
                    Font f = Raylib.LoadFontFromMemory(ext, data, _file.Length, AtlasSizes[i], cps, Codepoints.Length);
                    if (f.GlyphCount == 0 || f.Texture.Id == 0)
                    {
                        Log.Warn($"The interface font {Path} could not be rasterised at {AtlasSizes[i]} px; using the built-in font.");
                        _usingDefault = true;
                        return [Raylib.GetFontDefault()];
                    }

                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    list[i] = f;
                }
            }

            return list;
        }

        _usingDefault = true;
        return [Raylib.GetFontDefault()];
    }

    private bool ReadMetrics(byte[] file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, MetricSize, cps, Codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        try
        {
            for (int i = 0; i < Codepoints.Length; i++)
            {
                int cp = glyphs[i].Value;
                float advance = glyphs[i].AdvanceX / (float)MetricSize;
                if (advance <= 0f)
                {
                    continue;
                }

                if ((uint)cp < 256u)
                {
                    _latin[cp] = advance;
                }
                else
                {
                    _other[cp] = advance;
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }

        return _latin['M'] > 0f;
    }

    private static UiFont Load(FontWeight weight)
    {
        string? path = FindFontFile(weight);
        if (path is not null)
        {
            try
            {
                var font = new UiFont(path, File.ReadAllBytes(path));
                if (font.Path is not null)
                {
                    return font;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The interface font {path} could not be read: {e.Message}");
            }
        }

        Log.Warn($"No TrueType font found for the interface ({weight}); text uses the built-in pixel font. Install fonts-dejavu-core or set KORVANE_FONT.");
        return new UiFont(null, null);
    }

    private static string? FindFontFile(FontWeight weight)
    {
        string? env = Environment.GetEnvironmentVariable(weight == FontWeight.Bold ? "KORVANE_FONT" : "KORVANE_FONT_REGULAR");
        if (!string.IsNullOrEmpty(env) && File.Exists(env))
        {
            return env;
        }

        bool bold = weight == FontWeight.Bold;
        string[] known = bold
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "C:\\Windows\\Fonts\\segoeuib.ttf", "C:\\Windows\\Fonts\\arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf", "C:\\Windows\\Fonts\\segoeui.ttf", "C:\\Windows\\Fonts\\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"];
        foreach (var p in known)
        {
            if (File.Exists(p))
            {
                return p;
            }
        }

        return OperatingSystem.IsWindows() ? null : AskFontConfig(bold ? "sans-serif:bold" : "sans-serif");
    }

    private static string? AskFontConfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using Process? p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return output.Length > 0 && File.Exists(output) && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Punctuation and symbols game texts use: bullet, ellipsis, dashes, euro, arrows, check, star, infinity.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605, 0x221E]);
        return list.ToArray();
    }
}
