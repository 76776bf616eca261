namespace Korvane.Platform.Files;

/// <summary>Directories that hold the user's own data: created readable by the user only, and made so when asked.</summary>
public static class PrivateDirectory
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the directory and any missing parents, the new ones readable by the user only.</summary>
    public static void Create(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, Mode);
        }
    }

    /// <summary>Whether group or others have any permission on the directory (never on Windows, where there are no modes).</summary>
    public static bool IsOpenToOthers(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersBits) != 0;
    }

    /// <summary>
    /// Takes every permission of group and others off an existing directory; returns the mode it
    /// had, or null when it was private already (or there are no modes, on Windows). A directory
    /// shared on purpose (sticky, like /tmp) is left alone and null returned.
    /// </summary>
    public static UnixFileMode? Tighten(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & OthersBits) == 0 || (mode & UnixFileMode.StickyBit) != 0)
        {
            return null;
        }

        File.SetUnixFileMode(path, mode & ~OthersBits);
        return mode;
    }

    /// <summary>A mode as <c>ls -l</c> writes it ("rwxr-xr-x").</summary>
    public static string Format(UnixFileMode mode)
    {
        Span<char> text = stackalloc char[9];
        ReadOnlySpan<char> letters = "rwxrwxrwx";
        for (int i = 0; i < 9; i++)
        {
            text[i] = ((int)mode & (1 << (8 - i))) != 0 ? letters[i] : '-';
        }

        return new string(text);
    }
}
