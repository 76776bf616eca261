using Microsoft.Win32.SafeHandles;

namespace Korvane.Platform.Files;

/// <summary>What <see cref="PrivateFile"/> had to put right on its way to the file.</summary>
/// <param name="ReplacedLinkTo">A symbolic link stood at the path, pointing here; it was replaced by a plain file and its target left alone.</param>
/// <param name="TightenedFrom">The file was readable or writable by others, with this mode; it is now the user's only.</param>
public readonly record struct FileRepair(string? ReplacedLinkTo, UnixFileMode? TightenedFrom)
{
    public bool Any => ReplacedLinkTo is not null || TightenedFrom is not null;

    /// <summary>One sentence about <paramref name="path"/> for the log, or null when nothing was done.</summary>
    public string? Describe(string path)
    {
        if (ReplacedLinkTo is not null)
        {
            return $"{path} was a symbolic link to {ReplacedLinkTo}; replaced it with a plain file readable by you only (the link's target is untouched)";
        }

        return TightenedFrom is UnixFileMode mode
            ? $"{path} was open to others ({PrivateDirectory.Format(mode)}); made it readable by you only"
            : null;
    }
}

/// <summary>
/// The game's own files in the data directory (the log, analytics, screenshots): created readable
/// and writable by the user only, made so if they were looser, and never written through a
/// symbolic link standing at their path (such a link is replaced by a plain file). Only regular
/// files are written; anything else at the path is refused with an <see cref="IOException"/>.
/// </summary>
public static class PrivateFile
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Opens the file for appending, creating it if needed.</summary>
    public static FileStream OpenAppend(string path, out FileRepair repair)
    {
        ArgumentNullException.ThrowIfNull(path);
        SafeFileHandle handle = Open(path, append: true, out repair);
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Replaces the file's content with <paramref name="bytes"/>, creating it if needed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, out FileRepair repair)
    {
        ArgumentNullException.ThrowIfNull(path);
        using SafeFileHandle handle = Open(path, append: false, out repair);
        RandomAccess.Write(handle, bytes, 0);
    }

    private static SafeFileHandle Open(string path, bool append, out FileRepair repair)
    {
        string? replacedLinkTo = null;
        if (OperatingSystem.IsWindows())
        {
            repair = default;
            return File.OpenHandle(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }

        SafeFileHandle handle;
        if (LinuxFiles.IsAvailable)
        {
            int flags = LinuxFiles.WriteOnly | LinuxFiles.Create | (append ? LinuxFiles.Append : LinuxFiles.Truncate);
            try
            {
                handle = LinuxFiles.Open(path, flags, Mode, followLinks: false);
            }
            catch (SymbolicLinkException)
            {
                replacedLinkTo = ReplaceLink(path);
                handle = LinuxFiles.Open(path, flags, Mode, followLinks: false);
            }
            catch (IOException e) when (LinuxFiles.KindOf(path, followLinks: false) is var standing && standing is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown))
            {
                // A pipe nobody reads says "no such device"; say what is really there.
                throw new IOException($"{path} is {standing.Describe()}, not a regular file", e);
            }

            FileKind kind = LinuxFiles.Describe(handle).Kind;
            if (kind is not (FileKind.Regular or FileKind.Unknown))
            {
                handle.Dispose();
                throw new IOException($"{path} is {kind.Describe()}, not a regular file");
            }
        }
        else
        {
            // No way here to open without following a link; look first instead.
            if (new FileInfo(path).LinkTarget is not null)
            {
                replacedLinkTo = ReplaceLink(path);
            }

            handle = File.OpenHandle(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite, FileOptions.None);
        }

        try
        {
            repair = new FileRepair(replacedLinkTo, Tighten(handle));
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string ReplaceLink(string path)
    {
        string target = new FileInfo(path).LinkTarget ?? "?";
        // Deleting a link removes the link alone, never what it points at.
        File.Delete(path);
        return target;
    }

    private static UnixFileMode? Tighten(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        UnixFileMode mode = File.GetUnixFileMode(handle);
        if ((mode & OthersBits) == 0)
        {
            return null;
        }

        File.SetUnixFileMode(handle, mode & ~OthersBits);
        return mode;
    }
}
