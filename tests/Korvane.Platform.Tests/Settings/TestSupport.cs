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
