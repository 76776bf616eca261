using System.Runtime.InteropServices;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Rendering;

/// <summary>What the player chose: pick from the graphics driver, or force a tier.</summary>
public enum RenderQualityChoice
{
    Auto = 0,
    Low = 1,
    High = 2,
}

/// <summary>
/// The renderer's cost knobs as one tier. High is the full look (4× multisampling, a 2048 shadow map
/// with 5×5 filtering); Low keeps every feature (shadows, sky, fog, gamma-correct colour) but at a
/// price a CPU rasteriser can pay: no multisampling, a 1024 map filtered 3×3, shadows over a shorter
/// reach, and the 3D world drawn at a fraction of the window's size then stretched (the interface
/// stays sharp), a fraction that moves with the frame's cost (see <see cref="DynamicRenderScale"/>)
/// unless the stored scale pins it. Chosen at start-up from the GL renderer string unless the
/// stored setting forces one.
/// </summary>
public sealed record RenderQuality
{
    /// <summary>Stored setting: 0 auto, 1 low, 2 high.</summary>
    public const string SettingKey = "korvane.render.quality";

    /// <summary>Stored by the window host: 1 when the last window ran on a software rasteriser (multisampling is chosen before a window exists).</summary>
    public const string SoftwareSeenKey = "korvane.render.softwareSeen";

    /// <summary>Stored setting: the 3D world's size in percent of the window's side (0 = the tier's own, else 25–100).</summary>
    public const string ScaleSettingKey = "korvane.render.scale";

    public static readonly RenderQuality High = new() { Name = "high", Msaa = true, ShadowMapSize = 2048, ShadowFilter = 5, ShadowReach = 1f, RenderScale = 1f };

    public static readonly RenderQuality Low = new() { Name = "low", Msaa = false, ShadowMapSize = 1024, ShadowFilter = 3, ShadowReach = 0.6f, RenderScale = 0.5f, ShadowInterval = 2, AdaptiveScale = true };

    public string Name { get; init; } = "high";

    public bool Msaa { get; init; }

    public int ShadowMapSize { get; init; }

    /// <summary>Shadow taps per side (5 = 5×5, 3 = 3×3, 2 = 2×2).</summary>
    public int ShadowFilter { get; init; }

    /// <summary>
    /// Frames each shadow map serves (1 = redrawn every frame). At 2, moving casters' shadows trail by
    /// a frame, which halves the cost of a pass a software rasteriser pays for twice (draw and wait).
    /// </summary>
    public int ShadowInterval { get; init; } = 1;

    /// <summary>Share of each light's shadow distance that is shadowed.</summary>
    public float ShadowReach { get; init; }

    /// <summary>
    /// Share of each window side the 3D world is drawn at (1 = the window itself, no extra pass); below 1 it is
    /// drawn off-screen and stretched with bilinear filtering, since a software rasteriser pays per pixel.
    /// </summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>The scale starts at <see cref="RenderScale"/> and moves with the frame's cost (unless pinned).</summary>
    public bool AdaptiveScale { get; init; }

    /// <summary>The off-screen picture's size for a window, at least one pixel a side.</summary>
    public (int Width, int Height) ScaledSize(int windowWidth, int windowHeight) => ScaledSize(windowWidth, windowHeight, RenderScale);

    /// <summary>A window's size at <paramref name="scale"/> (held to 0.25–1), at least one pixel a side.</summary>
    public static (int Width, int Height) ScaledSize(int windowWidth, int windowHeight, float scale)
    {
        float s = Math.Clamp(scale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(windowWidth * s)), Math.Max(1, (int)MathF.Round(windowHeight * s)));
    }

    /// <summary>This tier with the stored scale override applied (out-of-range values are ignored); a stored scale pins it.</summary>
    public RenderQuality WithStoredScale(SettingsStore settings)
        => StoredScale(settings) is { } pinned ? this with { RenderScale = pinned, AdaptiveScale = false } : this;

    /// <summary>The scale the stored setting pins, or null (0, or out of range: the tier's own).</summary>
    public static float? StoredScale(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int percent = settings.GetInt(ScaleSettingKey, 0);
        return percent is >= 25 and <= 100 ? percent / 100f : null;
    }

    /// <summary>Mesa's llvmpipe/softpipe, SwiftShader, Windows' GDI fallback, Apple's software renderer.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer))
        {
            return false;
        }

        ReadOnlySpan<string> marks = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software", "gdi generic"];
        foreach (string m in marks)
        {
            if (glRenderer.Contains(m, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The tier for a choice and a renderer string (null when not known yet).</summary>
    public static RenderQuality For(RenderQualityChoice choice, string? glRenderer) => choice switch
    {
        RenderQualityChoice.Low => Low,
        RenderQualityChoice.High => High,
        _ => IsSoftwareRenderer(glRenderer) ? Low : High,
    };

    /// <summary>The player's stored choice.</summary>
    public static RenderQualityChoice StoredChoice(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int v = settings.GetInt(SettingKey, 0);
        return v is 1 or 2 ? (RenderQualityChoice)v : RenderQualityChoice.Auto;
    }

    /// <summary>
    /// Whether to ask for multisampling before the window exists: the forced tier's answer, else none
    /// when a software rasteriser is likely (seen last run, forced by Mesa's variables, or no GPU device).
    /// </summary>
    public static bool WantMsaaBeforeWindow(SettingsStore settings, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        RenderQualityChoice choice = StoredChoice(settings);
        if (choice != RenderQualityChoice.Auto)
        {
            return For(choice, null).Msaa;
        }

        if (settings.GetInt(SoftwareSeenKey, 0) == 1 || env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
            || IsSoftwareRenderer(env("GALLIUM_DRIVER")))
        {
            return false;
        }

        return !(OperatingSystem.IsLinux() && !HasLinuxGpu());
    }

    private static bool HasLinuxGpu()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The current context's GL_RENDERER string, or null (no context, or no GL library found).</summary>
    internal static unsafe string? QueryGlRenderer()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn))
        {
            return null;
        }

        const uint GlRenderer = 0x1F01;
        byte* s = OperatingSystem.IsWindows()
            ? ((delegate* unmanaged[Stdcall]<uint, byte*>)fn)(GlRenderer)
            : ((delegate* unmanaged[Cdecl]<uint, byte*>)fn)(GlRenderer);
        return s is null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }
}
