namespace Korvane.Game.Tests.Cli;

/// <summary>The real game against odd things in its data directory and scripts that are not files.</summary>
public sealed class DataFilesTests
{
    private const string Saved = """{"version":1,"entries":{"CurrentLevel":{"i":2}}}""";

    [Fact]
    public void Progress_is_saved_past_a_directory_standing_at_the_temporary_path_and_its_files_are_kept()
    {
        using var game = new KorvaneProcess();
        string inTheWay = Path.Combine(game.DataDir, "settings.json.tmp");
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "notes.txt"), "someone's");
        string write = game.WriteScript("write.scenario", "set-pref CurrentLevel 6\n");
        string read = game.WriteScript("read.scenario", "expect pref:CurrentLevel == 6\n");

        KorvaneProcess.Result first = game.Headless("--script", write);
        KorvaneProcess.Result second = game.Headless("--script", read);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        string aside = Assert.Single(Directory.GetDirectories(game.DataDir, "settings.json.tmp.in-the-way-*"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "notes.txt")));
        Assert.Contains(aside, game.LogText, StringComparison.Ordinal);
    }

    [ImmutableFact]
    public void A_run_that_cannot_save_shows_it_says_it_and_exits_3_leaving_the_old_file_whole()
    {
        using var game = new KorvaneProcess();
        Directory.CreateDirectory(game.DataDir);
        string settings = Path.Combine(game.DataDir, "settings.json");
        File.WriteAllText(settings, Saved);
        // Nothing can remove or rename this, so no write can get through.
        string stuck = Path.Combine(game.DataDir, "settings.json.tmp");
        Directory.CreateDirectory(stuck);
        Immutable.Set(stuck);
        try
        {
            string script = game.WriteScript("cannot-save.scenario", """
                set-pref CurrentLevel 9
                wait-until SaveWarning.active 2
                expect SaveWarning.Band.Title.text == "Progress is not being saved"
                """);

            KorvaneProcess.Result r = game.Headless("--script", script);

            Assert.True(r.ExitCode == 3, r.ToString());
            Assert.Contains($"the stored settings could not be saved to {settings}", r.Errors, StringComparison.Ordinal);
            Assert.Contains("the progress of this run is lost", r.Errors, StringComparison.Ordinal);
            Assert.Contains("the progress of this run is lost", game.LogText, StringComparison.Ordinal);
            Assert.Equal(Saved, File.ReadAllText(settings));
        }
        finally
        {
            Immutable.Clear(stuck);
        }
    }
}
