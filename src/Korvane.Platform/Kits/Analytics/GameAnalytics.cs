using System.Text;
using System.Text.Json;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Files;
using Korvane.Platform.Hosting;

namespace Korvane.Platform.Kits.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>One progression event as it was recorded.</summary>
public readonly record struct ProgressionEvent(ProgressionStatus Status, string Name, double GameTime);

/// <summary>
/// The analytics stand-in: progression events are appended as JSON lines to "analytics.jsonl" in
/// the data directory (readable by the user only) and kept in memory for the run. Nothing is ever sent anywhere.
/// </summary>
public static class GameAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The events of the running engine's run (none without an engine).</summary>
    public static IReadOnlyList<ProgressionEvent> Recorded => (IReadOnlyList<ProgressionEvent>?)Engine.CurrentOrNull?.GetService<RecordedProgression>().Events ?? [];

    public static void NewProgressionEvent(ProgressionStatus status, string name)
    {
        Engine? engine = Engine.CurrentOrNull;
        var e = new ProgressionEvent(status, name, engine?.Clock.GameTime ?? 0);
        engine?.GetService<RecordedProgression>().Events.Add(e);
        string? dir = engine?.DataDirectory;
        if (dir is null)
        {
            return;
        }

        try
        {
            string line = JsonSerializer.Serialize(new
            {
                time = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                status = status.ToString().ToLowerInvariant(),
                name,
            });
            string path = Path.Combine(dir, FileName);
            FileRepair repair;
            using (FileStream file = PrivateFile.OpenAppend(path, out repair))
            {
                file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }

            if (repair.Describe(path) is string note)
            {
                Log.Write(repair.ReplacedLinkTo is null ? LogLevel.Info : LogLevel.Warning, $"analytics: {note}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not record the analytics event '{name}': {ex.Message}");
        }
    }

    /// <summary>Forgets the running engine's in-memory events.</summary>
    public static void ClearRecorded() => Engine.CurrentOrNull?.GetService<RecordedProgression>().Events.Clear();
}

/// <summary>The progression events one run recorded (an engine service behind <see cref="GameAnalytics.Recorded"/>).</summary>
public sealed class RecordedProgression
{
    public List<ProgressionEvent> Events { get; } = new();
}
