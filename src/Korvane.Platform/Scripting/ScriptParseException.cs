namespace Korvane.Platform.Scripting;

/// <summary>A script line that cannot be understood; the runner never starts such a script.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(int line, string reason)
        : base($"line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public ScriptParseException()
    {
        Reason = string.Empty;
    }

    public ScriptParseException(string message)
        : base(message)
    {
        Reason = message;
    }

    public ScriptParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Reason = message;
    }

    public int Line { get; }

    /// <summary>The offending line as written, when known.</summary>
    public string? LineText { get; init; }

    public string Reason { get; }
}
