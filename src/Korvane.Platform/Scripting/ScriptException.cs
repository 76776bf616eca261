namespace Korvane.Platform.Scripting;

/// <summary>A script command that could not do its work (a path that leads nowhere, a value of the wrong type).</summary>
public sealed class ScriptException : Exception
{
    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
