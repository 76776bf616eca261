using Korvane.Platform.Diagnostics;
using Korvane.Platform.Files;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Settings;

namespace Korvane;

/// <summary>Where the stored settings, the log and the analytics events live.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "KORVANE_DATA_DIR";

    public const string LogFileName = "korvane.log";

    /// <summary>Where F12 puts its pictures (see WindowHost), under the data directory.</summary>
    public const string ScreenshotsDirectory = "screenshots";

    /// <summary>
    /// <c>--data-dir</c>, else <c>KORVANE_DATA_DIR</c>, else <c>$XDG_DATA_HOME/korvane</c> or
    /// <c>~/.local/share/korvane</c> on Linux and the BSDs, else the platform's local application data folder.
    /// </summary>
    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(flag))
        {
            return Path.GetFullPath(flag);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "korvane");
            }

            string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "korvane");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Korvane");
    }

    /// <summary>Creates the directory if needed (private to the user) and checks that files can be written in it.</summary>
    /// <returns>False with a reason when the directory cannot be made or written.</returns>
    public static bool TryPrepare(string directory, out string error)
    {
        error = string.Empty;
        try
        {
            PrivateDirectory.Create(directory);
            string probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Makes an existing data directory readable by the user only, as a new one is, and logs it.
    /// One that holds more than the game's own files is someone's folder given as <c>--data-dir</c>:
    /// its mode is theirs to choose, so it is only mentioned.
    /// </summary>
    public static void Tighten(string directory)
    {
        try
        {
            if (!PrivateDirectory.IsOpenToOthers(directory))
            {
                return;
            }

            string? foreign = Directory.EnumerateFileSystemEntries(directory).Select(Path.GetFileName).FirstOrDefault(name => !IsOwnFile(name!));
            if (foreign is not null)
            {
                Log.Info($"data directory {directory} is open to others and holds files not the game's ({foreign}); left its mode alone, the game's own files are readable by you only");
                return;
            }

            if (PrivateDirectory.Tighten(directory) is UnixFileMode was)
            {
                Log.Info($"data directory {directory} was open to others ({PrivateDirectory.Format(was)}); made it readable by you only");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"data directory {directory} is open to others and could not be made private: {e.Message}");
        }
    }

    private static bool IsOwnFile(string name) =>
        name.StartsWith(SettingsStore.FileName, StringComparison.Ordinal)
        || name.StartsWith(LogFileName, StringComparison.Ordinal)
        || name.StartsWith(GameAnalytics.FileName, StringComparison.Ordinal)
        || name == ScreenshotsDirectory
        || name.StartsWith(".write-test-", StringComparison.Ordinal);
}
