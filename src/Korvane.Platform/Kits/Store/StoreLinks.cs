using System.ComponentModel;
using System.Diagnostics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Kits.Store;

/// <summary>
/// Opens store pages in the desktop's browser through the system's own URL opener (xdg-open on
/// Linux, open on macOS, the shell on Windows), passing the address as a single argument and never
/// through a shell command line. Failures are logged, never thrown. A run without a window only
/// logs what it would open.
/// </summary>
public static class StoreLinks
{
    /// <summary>Every address the running engine's run asked for, opened or not (for tests and scripts).</summary>
    public static IReadOnlyList<string> Requested => (IReadOnlyList<string>?)Engine.CurrentOrNull?.GetService<RequestedStorePages>().Addresses ?? [];

    /// <summary>Opens an http or https address; true when the opener was started.</summary>
    public static bool Open(string url)
    {
        Engine.CurrentOrNull?.GetService<RequestedStorePages>().Addresses.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"Store: not opening '{url}': only http and https addresses are opened.");
            return false;
        }

        if (!Graphics.IsAvailable)
        {
            Log.Info($"Store: would open {uri.AbsoluteUri} (no window in this run).");
            return false;
        }

        ProcessStartInfo start = OpenerFor(uri.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            Log.Info($"Store: opened {uri.AbsoluteUri}.");
            return process is not null || start.UseShellExecute;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warn($"Store: could not open {uri.AbsoluteUri} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>How the address is handed to this desktop's opener.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell resolves the default browser; the address is the whole "file" name.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url);
        return start;
    }
}

/// <summary>The store addresses one run asked for (an engine service behind <see cref="StoreLinks.Requested"/>).</summary>
public sealed class RequestedStorePages
{
    public List<string> Addresses { get; } = new();
}
