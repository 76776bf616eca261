using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Tests.Settings;

/// <summary>A fresh directory under the system temp folder, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string SettingsFile => System.IO.Path.Combine(Path, "settings.json");

    public string[] DamagedCopies() => Directory.GetFileSystemEntries(Path, "settings.json.damaged-*");

    /// <summary>
    /// Takes the directory away and puts a plain file in its place until disposed: nothing can be
    /// written in it, whoever runs the test (root too), and what was in it stays as it was.
    /// </summary>
    public WriteBlock BlockWrites() => new(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder are harmless.
        }
    }
}

internal sealed class WriteBlock : IDisposable
{
    private readonly string _path;

    public WriteBlock(string path)
    {
        _path = path;
        Directory.Move(path, Away);
        File.WriteAllText(path, "in the way");
    }

    /// <summary>Where the directory's content waits meanwhile.</summary>
    public string Away => _path + ".away";

    public void Dispose()
    {
        File.Delete(_path);
        Directory.Move(Away, _path);
    }
}

/// <summary>
/// Collects warnings that mention one path. The log is process-wide and tests run in parallel,
/// so the filter keeps other tests' lines out.
/// </summary>
internal sealed class WarningCapture : IDisposable
{
    private readonly string _mustContain;
    private readonly List<string> _lines = [];

    public WarningCapture(string mustContain)
    {
        _mustContain = mustContain;
        Log.AddSink(OnLine);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Dispose() => Log.RemoveSink(OnLine);

    private void OnLine(LogLevel level, string message)
    {
        if (level == LogLevel.Warning && message.Contains(_mustContain, StringComparison.Ordinal))
        {
            lock (_lines)
            {
                _lines.Add(message);
            }
        }
    }
}

/// <summary>Files of kinds .NET cannot make.</summary>
internal static class SpecialFiles
{
    public static void MakeFifo(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/>, failing (instead of hanging the run) if it takes longer than 20 s.</summary>
    public static T WithinTime<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "still blocked after 20 s");
        return task.GetAwaiter().GetResult();
    }
}

/// <summary>A fact that only means something where files have Unix modes and kinds.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix files only";
        }
    }
}

/// <summary>A theory that only means something where files have Unix modes.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes only";
        }
    }
}
