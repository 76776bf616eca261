using Microsoft.Win32.SafeHandles;

namespace Korvane.Platform.Files;

/// <summary>
/// Reads files the player may have replaced by anything: only regular files are read (a named pipe
/// would hang the read, a device like /dev/zero would never end), and only up to a size limit.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole content of the regular file at <paramref name="path"/> (links followed).</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, or holds more than <paramref name="maxBytes"/>; the message says which.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (LinuxFiles.IsAvailable)
        {
            // Looked at before opening, so opening a device has no effect of its own; looked at
            // again on the handle, in case the path changed in between.
            RefuseSpecial(LinuxFiles.KindOf(path, followLinks: true));
            using SafeFileHandle handle = LinuxFiles.Open(path, LinuxFiles.ReadOnly, 0, followLinks: true);
            (FileKind kind, long size) = LinuxFiles.Describe(handle);
            RefuseSpecial(kind);
            RefuseLarge(size, maxBytes);
            return ReadUpTo(handle, maxBytes);
        }

        if (Directory.Exists(path))
        {
            throw new IOException("it is a directory, not a file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadUpTo(stream.SafeFileHandle, maxBytes);
    }

    private static void RefuseSpecial(FileKind kind)
    {
        if (kind is not (FileKind.Regular or FileKind.Unknown or FileKind.Missing))
        {
            throw new IOException($"it is {kind.Describe()}, not a regular file");
        }
    }

    private static void RefuseLarge(long size, int maxBytes)
    {
        if (size > maxBytes)
        {
            throw new IOException($"it is larger than the {Size(maxBytes)} such a file may hold ({Size(size)})");
        }
    }

    private static byte[] ReadUpTo(SafeFileHandle handle, int maxBytes)
    {
        // The size said at opening is not trusted: a file may grow, or report no size at all.
        var buffer = new byte[Math.Min(maxBytes, 64 * 1024) + 1];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    RefuseLarge(total, maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }

            int read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        RefuseLarge(total, maxBytes);
        return total == buffer.Length ? buffer : buffer[..(int)total];
    }

    private static string Size(long bytes) => bytes >= 1 << 20
        ? $"{bytes / (double)(1 << 20):0.#} MiB"
        : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KiB" : $"{bytes} bytes";
}
