using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvane.Platform.Files;

/// <summary>
/// The few system calls .NET does not offer: opening without following a final link, opening a
/// named pipe without blocking, and asking what kind of file a path or handle is. Linux only;
/// the callers fall back to .NET's own calls elsewhere.
/// </summary>
internal static unsafe partial class LinuxFiles
{
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Truncate = 0x200;
    public const int Append = 0x400;

    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxBufferBytes = 256;
    private const int StatxModeOffset = 0x1C;
    private const int StatxSizeOffset = 0x28;

    private const int NotPermitted = 1;
    private const int NoSuchFile = 2;
    private const int AccessDenied = 13;
    private const int NotADirectory = 20;
    private const int TooManyLinks = 40;

    private static bool _statxMissing;

    public static bool IsAvailable => OperatingSystem.IsLinux();

    // The generic value, except where the kernel's own headers for the architecture differ.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
        ? 0x8000
        : 0x20000;

    /// <summary>
    /// Opens <paramref name="path"/> with <paramref name="flags"/> (never blocking on a named pipe, never inherited by child processes).
    /// </summary>
    /// <param name="followLinks">False: a symbolic link at the path is refused with <see cref="SymbolicLinkException"/>.</param>
    public static SafeFileHandle Open(string path, int flags, UnixFileMode createMode, bool followLinks)
    {
        int all = flags | NonBlocking | CloseOnExec | (followLinks ? 0 : NoFollow);
        int fd = OpenRaw(path, all, (uint)createMode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == TooManyLinks && !followLinks && KindOf(path, followLinks: false) == FileKind.SymbolicLink)
            {
                throw new SymbolicLinkException(path);
            }

            throw ErrorFor(errno, path);
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What stands at <paramref name="path"/>: <see cref="FileKind.Missing"/> when nothing does (or a directory on the way is missing).</summary>
    public static FileKind KindOf(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[StatxBufferBytes];
        if (!TryStatx(AtCurrentDirectory, path, followLinks ? 0 : AtSymlinkNoFollow, buffer, out int errno))
        {
            return errno is NoSuchFile or NotADirectory ? FileKind.Missing : FileKind.Unknown;
        }

        return KindFromMode(*(ushort*)(buffer + StatxModeOffset));
    }

    /// <summary>The kind and size of an open file; <see cref="FileKind.Unknown"/> when the system cannot say.</summary>
    public static (FileKind Kind, long Size) Describe(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[StatxBufferBytes];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            if (!TryStatx(fd, "", AtEmptyPath, buffer, out _))
            {
                return (FileKind.Unknown, -1);
            }
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }

        return (KindFromMode(*(ushort*)(buffer + StatxModeOffset)), *(long*)(buffer + StatxSizeOffset));
    }

    private static bool TryStatx(int dirFd, string path, int flags, byte* buffer, out int errno)
    {
        errno = 0;
        if (_statxMissing)
        {
            return false;
        }

        try
        {
            if (Statx(dirFd, path, flags, StatxType | StatxSize, buffer) == 0)
            {
                return true;
            }

            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than the call (glibc before 2.28): no kinds, the size limits still hold.
            _statxMissing = true;
            return false;
        }
    }

    private static FileKind KindFromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.SymbolicLink,
        0x1000 => FileKind.NamedPipe,
        0xC000 => FileKind.Socket,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        _ => FileKind.Unknown,
    };

    private static Exception ErrorFor(int errno, string path)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            NoSuchFile => new FileNotFoundException(message, path),
            NotADirectory => new DirectoryNotFoundException(message),
            NotPermitted or AccessDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenRaw(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
