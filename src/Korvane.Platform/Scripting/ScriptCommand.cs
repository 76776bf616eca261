/*
 * Models script lines as plain data: each kind of line is a record deriving from ScriptCommand,
 * adding its own operands to the line number and text. Operands use ScriptPath for places and
 * ScriptLiteral for values, and ScriptCondition joins one of each with a CompareOp. These records
 * check nothing themselves, so a negative Seconds or Timeout is stored as given.
 */
namespace Korvane.Platform.Scripting;

public enum CompareOp
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary><c>PATH OP VALUE</c>; a lone path means <c>PATH == true</c>.</summary>
public sealed record ScriptCondition(ScriptPath Path, CompareOp Op, ScriptLiteral Value)
{
    /// <summary>
    /// GreaterOrEqual has no arm of its own and falls to the default, so an operator added to the
    /// enum without an arm here would print as &gt;=.
    /// </summary>
    public static string OpText(CompareOp op) => op switch
    {
        CompareOp.Equal => "==",
        CompareOp.NotEqual => "!=",
        CompareOp.Less => "<",
        CompareOp.LessOrEqual => "<=",
        CompareOp.Greater => ">",
        _ => ">=",
    };

    /// <summary>
    /// Builds on the path's source text and the literal's script spelling, so a float 1 compared
    /// with time.scale reads "time.scale == 1.0" and string values appear in quotes.
    /// </summary>
    public override string ToString() => $"{Path} {OpText(Op)} {Value}";
}

/// <summary>One line of a script: its number, its text as written, and what it asks for.</summary>
public abstract record ScriptCommand(int Line, string Text);

public sealed record WaitCommand(int Line, string Text, double Seconds) : ScriptCommand(Line, Text);

public sealed record WaitUntilCommand(int Line, string Text, ScriptCondition Condition, double Timeout) : ScriptCommand(Line, Text);

public sealed record LoadCommand(int Line, string Text, string Scene) : ScriptCommand(Line, Text);

public sealed record ClickCommand(int Line, string Text, string Name) : ScriptCommand(Line, Text);

public sealed record HoldCommand(int Line, string Text, string Key, double Seconds) : ScriptCommand(Line, Text);

public sealed record AxisCommand(int Line, string Text, string Name, float Value, double Seconds) : ScriptCommand(Line, Text);

/// <summary><c>call TARGET.OPERATION ARGS…</c>; the target is every segment but the last.</summary>
public sealed record CallCommand(int Line, string Text, ScriptPath Target, string Operation, IReadOnlyList<ScriptLiteral> Arguments) : ScriptCommand(Line, Text);

public sealed record SetCommand(int Line, string Text, ScriptPath Path, ScriptLiteral Value) : ScriptCommand(Line, Text);

public sealed record SetPrefCommand(int Line, string Text, string Key, ScriptLiteral Value) : ScriptCommand(Line, Text);

public sealed record ExpectCommand(int Line, string Text, ScriptCondition Condition) : ScriptCommand(Line, Text);

public sealed record ScreenshotCommand(int Line, string Text, string File) : ScriptCommand(Line, Text);

public sealed record DumpCommand(int Line, string Text, string File) : ScriptCommand(Line, Text);
