/*
 * Loads one face per weight, caches it, and runs it in two stages. Get asks Load to find a file,
 * and the constructor reads the glyph advances from its bytes, so Advance and Measure work before
 * any window exists. The GPU stage waits for EnsureGpu or the first DrawGlyph, which fill _atlases
 * and therefore need an open window. ReleaseGpu must run while that window still exists; it drops
 * the atlases but keeps the bytes and advances, so a later draw rebuilds them. A failure in either
 * stage ends at the built-in font instead of an exception for a missing or unreadable file.
 */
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
    /// <summary>
    /// Pixel size at which advances are read; ReadMetrics divides by it, so stored advances are per
    /// 1 pixel of font size.
    /// </summary>
    private const int MetricSize = 96;
    /// <summary>
    /// Must stay in ascending order: AtlasFor takes the first entry that is large enough and uses
    /// the last for anything bigger.
    /// </summary>
    private static readonly int[] AtlasSizes = [16, 24, 34, 48, 68, 96];
    private static readonly int[] Codepoints = BuildCodepoints();
    private static UiFont? _bold;
    private static UiFont? _regular;

    /// <summary>
    /// Advances for codepoints 0 to 255, indexed directly; higher ones go in _other.
    /// </summary>
    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = new();
    /// <summary>
    /// Kept after the metrics are read because every atlas build rasterises from it; null sends
    /// LoadAtlases straight to the built-in font.
    /// </summary>
    private readonly byte[]? _file;
    private Font[]? _atlases;
    private bool _usingDefault;
    /// <summary>
    /// Native blocks and a texture shared by all the atlas sizes. The Font values in _atlases only
    /// point into them, so they are released once here, not per Font.
    /// </summary>
    private GlyphInfo* _sharedGlyphs;
    private Rectangle* _sharedRecs;
    private Texture2D _sharedTexture;

    private UiFont(string? path, byte[]? file)
    {
        Path = path;
        _file = file;
        // ReadMetrics fills the advance tables as a side effect. When it fails, both _file and
        // Path become null, and Load reads the null Path as "unusable".
        if (file is null || !ReadMetrics(file))
        {
            _file = null;
            Path = null;
            for (int i = 0; i < _latin.Length; i++)
            {
                _latin[i] = 0.55f;
            }
        }

        // Has to come after the tables are filled, since it reads the advance of '?' from them;
        // with the built-in font that is 0.55.
        FallbackAdvance = Advance('?');
    }

    /// <summary>The font file in use; null when the built-in fallback is used.</summary>
    public string? Path { get; }

    public float FallbackAdvance { get; }

    /// <summary>The glyph texture, once it exists, and a white spot in it for shapes.</summary>
    internal Texture2D? SharedTexture => _atlases is not null && !_usingDefault ? _sharedTexture : null;

    internal Rectangle WhitePatch { get; private set; }

    /// <summary>Makes the GPU atlas now (a window exists); the first text drawn would otherwise do it.</summary>
    internal void EnsureGpu() => _atlases ??= LoadAtlases();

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
        // The unsigned cast also turns a negative codepoint into a huge number, so it skips the
        // array and gets the fallback.
        if ((uint)codepoint < 256u)
        {
            return _latin[codepoint];
        }

        return _other.TryGetValue(codepoint, out float a) ? a : FallbackAdvance;
    }

    /// <summary>Width of a run of text at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        // Sums unscaled advances and multiplies once at the end. Three characters of 0.55 at size
        // 20 give 1.65 × 20 = 33 pixels; empty text gives 0.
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
        // Makes a second call, or a call before anything was drawn, do nothing.
        if (_atlases is null)
        {
            return;
        }

        // The built-in font belongs to Raylib, so only the shared texture and blocks made here are
        // freed.
        if (!_usingDefault)
        {
            Raylib.UnloadTexture(_sharedTexture);
            Raylib.MemFree(_sharedGlyphs);
            Raylib.MemFree(_sharedRecs);
            _sharedGlyphs = null;
            _sharedRecs = null;
            _sharedTexture = default;
        }

        // Null is what lets the next EnsureGpu or draw build the atlases again.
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
            // The 5% tolerance lets a slightly smaller atlas serve: size 25 needs 23.75 and takes
            // 24, while size 26 needs 24.7 and moves on to 34.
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
            Font[]? shared = LoadSharedAtlas();
            if (shared is not null)
            {
                return shared;
            }

            Log.Warn($"The interface font {Path} could not be rasterised; using the built-in font.");
        }

        // Tells SharedTexture to return null and Dispose to leave the font alone. Advances read
        // from a file stay in use even when its rasterising failed.
        _usingDefault = true;
        return [Raylib.GetFontDefault()];
    }

    /// <summary>
    /// Rasterises every size into one texture, with a white patch that shapes draw from too, so a
    /// whole canvas of panels and labels goes out in very few draw calls.
    /// </summary>
    private Font[]? LoadSharedAtlas()
    {
        const int padding = 4;
        int n = Codepoints.Length;
        int total = n * AtlasSizes.Length;
        // One block for all sizes, laid out size after size: glyph i of size s sits at s * n + i.
        // The slices handed to each Font below rely on this order.
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        fixed (byte* data = _file)
        fixed (int* cps = Codepoints)
        {
            for (int s = 0; s < AtlasSizes.Length; s++)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(data, _file!.Length, AtlasSizes[s], cps, n, FontType.Default);
                if (glyphs == null)
                {
                    // Only the s sizes already copied own images; the rest of the block is still
                    // uninitialised and must not be touched.
                    for (int i = 0; i < s * n; i++)
                    {
                        Raylib.UnloadImage(all[i].Image);
                    }

                    Raylib.MemFree(all);
                    return null;
                }

                // Copies the structs, so the image pointers now belong to the big block. That is
                // why only the array is freed next, not the images.
                Buffer.MemoryCopy(glyphs, all + (s * n), (long)n * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
                Raylib.MemFree(glyphs);
            }
        }

        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(all, &recs, total, 60, padding, 1);
        for (int i = 0; i < total; i++)
        {
            // The pixels are packed into the atlas by now. Clearing the field matters because
            // these glyph structs live on in the fonts and would otherwise hold freed pointers.
            Raylib.UnloadImage(all[i].Image);
            all[i].Image = default;
        }

        if (atlas.Data == null || recs == null)
        {
            Raylib.MemFree(all);
            return null;
        }

        // A 3×3 white patch in the bottom-right corner (grey-alpha pixels) for untextured shapes.
        byte* pixels = (byte*)atlas.Data;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                // Two bytes per pixel, grey then alpha, hence the index times 2.
                pixels[((y * atlas.Width) + x) * 2] = 255;
                pixels[(((y * atlas.Width) + x) * 2) + 1] = 255;
            }
        }

        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // An id of 0 means the upload failed; both native blocks are released and the caller falls
        // back.
        if (texture.Id == 0)
        {
            Raylib.MemFree(all);
            Raylib.MemFree(recs);
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _sharedGlyphs = all;
        _sharedRecs = recs;
        _sharedTexture = texture;
        // Covers just the middle pixel of the 3×3 patch, so bilinear filtering blends it with
        // white neighbours only.
        WhitePatch = new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1);
        var fonts = new Font[AtlasSizes.Length];
        for (int s = 0; s < AtlasSizes.Length; s++)
        {
            fonts[s] = new Font
            {
                BaseSize = AtlasSizes[s],
                GlyphCount = n,
                GlyphPadding = padding,
                Texture = texture,
                Recs = recs + (s * n),
                Glyphs = all + (s * n),
            };
        }

        return fonts;
    }

    private bool ReadMetrics(byte[] file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
        {
            // Loads the same codepoints as the atlases, so measured and drawn glyphs match. The
            // arrays need pinning only during this call.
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
                // Skipped glyphs keep 0 in _latin, or stay out of _other and so get the fallback
                // advance.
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

        // A face without a positive advance for 'M' is treated as unusable.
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
                // A file that was read but gave no metrics falls through to the same warning and
                // built-in font as no file at all.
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
        // The variable wins over every known path, but one naming a missing file is passed over
        // and the search goes on.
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
            // The format makes fc-match print only the path of its best match.
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using Process? p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            // Drains the output before waiting, so the child cannot stall on a full pipe.
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // The match may be another kind of font file, so only existing .ttf and .otf paths are
            // accepted.
            return output.Length > 0 && File.Exists(output) && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; that counts as
            // no font found.
            return null;
        }
    }

    /// <summary>
    /// Leaves out the control ranges 0–31 and 127–159. The list has 95 + 96 + 17 = 208 entries, and
    /// each is rasterised at every atlas size, so an addition costs six glyphs of texture space.
    /// </summary>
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
