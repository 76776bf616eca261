/*
 * Turns script text into an ordered list of typed commands that the runner later executes one by
 * one. Load reads a file and passes its text to Parse, which cuts it into lines, has each split
 * into tokens, and gives those to ParseCommand; that picks a command by the first word and leans
 * on the helpers below for paths, values, durations and word counts. Parsing stops at the first
 * bad line with a ScriptParseException carrying the line number and text. Nothing here touches the
 * engine, so scene, button, key and axis names are checked only when their command runs.
 */
using System.Globalization;

namespace Korvane.Platform.Scripting;

/// <summary>
/// A parsed scenario script: plain text, one command a line, <c>#</c> starts a comment, strings in
/// double quotes. Parsing checks every line before anything runs, so a script with a bad line never
/// half-runs. A line <c>realtime</c> before the first command runs the script on the window's own
/// frame times instead of frames of 1/60 s (see <see cref="RealTime"/>).
/// </summary>
public sealed class ScenarioScript
{
    /// <summary>The directive that asks for real frame times.</summary>
    public const string RealTimeDirective = "realtime";

    /// <summary>The commands and how each is written, for usage messages and the README.</summary>
    public static readonly IReadOnlyList<(string Usage, string Effect)> CommandTable =
    [
        ("wait SECONDS", "run that many seconds of frames"),
        ("wait-until EXPR TIMEOUT", "run frames until EXPR holds; fail after TIMEOUT seconds"),
        ("load SCENE", "load a scene by name and run frames until it is active"),
        ("click NAME", "press the active, interactable button whose object name, path or label is NAME"),
        ("hold KEY SECONDS", "hold a keyboard key (or several, joined by +) down for that many seconds of frames"),
        ("axis NAME VALUE SECONDS", "hold a virtual axis at VALUE for that many seconds of frames"),
        ("call TYPE.OPERATION ARGS...", "call an operation on the live component of that type, or a static one"),
        ("set PATH VALUE", "set a field or property"),
        ("set-pref KEY VALUE", "set a stored setting (3 int, 3.0 float, \"x\" string, true/false as 1/0)"),
        ("expect PATH OP VALUE", "OP is one of == != < <= > >=; failing stops the script"),
        ("screenshot FILE", "save the window as a picture (windowed host only)"),
        ("dump FILE", "save the state as JSON: scene, time, settings, active objects with texts"),
    ];

    /// <summary>The longest a script may wait, hold or time out in one command: a million seconds (11 days of frames; frame counts stay well within 32 bits).</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>
    /// Private, so an instance comes only from Parse, after the last line has been accepted. The
    /// list is kept as given, not copied.
    /// </summary>
    private ScenarioScript(string name, IReadOnlyList<ScriptCommand> commands, bool realTime)
    {
        Name = name;
        Commands = commands;
        RealTime = realTime;
    }

    /// <summary>The file name, or what the caller called the text; used in messages.</summary>
    public string Name { get; }

    /// <summary>
    /// The script runs on the frames' own real lengths, as a player's window runs (long first
    /// frames after loads, stalls and all), and its seconds are wall-clock seconds. Only a window
    /// has such frames; a headless host refuses the script.
    /// </summary>
    public bool RealTime { get; }

    /// <summary>
    /// In script order. Lines without a command add no entry, so an index here is not a line
    /// number; messages take the line from the command itself. An empty list is valid, and the
    /// runner finishes it with exit code 0.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The largest script file read; real ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads and parses a file; <see cref="IOException"/> and friends mean it cannot be read (it is
    /// missing, not a regular file, or past <see cref="MaxFileBytes"/>).
    /// </summary>
    public static ScenarioScript Load(string path)
    {
        byte[] bytes = Files.BoundedFile.ReadAllBytes(path, MaxFileBytes);
        // A byte order mark is consumed and may switch the decoding, for example to UTF-16. Left
        // in the text, it would stick to the first word. Malformed bytes become replacement
        // characters instead of throwing.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), path);
    }

    /// <exception cref="ScriptParseException">A line is not a command the runner knows, with its line number.</exception>
    public static ScenarioScript Parse(string text, string name = "script")
    {
        var commands = new List<ScriptCommand>();
        bool realTime = false;
        // All line ending styles are folded to one first, so "wait 1\r\nwait 2" gives two lines.
        // Empty text still gives one empty line, which adds no command.
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            List<ScriptToken> tokens;
            try
            {
                tokens = ScriptToken.Split(lines[i], line);
            }
            catch (ScriptParseException e)
            {
                // Rebuilt to attach the trimmed source line, so whoever reports the error can show
                // it.
                throw new ScriptParseException(line, e.Reason) { LineText = lines[i].Trim() };
            }

            // The line still counts, because the number comes from the loop index and not from the
            // commands so far.
            if (tokens.Count == 0)
            {
                continue;
            }

            // A quoted "realtime" does not match; it goes on to ParseCommand, which rejects any
            // line starting with a string.
            if (tokens[0] is { Quoted: false, Text: RealTimeDirective })
            {
                // Refused with further words on the line, after a command, or when repeated. Blank
                // lines may come before it.
                if (tokens.Count != 1 || commands.Count > 0 || realTime)
                {
                    throw new ScriptParseException(line, $"'{RealTimeDirective}' stands alone on a line, once, before the first command") { LineText = lines[i].Trim() };
                }

                realTime = true;
                continue;
            }

            try
            {
                commands.Add(ParseCommand(line, lines[i].Trim(), tokens));
            }
            catch (ScriptParseException e) when (e.LineText is null)
            {
                // The helpers know only the line number, so the text is added here. An exception
                // that already carries its text passes the filter unchanged.
                throw new ScriptParseException(line, e.Reason) { LineText = lines[i].Trim() };
            }
        }

