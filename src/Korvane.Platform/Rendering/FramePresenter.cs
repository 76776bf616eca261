using System.Diagnostics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Files;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Ends the drawn frame (last in the draw phase, after the 3D world and the canvases): it saves any
/// screenshots asked for during the frame, then presents the picture. While the renderer's scale
/// adapts, it measures what the frame cost: from its start until the driver finished drawing it,
/// plus presenting it (at most <see cref="PresentAllowance"/>: beyond that the swap is waiting for
/// the display's refresh, which is not the frame's cost).
/// </summary>
public sealed class FramePresenter : EngineSystem
{
    private readonly List<string> _pending = new();
    private string? _lastError;

    /// <summary>The most of the buffer swap that counts into a frame's cost.</summary>
    public const float PresentAllowance = 0.004f;

    public override int Order => int.MaxValue - 1;

    /// <summary>Screenshots saved so far.</summary>
    public int ScreenshotsTaken { get; private set; }

    /// <summary>Saves the frame now being drawn as a PNG at <paramref name="path"/> once it is complete.</summary>
    public void RequestScreenshot(string path) => _pending.Add(path);

    /// <summary>Whether the last screenshot attempt succeeded, and why not.</summary>
    public string? LastError => _lastError;

    protected internal override void Draw()
    {
        if (!Graphics.IsAvailable)
        {
            if (_pending.Count > 0)
            {
                Log.Warn($"No window: {_pending.Count} screenshot(s) not taken.");
                _lastError = "there is no window to take a screenshot of";
                _pending.Clear();
            }

            return;
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            if (Save(_pending[i], out string error))
            {
                _lastError = null;
                ScreenshotsTaken++;
                Log.Info($"Screenshot saved: {_pending[i]}");
            }
            else
            {
                _lastError = error;
                Log.Warn($"Screenshot not saved ({_pending[i]}): {error}");
            }
        }

        _pending.Clear();
        RenderSystem? render = Engine.TryGetSystem<RenderSystem>();
        if (render is not { MeasuresFrames: true })
        {
            Raylib_cs.Raylib.EndDrawing();
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        NativeGl.Finish();
        long finished = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        float drawing = (float)Stopwatch.GetElapsedTime(render.FrameStart, finished).TotalSeconds;
        float present = (float)Stopwatch.GetElapsedTime(finished).TotalSeconds;
        render.FrameMeasured(drawing + MathF.Min(present, PresentAllowance), Engine.Clock.RealDeltaTime);
    }

    private static unsafe bool Save(string path, out string error)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                PrivateDirectory.Create(dir);
            }

            // Draw what is still batched, or the picture misses the last canvases.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                // Encoded here and written by the game, so the picture is the user's only like every file the game keeps.
                int size = 0;
                byte* png;
                fixed (byte* type = ".png\0"u8)
                {
                    png = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                }

                if (png is null || size <= 0)
                {
                    error = $"the picture could not be encoded for {full}";
                    return false;
                }

                try
                {
                    PrivateFile.Write(full, new ReadOnlySpan<byte>(png, size), out FileRepair repair);
                    if (repair.Describe(full) is string note)
                    {
                        Log.Info($"Screenshot: {note}");
                    }
                }
                finally
                {
                    Raylib_cs.Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }

            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
