/*
 * Checks command-line parsing and the choice of data directory in-process, without starting the
 * game. Refused lines are matched against a piece of the error text, while accepted ones are
 * compared by the options they yield and pass the error as the assertion message, so an unexpected
 * refusal shows its reason. Inline cases are split at spaces, so one argument cannot itself
 * contain a space.
 */
namespace Korvane.Game.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// A following flag does not count as a value (--scene --headless), yet -1 does and is then
    /// refused as a number. 99999999999 exceeds the 32-bit maximum of 2147483647. Window flags
    /// clash with --headless in either order, and --help does not excuse a bad flag beside it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("-x", "unexpected argument '-x'")]
    [InlineData("extra", "unexpected argument 'extra'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames ten", "--frames takes a whole number")]
    [InlineData("--frames -1", "--frames takes a whole number")]
    [InlineData("--seed 99999999999", "--seed takes a 32-bit whole number")]
    [InlineData("--width 0", "from 1 to 16384")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--headless --width 800", "--width needs a window and cannot be used with --headless")]
    [InlineData("--height 600 --headless", "--height needs a window")]
    [InlineData("--fullscreen --headless", "--fullscreen needs a window")]
    [InlineData("--help --bogus", "unknown flag --bogus")]
    [InlineData("--bogus --help", "unknown flag --bogus")]
    [InlineData("--version extra", "unexpected argument 'extra'")]
    [InlineData("-h --frames", "--frames needs a value")]
    [InlineData("--help --help", "--help is given more than once")]
    [InlineData("--version=2", "--version takes no value")]
    public void Malformed_command_lines_are_refused_with_a_reason(string args, string reason)
    {
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        string[] args = ["--headless", "--data-dir", "d", "--scene=MainMenu", "--frames", "600", "--seed=-7", "--script", "s.scenario"];

        Assert.True(CommandLine.TryParse(args, out CommandLineOptions o, out string error), error);
        // Comparing the whole object also pins the options not given to their defaults. The window
        // flags need a second parse because --headless excludes them.
        Assert.Equal(new CommandLineOptions { Headless = true, DataDir = "d", Scene = "MainMenu", Frames = 600, Seed = -7, Script = "s.scenario" }, o);
        Assert.True(CommandLine.TryParse(["--width", "800", "--height=600", "--fullscreen"], out o, out error), error);
        Assert.Equal((800, 600, true), (o.Width, o.Height, o.Fullscreen));
    }

    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h --headless", true, false)]
    [InlineData("--version --seed 3", false, true)]
    public void Help_and_version_come_with_other_well_formed_flags(string args, bool help, bool version)
    {
        Assert.True(CommandLine.TryParse(args.Split(' '), out CommandLineOptions o, out string error), error);
        Assert.Equal((help, version), (o.Help, o.Version));
    }

    /// <summary>
    /// An empty variable counts as unset, and a relative XDG path is passed over for the one under
    /// HOME. Only the XDG and HOME paths get a korvane folder appended; the flag and
    /// KORVANE_DATA_DIR are used as given.
    /// </summary>
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/flag")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, "", "/xdg", "/xdg/korvane")]
    [InlineData(null, null, "relative/xdg", "/home/ann/.local/share/korvane")]
    [InlineData(null, null, null, "/home/ann/.local/share/korvane")]
    public void The_data_directory_comes_from_the_flag_then_the_environment_then_the_platform_default(string? flag, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the XDG rules apply on Linux only
        }

        // Stands in for the real environment, so the result does not depend on the machine running
        // the test.
        string? Environment(string name) => name switch
        {
            "KORVANE_DATA_DIR" => env,
            "XDG_DATA_HOME" => xdg,
            "HOME" => "/home/ann",
            _ => null,
        };

        Assert.Equal(expected, DataDirectory.Resolve(flag, Environment));
    }
}
