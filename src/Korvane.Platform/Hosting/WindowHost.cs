using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scripting;
using Korvane.Platform.Settings;
using Raylib_cs;

namespace Korvane.Platform.Hosting;

/// <summary>
/// The windowed loop: a resizable window (1280×720 by default, vsync, 4× multisampling unless the quality tier drops it) that runs the
/// engine a frame per refresh with the real frame time (a fixed 1/60 s when a script runs, unless it
/// asks for real time; the clock caps what a long frame advances). F11
/// toggles fullscreen; F12 saves a screenshot in the data directory. Closing the window ends the
/// run cleanly: the engine is disposed (settings flushed) while the window still exists. Losing
/// focus keeps the game running with its sound lowered (see <see cref="FocusChanged"/>; the stored setting
/// <see cref="PauseWhenUnfocusedKey"/> = 1 pauses it instead).
/// </summary>
public sealed class WindowHost : IHost, IScreenshotTaker
{
    /// <summary>Stored setting: 1 pauses the game while the window has no focus.</summary>
    public const string PauseWhenUnfocusedKey = "korvane.pauseWhenUnfocused";

    /// <summary>Share of the volume kept while the window is in the background.</summary>
    public const float UnfocusedVolume = 0.25f;

    private Engine? _engine;

    /// <summary>Raised when the window gains (true) or loses (false) the focus; sound lowers on false.</summary>
    public static event Action<bool>? FocusChanged;

    public int Run(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        string? problem = WindowDisplay.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            options.ErrorOutput.WriteLine($"korvane: cannot open a window: {problem}. Run with --headless, or under xvfb-run.");
            return 1;
        }

        WindowLog.Install();
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (RenderQuality.WantMsaaBeforeWindow(StoredSettings.Current, Environment.GetEnvironmentVariable))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), "Korvane");
        if (!Raylib.IsWindowReady())
        {
            options.ErrorOutput.WriteLine("korvane: cannot open a window: the display refused it (see the log). Run with --headless, or under xvfb-run.");
            return 1;
        }

        _engine = engine;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            if (options.Fullscreen)
            {
                ToggleFullscreen();
            }

            Graphics.IsAvailable = true;
            Graphics.HasFocus = true;
            Graphics.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // A script on fixed frames draws at the tier's own scale, so its pictures repeat on any machine.
            engine.GetSystem<RenderSystem>().AdaptsScale = !options.FixedScriptFrames;
            engine.GetSystem<FramePresenter>();
            engine.GetSystem<AudioSystem>().TryOpenDevice();
            Input.RaylibInputDevice.Attach(engine);
            if (options.Script is not null)
            {
                options.Script.Services.Screenshots = this;
            }

            options.LoadStartScene(engine);
            return Loop(engine, options);
        }
        finally
        {
            // Systems free their GPU resources on shutdown, so the engine goes before the window.
            engine.Dispose();
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
            _engine = null;
        }
    }

    /// <summary>Redraws the current state and saves it; called between frames by scripts.</summary>
    public bool TrySaveScreenshot(string path, out string problem)
    {
        Engine? engine = _engine;
        if (engine is null || !Graphics.IsAvailable)
        {
            problem = "there is no window to take a screenshot of";
            return false;
        }

        FramePresenter presenter = engine.GetSystem<FramePresenter>();
        int before = presenter.ScreenshotsTaken;
        presenter.RequestScreenshot(path);
        engine.DrawFrameAgain();
        if (presenter.ScreenshotsTaken == before)
        {
            problem = presenter.LastError ?? "the screenshot was not taken";
            return false;
        }

        problem = "";
        return true;
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }

        Raylib.ToggleFullscreen();
    }

    private static int Loop(Engine engine, HostOptions options)
    {
        bool scripted = options.Script is not null;
        bool fixedFrames = options.FixedScriptFrames;
        bool focused = true;
        (int frames, string? stoppedBy) = HostLoop.Run(engine, options, (out string? stop) =>
        {
            stop = null;
            if (Raylib.WindowShouldClose())
            {
                stop = "the window closing";
                return 0;
            }

            HandleWindowKeys(engine);
            int w = Raylib.GetRenderWidth();
            int h = Raylib.GetRenderHeight();
            if (w != Graphics.ScreenWidth || h != Graphics.ScreenHeight)
            {
                Graphics.SetScreenSize(w, h);
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Graphics.HasFocus = focused;
                engine.GetSystem<AudioSystem>().FocusVolumeFactor = focused ? 1f : UnfocusedVolume;
                Log.Info(focused ? "Window focused." : "Window lost focus.");
                FocusChanged?.Invoke(focused);
            }

            if (!focused && !scripted && StoredSettings.Current.GetInt(PauseWhenUnfocusedKey, 0) == 1)
            {
                return 0;
            }

            // The window's own frame time, long ones included: the game clock caps what a frame
            // advances, while real time stays true to the wall clock.
            return fixedFrames ? options.FrameSeconds : Math.Max(0.0, Raylib.GetFrameTime());
        });

        return HostLoop.Finish(engine, options, "window", frames, stoppedBy) ?? (engine.QuitRequested ? engine.QuitCode : 0);
    }

    private static void HandleWindowKeys(Engine engine)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string dir = engine.DataDirectory ?? Environment.CurrentDirectory;
            string file = Path.Combine(dir, "screenshots", $"korvane-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            engine.GetSystem<FramePresenter>().RequestScreenshot(file);
        }
    }
}

/// <summary>Routes the library's own log lines (warnings and worse) into <see cref="Log"/>.</summary>
internal static unsafe partial class WindowLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            LogLevel l = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;

            // A missing audio device gets one warning from the sound system; the library's own is detail.
            if (l == LogLevel.Warning && text.StartsWith("AUDIO:", StringComparison.Ordinal))
            {
                l = LogLevel.Info;
            }

            Log.Write(l, "raylib: " + text);
        }
        catch (Exception)
        {
            // A log line must never take the game down from inside a native callback.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            byte* buffer = stackalloc byte[1024];
            int n = VsnPrintf(buffer, 1024, format, args);
            if (n >= 0)
            {
                return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023));
            }
        }

        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
