/*
 * Turns the argument list into an immutable options record, or into a one-line error that
 * Program.Run prints with the usage text before it returns 2. TryParse walks the arguments once,
 * replacing the record with a changed copy for each accepted flag, and stops at the first problem.
 * Rules that span several flags are checked after the loop. No defaults are applied here: Program
 * fills in seed, size and data directory for whatever stayed null.
 */
using System.Globalization;

namespace Korvane;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }

    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    /// <summary>
    /// Null means the flag was absent, which differs from 0: --frames 0 is accepted and stored as
    /// 0.
    /// </summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? Script { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }
}

/// <summary>Parses the game's flags; both <c>--flag VALUE</c> and <c>--flag=VALUE</c> work.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: Korvane [options]

          --headless        run without a window or audio: frames of 1/60 s, as fast as the machine allows
          --data-dir DIR    keep the stored settings and the log in DIR
                            (default: $KORVANE_DATA_DIR, else $XDG_DATA_HOME/korvane or ~/.local/share/korvane)
          --scene NAME      start in the scene NAME instead of the start-up chain
          --frames N        stop after N frames
          --seed N          seed for the game's random numbers (default: 0 headless, a fresh one in a window)
          --script FILE     run a scenario script; exit 0 when every expectation held, 1 when one failed,
                            2 when the script cannot be read or parsed
          --width N         window width in pixels (default 1280)
          --height N        window height in pixels (default 720)
          --fullscreen      start in fullscreen (F11 toggles)
          --help            show this and exit
          --version         show the version and exit
        """;

    /// <summary>
    /// The order decides which flag the --headless conflict error names when several are present.
    /// </summary>
    private static readonly string[] WindowFlags = ["--width", "--height", "--fullscreen"];

    /// <returns>False with a one-line <paramref name="error"/> for unknown, repeated or malformed flags.</returns>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        // --help and --version are flags like the others: what comes with them is checked too.
        options = new CommandLineOptions();
        // On failure, options keeps what the flags before the bad one set, so use it only when the
        // result is true.
        error = string.Empty;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // Rewritten before the duplicate check, so "-h --help" counts as a repeat.
            string arg = args[i] == "-h" ? "--help" : args[i];
            string flag = arg;
            string? inline = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so a value may contain more: "--script=a=b" gives flag
            // --script and value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                flag = arg[..equals];
                inline = arg[(equals + 1)..];
            }

            if (!flag.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}' (flags start with --)";
                return false;
            }

            // Compares the name without its value, so "--seed 1 --seed=2" is refused as a repeat.
            if (!seen.Add(flag))
            {
                error = $"{flag} is given more than once";
                return false;
            }

            // A flag added here also needs its own case in the switch below, or it falls into the
            // pixel-size default.
            bool takesValue = flag is "--data-dir" or "--scene" or "--frames" or "--seed" or "--script" or "--width" or "--height";
            bool isSwitch = flag is "--headless" or "--fullscreen" or "--help" or "--version";
            if (!takesValue && !isSwitch)
            {
                error = $"unknown flag {flag}";
                return false;
            }

            if (isSwitch)
            {
                // An empty inline value is not null, so "--headless=" is refused too.
                if (inline is not null)
                {
                    error = $"{flag} takes no value";
                    return false;
                }

                options = flag switch
                {
                    "--headless" => options with { Headless = true },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--help" => options with { Help = true },
                    _ => options with { Version = true },
                };
                continue;
            }

            string? value = inline;
            if (value is null)
            {
                // A following argument that starts with -- and is longer than that counts as the
                // next flag. "--seed -5" works because of the single dash, while a value such as
                // "--x" has to be written "--scene=--x".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    error = $"{flag} needs a value";
                    return false;
                }

                // Moves i past the value so that the loop does not read it as a flag.
                value = args[++i];
            }

            // Catches both "--scene=" and a separate empty argument.
            if (value.Length == 0)
            {
                error = $"{flag} needs a value";
                return false;
            }

            switch (flag)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--script":
                    options = options with { Script = value };
                    break;
                case "--frames":
                    if (!TryInt(value, 0, int.MaxValue, out int frames))
                    {
                        error = $"--frames takes a whole number of 0 or more, not '{value}'";
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    if (!TryInt(value, int.MinValue, int.MaxValue, out int seed))
                    {
                        error = $"--seed takes a 32-bit whole number, not '{value}'";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                // Only --width and --height get here, since the other value flags have their own
                // cases.
                default:
                    if (!TryInt(value, 1, 16384, out int pixels))
                    {
                        error = $"{flag} takes a number of pixels from 1 to 16384, not '{value}'";
                        return false;
                    }

                    options = flag == "--width" ? options with { Width = pixels } : options with { Height = pixels };
                    break;
            }
        }

        // Waits until every flag is read, so the conflict is found in either order. It looks at
        // seen, so even "--width 1280", equal to the default, conflicts.
        if (options.Headless && WindowFlags.FirstOrDefault(seen.Contains) is { } windowFlag)
        {
            error = $"{windowFlag} needs a window and cannot be used with --headless";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Accepts an optional sign and digits only: spaces, separators and "1e3" fail, as does a
    /// number too big for an int. The bounds are inclusive.
    /// </summary>
    private static bool TryInt(string text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
