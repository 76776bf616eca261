/*
 * Checks how a save copes with obstructions on its way through the temporary path to
 * settings.json. Two tests plant something at one of these paths after the store is open, so the
 * save itself has to deal with it. The others make writing impossible, either by taking the
 * directory away or by exceeding MaxFileBytes. They then look at WriteCount, SaveProblem and the
 * disk, where foreign files and the last good settings must be intact.
 */
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

/// <summary>What stands where the settings are written is cleared; when writing is impossible, the store says so.</summary>
public sealed class SettingsStoreObstructionTests
{
    /// <summary>
    /// A valid settings file. It is also compared as text afterwards, to prove that a failed save
    /// left the old file untouched.
    /// </summary>
    private const string Good = """{"version":1,"entries":{"CurrentLevel":{"i":3}}}""";

    [Theory]
    [InlineData("an empty directory")]
    [InlineData("a directory with files in it")]
    [InlineData("a link to a file elsewhere")]
    [InlineData("a link to a directory")]
    [InlineData("a dangling link")]
    [InlineData("a named pipe")]
    public void Whatever_stands_at_the_temporary_path_is_cleared_and_the_save_goes_through(string standing)
    {
        if (OperatingSystem.IsWindows() && standing is not ("an empty directory" or "a directory with files in it"))
        {
            return; // links and pipes need a Unix file system
        }

        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, Good);
        using var store = SettingsStore.Open(dir.Path);
        var temp = store.TempPath!;
        var elsewhere = Path.Combine(dir.Path, "elsewhere");
        // The links below point here. Clearing the temporary path must remove the link itself and
        // must neither write to nor delete its target.
        Directory.CreateDirectory(elsewhere);
        var outsideFile = Path.Combine(elsewhere, "precious.txt");
        File.WriteAllText(outsideFile, "not the game's");
        // Put there after opening: the first save meets it.
        switch (standing)
        {
            case "an empty directory":
                Directory.CreateDirectory(temp);
                break;
            case "a directory with files in it":
                Directory.CreateDirectory(temp);
                File.WriteAllText(Path.Combine(temp, "keep.txt"), "someone's");
                break;
            case "a link to a file elsewhere":
                File.CreateSymbolicLink(temp, outsideFile);
                break;
            case "a link to a directory":
                Directory.CreateSymbolicLink(temp, elsewhere);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(temp, Path.Combine(dir.Path, "nowhere"));
                break;
            // The remaining case is the named pipe.
            default:
                SpecialFiles.MakeFifo(temp);
                break;
        }

        store.SetInt("CurrentLevel", 5);
        // Opening a pipe for writing can block until someone reads from it. The time limit turns
        // such a hang into a failed test.
        SpecialFiles.WithinTime(() =>
        {
            store.Save();
            return 0;
        });

        Assert.Equal(1, store.WriteCount);
        Assert.Null(store.SaveProblem);
        // Path.Exists also answers true for pipes and dangling links, which File.Exists would
        // miss.
        Assert.False(Path.Exists(temp));
        // Had the link at the temporary path been renamed into place, settings.json would now be a
        // link itself.
        Assert.Null(new FileInfo(dir.SettingsFile).LinkTarget);
        using (var reopened = SettingsStore.Open(dir.Path))
        {
            Assert.Equal(5, reopened.GetInt("CurrentLevel"));
        }

        // Nothing beyond the path itself was touched.
        Assert.Equal("not the game's", File.ReadAllText(outsideFile));
        Assert.Equal(["precious.txt"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        // A directory with content is renamed, not deleted, so the file inside must turn up under
        // the new name.
        if (standing == "a directory with files in it")
        {
            var aside = Assert.Single(Directory.GetDirectories(dir.Path, "settings.json.tmp.in-the-way-*"));
            Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        }
    }

    [Fact]
    public void A_directory_that_appears_at_the_settings_path_is_moved_aside_and_the_save_goes_through()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        // Possible because opening a store in an empty directory creates no settings file.
        Directory.CreateDirectory(dir.SettingsFile);
        File.WriteAllText(Path.Combine(dir.SettingsFile, "keep.txt"), "someone's");
        using var warnings = new WarningCapture(dir.Path);

        store.SetInt("CurrentLevel", 5);
        store.Save();

        Assert.Equal(1, store.WriteCount);
        Assert.True(File.Exists(dir.SettingsFile));
        var aside = Assert.Single(Directory.GetDirectories(dir.Path, "settings.json.in-the-way-*"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        // The one warning has to name the new location, since that is how the owner can find the
        // moved files.
        Assert.Contains(aside, Assert.Single(warnings.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void When_nothing_can_be_written_the_store_says_why_keeps_the_old_file_whole_and_recovers_later()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, Good);
        using var store = SettingsStore.Open(dir.Path);
        store.Tick(0.0);

        string away;
        using (var block = dir.BlockWrites())
        {
            // BlockWrites has moved the directory, so the old settings file must be looked for at
            // Away while the block lasts.
            away = block.Away;
            store.SetInt("CurrentLevel", 7);
            // A full second after the change at 0.0, so the flush is due and fails.
            store.Tick(1.0);

            Assert.True(store.HasUnsavedChanges);
            Assert.False(string.IsNullOrWhiteSpace(store.SaveProblem));
            Assert.Equal(Good, File.ReadAllText(Path.Combine(away, "settings.json")));
            // The old file is the only entry, so the failed attempt left no temporary file behind.
            Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(away).Select(Path.GetFileName));
        }

        store.Tick(2.0);

        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(7, reopened.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Settings_too_large_for_the_file_are_not_written_and_the_last_file_stays()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, Good);
        using var store = SettingsStore.Open(dir.Path);

        // Each x takes at least one byte, so the value alone fills the limit and the JSON around
        // it exceeds it.
        store.SetString("huge", new string('x', SettingsStore.MaxFileBytes));
        store.Save();

        Assert.Equal(0, store.WriteCount);
        Assert.Contains("past", store.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(Good, File.ReadAllText(dir.SettingsFile));

        // The store again holds just what the file says, yet the set and the delete still count as
        // changes, so this save writes once and clears the problem.
        store.DeleteKey("huge");
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal(1, store.WriteCount);
    }
}
