/*
 * Runs the built game end to end and pins its exit codes, its terminal messages and what it leaves
 * in the log and settings. Each test owns a KorvaneProcess with a fresh folder and goes through
 * Headless, which adds --headless and the data directory, or through Run, which passes only the
 * given arguments; the signal test uses Start to keep hold of the live process. The codes expected
 * are 0 for a completed run, 2 for a refused command line or script, 1 for a failure while
 * starting or running, and 143 after SIGTERM.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Korvane.Game.Tests.Cli;

public sealed class ExecutableTests
{
    [Theory]
    [InlineData("--help", "usage: Korvane [options]")]
    [InlineData("--version", "Korvane 0.1.0")]
    public void Help_and_version_print_and_exit_0(string flag, string printed)
    {
        using var game = new KorvaneProcess();

        KorvaneProcess.Result r = game.Run(flag);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains(printed, r.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value says whether the usage text must follow. An unknown scene is a well-formed
    /// command line, so it gets the list of scenes instead.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag --bogus", true)]
    [InlineData("--headless --width 800", "--width needs a window and cannot be used with --headless", true)]
    [InlineData("--headless --scene Nowhere", "no scene is named 'Nowhere'; the scenes are: Consent, Splash, MainMenu", false)]
    [InlineData("--help --bogus", "unknown flag --bogus", true)]
    [InlineData("--version extra", "unexpected argument 'extra'", true)]
    public void A_bad_command_line_exits_2_saying_why(string args, string reason, bool withUsage)
    {
        using var game = new KorvaneProcess();

        KorvaneProcess.Result r = game.Run(args.Split(' '));

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(reason, r.Errors, StringComparison.Ordinal);
        // Comparing the two booleans checks absence as well as presence.
        Assert.Equal(withUsage, r.Errors.Contains("usage: Korvane", StringComparison.Ordinal));
    }

    [Fact]
    public void Six_hundred_headless_frames_walk_the_start_up_chain_into_the_main_menu()
    {
        using var game = new KorvaneProcess();

        // No script is given, so the scenes have to advance by themselves within the 600 frames.
        KorvaneProcess.Result r = game.Headless("--frames", "600");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("600 frames, scene MainMenu", r.Output, StringComparison.Ordinal);
        string log = game.LogText;
        int consent = log.IndexOf("Scene 'Consent' is active", StringComparison.Ordinal);
        int splash = log.IndexOf("Scene 'Splash' is active", StringComparison.Ordinal);
        int menu = log.IndexOf("Scene 'MainMenu' is active", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. With consent at 0 or more, the strict order also
        // fails if splash or menu is -1, so all three lines must exist.
        Assert.True(consent >= 0 && consent < splash && splash < menu, log);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(game.LogFile));
        }
    }

    [Fact]
    public void A_windowed_run_without_a_display_says_so_and_exits_1()
    {
        using var game = new KorvaneProcess();

        // KorvaneProcess removes DISPLAY and WAYLAND_DISPLAY, so no window can open even on a
        // developer's desktop. Run is used because Headless would add the very flag this test
        // leaves out.
        KorvaneProcess.Result r = game.Run("--data-dir", game.DataDir, "--frames", "1");

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("cannot open a window", r.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", r.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("DISPLAY", "localhost:4711", "the X display localhost:4711 cannot be reached")]
    [InlineData("DISPLAY", "no-such-display", "the X display no-such-display cannot be reached")]
    [InlineData("WAYLAND_DISPLAY", "wayland-korvane-test", "this is a Wayland session without X11")]
    public void A_display_that_cannot_be_reached_says_so_and_exits_1_instead_of_crashing(string variable, string value, string reason)
    {
        using var game = new KorvaneProcess();
        // Extra variables are applied after the display variables are cleared, so this value
        // reaches the game.
        game.ExtraEnvironment[variable] = value;

        KorvaneProcess.Result r = game.Run("--data-dir", game.DataDir, "--frames", "1");

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"cannot open a window: {reason}", r.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_X_display_whose_server_is_gone_says_so_and_exits_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // What a crashed X server leaves behind: its socket file, with nobody listening.
        const string sockets = "/tmp/.X11-unix";
        if (!Directory.Exists(sockets))
        {
            // Mode 1777 before the umask: everyone may create sockets here, but the sticky bit
            // lets only owners remove them.
            Directory.CreateDirectory(sockets, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute | UnixFileMode.StickyBit);
        }

        // Takes the first number from 5000 to 5999 with neither a socket nor a lock file, so a
        // real display is not disturbed. First throws if none is free.
        int n = Enumerable.Range(5000, 1000).First(i => !Path.Exists($"{sockets}/X{i}") && !Path.Exists($"/tmp/.X{i}-lock"));
        string socket = $"{sockets}/X{n}";
        using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            // Binding creates the socket file, and Listen is not called, so a connection has
            // nobody to answer it.
            listener.Bind(new UnixDomainSocketEndPoint(socket));
        }

        try
        {
            using var game = new KorvaneProcess();
            // Display :5000, for example, is the local one whose socket is X5000 in that folder.
            game.ExtraEnvironment["DISPLAY"] = $":{n}";

            KorvaneProcess.Result r = game.Run("--data-dir", game.DataDir, "--frames", "1");

            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains($"cannot open a window: the X display :{n} cannot be reached", r.Errors, StringComparison.Ordinal);
        }
        finally
        {
            // The socket lies outside the game's own folder, so disposing the game would not
            // remove it. File.Delete does nothing if the file is already gone.
            File.Delete(socket);
        }
    }

    [Fact]
    public void A_failing_component_is_one_line_on_the_terminal_and_its_trace_is_in_the_log()
    {
        using var game = new KorvaneProcess();

        // The splash's timer then loads a scene that does not exist, inside its own timed sequence.
        string script = game.WriteScript("breaks.scenario", "click \"Accept\"\nwait-until scene == \"Splash\" 0.5\nset StartNextScene.mNextScene 99\nwait 6.5\n");
        KorvaneProcess.Result r = game.Headless("--script", script);

        Assert.True(r.ExitCode == 1, r.ToString());
        string[] failure = r.Errors.Split('\n').Where(l => l.StartsWith("korvane: error: StartNextScene on", StringComparison.Ordinal)).ToArray();
        // Exactly one line may match, so a failure reported again on later frames would fail here.
        string line = Assert.Single(failure);
        Assert.Contains("failed in a timed sequence: ArgumentOutOfRangeException: No scene has build index 99", line, StringComparison.Ordinal);
        Assert.Contains($"(trace in {game.LogFile})", line, StringComparison.Ordinal);
        // .NET starts each stack frame with "   at ", so the trace must be missing from the
        // terminal and, as checked next, present in the log.
        Assert.DoesNotContain("   at ", r.Errors, StringComparison.Ordinal);
        Assert.Contains("   at Korvane.Game.Frontend.StartNextScene", game.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_exits_1_naming_it()
    {
        using var game = new KorvaneProcess();
        // No directory can be made beneath an ordinary file, whatever rights the user has, which
        // makes this failure repeatable.
        string blocker = Path.Combine(game.Root, "a-file");
        File.WriteAllText(blocker, "in the way");

        // Headless would pass its own --data-dir, so the full argument list is given here.
        KorvaneProcess.Result r = game.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data"));

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"cannot use the data directory {Path.Combine(blocker, "data")}", r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_expectation_exits_1_naming_the_line_and_what_was_found()
    {
        using var game = new KorvaneProcess();
        string script = game.WriteScript("fails.scenario", "# walk a little\nwait 0.5\nexpect scene == \"MainMenu\"\nwait 1\n");

        KorvaneProcess.Result r = game.Headless("--script", script);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("fails.scenario:3: expect scene == \"MainMenu\"", r.Errors, StringComparison.Ordinal);
        // Nobody answered the consent dialog, so the run is still there.
        Assert.Contains("found \"Consent\"", r.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait 1\nexpect scene === \"Splash\"\n", 2, "'===' is not a comparison")]
    [InlineData("wait 1\n\nwait-until scene == \"Splash\n", 3, "no closing quote")]
    [InlineData("wait 1\nwait 1e300\n", 2, "'1e300' is out of range")]
    public void A_script_that_does_not_parse_exits_2_naming_the_line(string text, int line, string reason)
    {
        using var game = new KorvaneProcess();
        string script = game.WriteScript("broken.scenario", text);

        KorvaneProcess.Result r = game.Headless("--script", script);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains($"broken.scenario:{line}: ", r.Errors, StringComparison.Ordinal);
        Assert.Contains(reason, r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_cannot_be_read_exits_2()
    {
        using var game = new KorvaneProcess();

        KorvaneProcess.Result r = game.Headless("--script", Path.Combine(game.WorkDir, "missing.scenario"));

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("cannot read the script", r.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_settings_written_in_one_run_are_there_in_the_next()
    {
        using var game = new KorvaneProcess();
        // Stores one value through the game's own method and one through set-pref, a whole number
        // and a fraction. The second process can only find them on disk.
        string write = game.WriteScript("write.scenario", "call StoredSettingsManager.SetCurrentLevel 4\nset-pref player_coins 1250.5\n");
        string read = game.WriteScript("read.scenario", "expect pref:CurrentLevel == 4\nexpect pref:player_coins == 1250.5\n");

        KorvaneProcess.Result first = game.Headless("--script", write);
        KorvaneProcess.Result second = game.Headless("--script", read);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [Fact]
    public void Sigterm_saves_the_stored_settings_and_exits_cleanly()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no SIGTERM there
        }

        using var game = new KorvaneProcess();
        // The wait far outlasts the test's time limits, so only the signal can end the run in
        // time.
        string script = game.WriteScript("long.scenario", "set-pref Reward 77\nwait 100000\n");
        using Process process = game.Start("--headless", "--data-dir", game.DataDir, "--script", script);
        var deadline = Stopwatch.StartNew();
        // The wait comes after set-pref in the script, so seeing it in the log means Reward is
        // already set. After 30 seconds the loop gives up and the later assertions decide.
        while (!game.LogText.Contains("wait 100000", StringComparison.Ordinal) && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(20);
        }

        // Process.Kill would send SIGKILL on Unix, which a program cannot handle, so the kill tool
        // delivers SIGTERM.
        using (Process kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on SIGTERM");
        // SIGTERM is signal 15, and 128 plus the signal number is the usual Unix exit code: 143.
        Assert.Equal(128 + 15, process.ExitCode);
        Assert.Contains("\"Reward\"", File.ReadAllText(Path.Combine(game.DataDir, "settings.json")), StringComparison.Ordinal);
    }
}
