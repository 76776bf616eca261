namespace Korvane.Platform.Files;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    NamedPipe,
    Socket,
    CharacterDevice,
    BlockDevice,
    Unknown,
}

public static class FileKinds
{
    /// <summary>
    /// What stands at <paramref name="path"/>, the link itself unless <paramref name="followLinks"/>.
    /// Where the system cannot tell pipes and devices from files (outside Linux), those read as regular.
    /// </summary>
    public static FileKind Of(string path, bool followLinks = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (LinuxFiles.IsAvailable)
        {
            FileKind kind = LinuxFiles.KindOf(path, followLinks);
            if (kind != FileKind.Unknown)
            {
                return kind;
            }
        }

        if (!followLinks && new FileInfo(path).LinkTarget is not null)
        {
            return FileKind.SymbolicLink;
        }

        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The kind in words, for messages ("a named pipe").</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        _ => "a special file",
    };
}
