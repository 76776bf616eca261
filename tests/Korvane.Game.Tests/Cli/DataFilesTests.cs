/*
 * Starts the real game headless after planting a directory, pipe, device, link or unusual file
 * mode where it expects a plain file or a private folder. Each test prepares that state through
 * its own KorvaneProcess, runs the game, and checks the exit code before the messages and the
 * files left behind. KorvaneProcess only names DataDir without creating it, so a test must create
 * the folder before planting anything inside.
 */
using System.Diagnostics;

namespace Korvane.Game.Tests.Cli;

/// <summary>The real game against odd things in its data directory and scripts that are not files.</summary>
public sealed class DataFilesTests
{
    /// <summary>
    /// Mode 0600, which the log file must end up with.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Holds level 2 while the failing run sets 9, so a changed file would show.
    /// </summary>
    private const string Saved = """{"version":1,"entries":{"CurrentLevel":{"i":2}}}""";

    [Fact]
    public void Progress_is_saved_past_a_directory_standing_at_the_temporary_path_and_its_files_are_kept()
    {
        using var game = new KorvaneProcess();
        string inTheWay = Path.Combine(game.DataDir, "settings.json.tmp");
        // Also creates the data directory, as missing parents are made too. The file put inside
        // shows whether the contents survive the move.
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "notes.txt"), "someone's");
        string write = game.WriteScript("write.scenario", "set-pref CurrentLevel 6\n");
        string read = game.WriteScript("read.scenario", "expect pref:CurrentLevel == 6\n");

        KorvaneProcess.Result first = game.Headless("--script", write);
        // A separate process, so the value 6 can only come from what the first run stored on disk.
        KorvaneProcess.Result second = game.Headless("--script", read);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        // Exactly one renamed directory may match; Assert.Single returns it, so its path can be
        // looked up in the log.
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
            // The script checks the on-screen warning while the game is still running; the
            // assertions below check what is reported outside it.
            string script = game.WriteScript("cannot-save.scenario", """
                set-pref CurrentLevel 9
                wait-until SaveWarning.active 2
                expect SaveWarning.Band.Title.text == "Progress is not being saved"
                """);

            KorvaneProcess.Result r = game.Headless("--script", script);

            // Code 3 sets a failed save apart from a failed expectation (1) and a refused script
            // (2).
            Assert.True(r.ExitCode == 3, r.ToString());
            Assert.Contains($"the stored settings could not be saved to {settings}", r.Errors, StringComparison.Ordinal);
            Assert.Contains("the progress of this run is lost", r.Errors, StringComparison.Ordinal);
            Assert.Contains("the progress of this run is lost", game.LogText, StringComparison.Ordinal);
            Assert.Equal(Saved, File.ReadAllText(settings));
        }
        finally
        {
            // Must happen before the method ends: game is disposed after this block, and its
            // recursive delete cannot remove an immutable directory.
            Immutable.Clear(stuck);
        }
    }

    /// <summary>
    /// "named pipe" is a marker that the test swaps for a real pipe's path, while /dev/zero is used
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData("named pipe")]
    [InlineData("/dev/zero")]
    public void A_script_that_is_not_a_regular_file_exits_2_at_once(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no pipes or devices at file paths there
        }

        using var game = new KorvaneProcess();
        string script = what;
        if (what == "named pipe")
        {
            script = Path.Combine(game.WorkDir, "pipe.scenario");
            MakeFifo(script);
        }

        // Reading either one would not end: the pipe has no writer and /dev/zero has no end. A
        // game that tried would hit the 60-second limit in Run and fail with a TimeoutException.
        KorvaneProcess.Result r = game.Headless("--script", script);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains($"cannot read the script {script}: it is a ", r.Errors, StringComparison.Ordinal);
        Assert.Contains("not a regular file", r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_standing_as_the_settings_file_is_moved_aside_and_the_game_starts()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no pipes at file paths there
        }

        using var game = new KorvaneProcess();
        Directory.CreateDirectory(game.DataDir);
        // Nothing ever writes to this pipe, so opening it for an ordinary read would block the
        // start.
        MakeFifo(Path.Combine(game.DataDir, "settings.json"));

        KorvaneProcess.Result r = game.Headless("--frames", "30");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("named pipe", r.Errors, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(game.DataDir, "settings.json.damaged-*"));
    }

    [Fact]
    public void The_log_never_writes_through_a_symbolic_link_at_its_path()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // links need privileges there
        }

        using var game = new KorvaneProcess();
        Directory.CreateDirectory(game.DataDir);
        // Placed in Root, outside the data directory, so that only following the link could change
        // it.
        string victim = Path.Combine(game.Root, "precious.txt");
        File.WriteAllText(victim, "not a log\n");
        File.CreateSymbolicLink(game.LogFile, victim);

        KorvaneProcess.Result r = game.Headless("--frames", "10");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("not a log\n", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so the link itself must have been replaced.
        Assert.Null(new FileInfo(game.LogFile).LinkTarget);
        Assert.Equal(UserOnly, File.GetUnixFileMode(game.LogFile));
        Assert.Contains($"was a symbolic link to {victim}", game.LogText, StringComparison.Ordinal);
        Assert.Contains("Korvane 0.1.0 starting", game.LogText, StringComparison.Ordinal);
        Assert.Contains($"was a symbolic link to {victim}", r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void An_existing_data_directory_and_log_open_to_others_are_made_the_users_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no Unix modes there
        }

        using var game = new KorvaneProcess();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(game.LogFile, "earlier run\n");
        // 0b111_101_101 is 0755, the rwxr-xr-x quoted in the expected message; the log's
        // 0b110_100_100 is 0644.
        File.SetUnixFileMode(game.DataDir, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(game.LogFile, (UnixFileMode)0b110_100_100);

        KorvaneProcess.Result r = game.Headless("--frames", "10");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(game.DataDir));
        Assert.Equal(UserOnly, File.GetUnixFileMode(game.LogFile));
        // Tightening the mode must not cost the old text: the new run appends to the log.
        Assert.StartsWith("earlier run\n", game.LogText, StringComparison.Ordinal);
        Assert.Contains("was open to others (rwxr-xr-x); made it readable by you only", game.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_holding_someone_elses_files_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no Unix modes there
        }

        using var game = new KorvaneProcess();
        Directory.CreateDirectory(game.DataDir);
        // One file that is not the game's own is enough for the directory to stay 0755. The log is
        // still made private, and it names the file found.
        File.WriteAllText(Path.Combine(game.DataDir, "holiday.jpg"), "x");
        File.SetUnixFileMode(game.DataDir, (UnixFileMode)0b111_101_101);

        KorvaneProcess.Result r = game.Headless("--frames", "10");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(game.DataDir));
        Assert.Equal(UserOnly, File.GetUnixFileMode(game.LogFile));
        Assert.Contains("holiday.jpg", game.LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Uses the mkfifo tool because .NET has no call that makes a pipe at a given path. Checking
    /// its exit code makes a failed setup show up as such.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
