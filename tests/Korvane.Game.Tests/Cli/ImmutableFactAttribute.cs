using System.Diagnostics;

namespace Korvane.Game.Tests.Cli;

/// <summary>
/// A test that needs a path nobody can remove, rename or write in, root included: Linux's
/// immutable attribute (chattr +i), which needs the right to set it and a file system that keeps it.
/// Skipped with the reason where that is not available.
/// </summary>
public sealed class ImmutableFactAttribute : FactAttribute
{
    public ImmutableFactAttribute()
    {
        if (!Immutable.IsAvailable)
        {
            Skip = "cannot make a directory immutable here (needs Linux, chattr and CAP_LINUX_IMMUTABLE)";
        }
    }
}

internal static class Immutable
{
    public static bool IsAvailable { get; } = Probe();

    public static void Set(string path) => Assert.True(Chattr("+i", path), $"chattr +i {path} failed");

    public static void Clear(string path) => Chattr("-i", path);

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        string dir = Directory.CreateTempSubdirectory("korvane-immutable-").FullName;
        string inner = Path.Combine(dir, "inner");
        Directory.CreateDirectory(inner);
        try
        {
            if (!Chattr("+i", inner))
            {
                return false;
            }

            try
            {
                Directory.Delete(inner);
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            Chattr("-i", inner);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var info = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(path);
            using Process process = Process.Start(info)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr
        }
    }
}
