/*
 * Checks that progression events reach a JSON-lines file in the engine's data directory, and that
 * the file is private to its owner. Each test works in its own temporary directory, sends events
 * through the static GameAnalytics and reads the file back while the engine is still running.
 */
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
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes its directory.
            using var engine = new Engine(new EngineOptions { DataDirectory = dir });
            // The recorded list is static, so it is emptied here to keep events from elsewhere out
            // of the comparison below.
            GameAnalytics.ClearRecorded();
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Level 1 Start");
            // The name says "Won" while the status is Start, which shows that the written status
            // comes from the argument and not from the name.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_events_file_is_readable_by_its_owner_only(bool existedOpenToOthers)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no Unix modes there
        }

        string dir = Directory.CreateTempSubdirectory("korvane-analytics").FullName;
        try
        {
            string file = Path.Combine(dir, GameAnalytics.FileName);
            if (existedOpenToOthers)
            {
                File.WriteAllText(file, "{}\n");
                // An existing file that others can read must be narrowed when the next event is
                // written.
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }

            using var engine = new Engine(new EngineOptions { DataDirectory = dir });
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Level 1 Start");

            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // Two lines in that case: the old one is kept and the event is added after it.
            Assert.Equal(existedOpenToOthers ? 2 : 1, File.ReadAllLines(file).Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
