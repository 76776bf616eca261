namespace Korvane.Platform.Files;

/// <summary>A symbolic link stands where a file was to be opened without following links.</summary>
public sealed class SymbolicLinkException : IOException
{
    public SymbolicLinkException(string path)
        : base($"{path} is a symbolic link")
    {
        Path = path;
    }

    public SymbolicLinkException()
        : this("the path")
    {
    }

    public SymbolicLinkException(string message, Exception innerException)
        : base(message, innerException)
    {
        Path = "";
    }

    public string Path { get; } = "";
}
