using System.Text.Json;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Analytics;

namespace Korvane.Platform.Tests.Kits;

public class AnalyticsTests
{
    [Fact]
    public void Progression_events_are_appended_as_json_lines_in_the_data_directory()
    {
        string dir = Directory.CreateTempSubdirectory("korvane-analytics").FullName;
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir });
            GameAnalytics.ClearRecorded();
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Level 1 Start");
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Level 1 Won");

            string[] lines = File.ReadAllLines(Path.Combine(dir, GameAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            using JsonDocument second = JsonDocument.Parse(lines[1]);
            Assert.Equal("start", second.RootElement.GetProperty("status").GetString());
            Assert.Equal("Level 1 Won", second.RootElement.GetProperty("name").GetString());
            Assert.Equal(new[] { "Level 1 Start", "Level 1 Won" }, GameAnalytics.Recorded.Select(e => e.Name));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