        return new ScenarioScript(name, commands, realTime);
    }

    /// <summary>
    /// Expects at least one token. The text is stored in the command, and the runner prints it in
    /// its log and failure messages.
    /// </summary>
    private static ScriptCommand ParseCommand(int line, string text, List<ScriptToken> t)
    {
        ScriptToken head = t[0];
        if (head.Quoted)
        {
            throw new ScriptParseException(line, "a line starts with a command, not a string");
        }

        // A new command needs its name here, its own case below and a row in CommandTable. A name
        // listed here without a case would fall into the default branch and become a dump.
        string[] known = ["wait", "wait-until", "load", "click", "hold", "axis", "call", "set", "set-pref", "expect", "screenshot", "dump"];
        if (Array.IndexOf(known, head.Text) < 0)
        {
            throw new ScriptParseException(line, $"unknown command '{head.Text}' (commands: {string.Join(", ", known)})");
        }

        string usage = Usage(head.Text);
        switch (head.Text)
        {
            case "wait":
                Arity(t, 2, line, usage);
                return new WaitCommand(line, text, Seconds(t[1], line, usage, allowZero: true));
            case "wait-until":
                // Counts include the command word: 3 for "wait-until PATH TIMEOUT", 5 for
                // "wait-until PATH OP VALUE TIMEOUT".
                if (t.Count is not (3 or 5))
                {
                    throw Wrong(line, usage);
                }

                // The last token is the timeout, so the condition ends before it: with 5 tokens it
                // spans indexes 1 to 3.
                return new WaitUntilCommand(line, text, Condition(t, 1, t.Count - 1, line, usage), Seconds(t[^1], line, usage, allowZero: false));
            case "load":
                Arity(t, 2, line, usage);
                return new LoadCommand(line, text, t[1].Text);
            case "click":
                Arity(t, 2, line, usage);
                return new ClickCommand(line, text, t[1].Text);
            case "hold":
                Arity(t, 3, line, usage);
                return new HoldCommand(line, text, t[1].Text, Seconds(t[2], line, usage, allowZero: true));
            case "axis":
                Arity(t, 4, line, usage);
                ScriptLiteral value = Literal(t[2], line);
                // A literal may also be a string, true, false or null, so its kind has to be
                // checked. The number is not clamped to an axis range.
                if (!value.IsNumber)
                {
                    throw new ScriptParseException(line, $"an axis value is a number, found {t[2].Text}; {usage}");
                }

                return new AxisCommand(line, text, t[1].Text, (float)value.Number, Seconds(t[3], line, usage, allowZero: true));
            case "call":
                return ParseCall(line, text, t, usage);
            case "set":
                Arity(t, 3, line, usage);
                ScriptPath path = ScriptPath.Parse(t[1], line);
                // Refused while parsing, so the mistake shows before any command has run.
                if (path.Kind is ScriptPathKind.Scene or ScriptPathKind.GameTime or ScriptPathKind.RealTime or ScriptPathKind.Frame)
                {
                    throw new ScriptParseException(line, $"{path} cannot be set (use load for scenes, time.scale for time)");
                }

                return new SetCommand(line, text, path, Literal(t[2], line));
            case "set-pref":
                Arity(t, 3, line, usage);
                ScriptLiteral pref = Literal(t[2], line);
                if (pref.Kind == ScriptLiteralKind.Null)
                {
                    throw new ScriptParseException(line, "a stored setting holds an int, a float or a string, not null");
                }

                return new SetPrefCommand(line, text, t[1].Text, pref);
            case "expect":
                // 2 tokens for a bare path that must be true, 4 for PATH OP VALUE.
                if (t.Count is not (2 or 4))
                {
                    throw Wrong(line, usage);
                }

                return new ExpectCommand(line, text, Condition(t, 1, t.Count, line, usage));
            case "screenshot":
                Arity(t, 2, line, usage);
                return new ScreenshotCommand(line, text, t[1].Text);
            default:
                Arity(t, 2, line, usage);
                return new DumpCommand(line, text, t[1].Text);
        }
    }

    /// <summary>
    /// Splits the dotted name into a target and an operation: "call Door.Open 2" gives target Door,
    /// operation Open and one argument, 2.
    /// </summary>
    private static CallCommand ParseCall(int line, string text, List<ScriptToken> t, string usage)
    {
        if (t.Count < 2)
        {
            throw Wrong(line, usage);
        }

        ScriptPath full = ScriptPath.Parse(t[1], line);
        // Needs a segment for the target and one for the operation, and the operation itself
        // cannot be indexed.
        if (full.Kind != ScriptPathKind.Member || full.Segments.Count < 2 || full.Segments[^1].Index is not null)
        {
            throw new ScriptParseException(line, $"call names TYPE.OPERATION, found '{t[1].Text}'");
        }

        string prefix = t[1].Text[..t[1].Text.LastIndexOf('.')];
        var target = new ScriptPath(ScriptPathKind.Member, prefix, null, full.Segments.Take(full.Segments.Count - 1).ToArray());
        var args = new List<ScriptLiteral>();
        for (int i = 2; i < t.Count; i++)
        {
            args.Add(Literal(t[i], line));
        }

        return new CallCommand(line, text, target, full.Segments[^1].Name, args);
    }

    /// <summary>
    /// Reads the tokens from index from up to, but not including, to. Callers check the word count
    /// first, so the span is 1 or 3 tokens and the indexing below stays inside the list.
    /// </summary>
    private static ScriptCondition Condition(List<ScriptToken> t, int from, int to, int line, string usage)
    {
        ScriptPath path = ScriptPath.Parse(t[from], line);
        if (to - from == 1)
        {
            // A bare path means "PATH == true".
            return new ScriptCondition(path, CompareOp.Equal, ScriptLiteral.Of(true));
        }

        ScriptToken opToken = t[from + 1];
        // A quoted or unknown operator becomes -1, which IsDefined then rejects, so both end in
        // the same error. This relies on CompareOp having no member with that value.
        CompareOp op = opToken.Quoted ? (CompareOp)(-1) : opToken.Text switch
        {
            "==" => CompareOp.Equal,
            "!=" => CompareOp.NotEqual,
            "<" => CompareOp.Less,
            "<=" => CompareOp.LessOrEqual,
            ">" => CompareOp.Greater,
            ">=" => CompareOp.GreaterOrEqual,
            _ => (CompareOp)(-1),
        };
        if (!Enum.IsDefined(op))
        {
            throw new ScriptParseException(line, $"'{opToken.Text}' is not a comparison (== != < <= > >=); {usage}");
        }

        return new ScriptCondition(path, op, Literal(t[from + 2], line));
    }

    /// <summary>
    /// Parses a value or throws, telling a number that is too large apart from text that is no
    /// value at all.
    /// </summary>
    private static ScriptLiteral Literal(ScriptToken token, int line)
    {
        if (ScriptLiteral.TryParse(token, out ScriptLiteral literal, out bool outOfRange))
        {
            return literal;
        }

        throw new ScriptParseException(line, outOfRange
            ? OutOfRange(token)
            : $"'{token.Text}' is not a value: numbers are written 3 or 3.0, strings in double quotes, or true, false, null");
    }

    private static string OutOfRange(ScriptToken token)
        => $"'{token.Text}' is out of range: a number in a script is finite and at most {ScriptLiteral.MaxMagnitude.ToString("0.#E+0", CultureInfo.InvariantCulture)} either side of 0";

    /// <summary>
    /// With allowZero, 0 passes, as in "wait 0"; a wait-until timeout of 0 is refused. Negative
    /// numbers fail either way.
    /// </summary>
    private static double Seconds(ScriptToken token, int line, string usage, bool allowZero)
    {
        bool parsed = ScriptLiteral.TryParse(token, out ScriptLiteral literal, out bool outOfRange);
        // Tested first, since such a token would otherwise be reported as not being a number.
        if (outOfRange)
        {
            throw new ScriptParseException(line, $"{OutOfRange(token)}; {usage}");
        }

        // The limit itself is allowed: 1000000 passes, 1000001 does not. At 60 frames a second
        // that is 60 million frames, which fits the runner's int countdown.
        if (parsed && literal.IsNumber && literal.Number > MaxSeconds)
        {
            throw new ScriptParseException(line, $"'{token.Text}' seconds is more than one command may take (at most {MaxSeconds:0}); {usage}");
        }

        if (!parsed || !literal.IsNumber || literal.Number < 0 || (!allowZero && literal.Number == 0))
        {
            throw new ScriptParseException(line, $"'{token.Text}' is not a number of seconds {(allowZero ? "(0 or more)" : "(more than 0)")}; {usage}");
        }

        return literal.Number;
    }

    /// <summary>
    /// The count includes the command word, so "wait 2" has 2.
    /// </summary>
    private static void Arity(List<ScriptToken> t, int count, int line, string usage)
    {
        if (t.Count != count)
        {
            throw Wrong(line, usage);
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there.
    /// </summary>
    private static ScriptParseException Wrong(int line, string usage) => new(line, $"wrong number of words; {usage}");

    private static string Usage(string command)
    {
        foreach ((string u, _) in CommandTable)
        {
            // The added space keeps "wait" from matching the "wait-until" row, and "set" the
            // "set-pref" row.
            if (u.StartsWith(command + " ", StringComparison.Ordinal))
            {
                return "usage: " + u;
            }
        }

        return "usage: " + command;
    }
}
