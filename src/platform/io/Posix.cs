using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gorodok.Platform;

/// <summary>
/// The few system calls the framework has no portable form for: opening a file without
/// blocking on a pipe, telling its type, and flushing a folder's entries to disk.
/// </summary>
internal static partial class Posix
{
    private const string Libc = "libc";

    // Linux values; the same on x64 and arm64.
    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int open(byte[] path, int flags);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    /// <summary>Where the checks below run; elsewhere callers fall back to the framework.</summary>
    public static bool Supported => OperatingSystem.IsLinux();

    private static byte[] CPath(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// The file type bits of what <paramref name="path"/> leads to (links followed), of an open
    /// descriptor when <paramref name="fd"/> is given, or −1 when it cannot be told.
    /// </summary>
    private static int TypeOf(string? path, int fd = -1)
    {
        var buffer = new byte[256];
        int rc = fd >= 0 ? statx(fd, [0], AT_EMPTY_PATH, STATX_TYPE, buffer) : statx(AT_FDCWD, CPath(path!), 0, STATX_TYPE, buffer);
        if (rc != 0) return -1;
        // stx_mode is a 16-bit field at byte 28 of struct statx, the same on every architecture.
        return BitConverter.ToUInt16(buffer, 28) & S_IFMT;
    }

    /// <summary>True when the path leads to a regular file; false for a pipe, device, socket, folder or nothing.</summary>
    public static bool IsRegular(string path) => TypeOf(path) == S_IFREG;

    /// <summary>
    /// Opens for reading without waiting on a pipe's writer, then checks that what was opened is a
    /// regular file; throws <see cref="IOException"/> for anything else.
    /// </summary>
    public static SafeFileHandle OpenRegular(string path)
    {
        int fd = open(CPath(path), O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException("file not found: " + path, path);
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException("access denied: " + path);
            throw new IOException("cannot open " + path + " (error " + errno + ")");
        }
        if (TypeOf(null, fd) != S_IFREG)
        {
            close(fd);
            throw new IOException("not a regular file: " + path);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Makes a rename in the folder durable; a folder that cannot be opened is left as it is.</summary>
    public static void SyncFolder(string folder)
    {
        int fd = open(CPath(folder), O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }
}
