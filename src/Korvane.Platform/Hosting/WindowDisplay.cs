using System.Runtime.InteropServices;

namespace Korvane.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries: when it cannot
/// reach a display it goes on regardless and crashes the process. On Linux the library speaks X11
/// only, so a display counts once an X connection to it really opens.
/// </summary>
internal static partial class WindowDisplay
{
    /// <summary>How long an X server may take to answer (a remote one over a slow link).</summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem(Func<string, string?> env) => Problem(env, ConnectX);

    /// <summary>As <see cref="Problem(Func{string, string?})"/>, with the X connection attempt given (it returns why it failed, or null).</summary>
    public static string? Problem(Func<string, string?> env, Func<string, string?> connectX)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? x = env("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "this is a Wayland session without X11 (WAYLAND_DISPLAY is set, DISPLAY is not), and the window needs X11 (XWayland)";
        }

        return connectX(x);
    }

    private static string? ConnectX(string display)
    {
        Task<string?> attempt = Task.Run(() => TryConnect(display));
        return attempt.Wait(AnswerTimeout) ? attempt.Result : $"the X display {display} did not answer within {AnswerTimeout.TotalSeconds:0} s";
    }

    private static string? TryConnect(string display)
    {
        try
        {
            // The window library uses Xlib from several threads; this must come before any other Xlib call.
            _ = XInitThreads();
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"the X display {display} cannot be reached (no X server answers there, or it refused the connection)";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
