using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The one way the game reads a file it did not make this run: stored files, level files, settings files named on
/// the command line. Only a regular file is read (a link to one is fine), and only up to <see cref="MAX_BYTES"/>.
/// A FIFO, a device, a socket or a folder is refused without blocking: the file is opened non-blocking and its type
/// is taken from the open descriptor, so nothing can be swapped in between the check and the read, and a FIFO with
/// no writer never holds the game up. Text must be valid UTF-8.
/// </summary>
public static partial class OutsideFile
{
    /// <summary>The largest file read: far beyond any level or stored file, far below what would strain memory.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of the file at <paramref name="path"/>, or null when there is no file there. Throws
    /// <see cref="UnreadableFileException"/> for anything else that is not a readable regular file of valid UTF-8.
    /// </summary>
    public static string? ReadTextIfPresent(string path)
    {
        var bytes = ReadIfPresent(path);
        return bytes is null ? null : DecodeText(bytes, path);
    }

    /// <summary>
    /// <paramref name="bytes"/> from outside as text, by the same rule as a file read here (valid UTF-8, a byte
    /// order mark dropped); <paramref name="path"/> names where they came from when they are refused.
    /// </summary>
    public static string DecodeText(byte[] bytes, string path)
    {
        try { return s_StrictUtf8.GetString(bytes.AsSpan(HasByteOrderMark(bytes) ? 3 : 0)); }
        catch (DecoderFallbackException) { throw new UnreadableFileException(path, "is not valid UTF-8 text"); }
    }

    /// <summary>As <see cref="ReadTextIfPresent"/>, with a missing file refused too.</summary>
    public static string ReadText(string path) =>
        ReadTextIfPresent(path) ?? throw new UnreadableFileException(path, "does not exist");

    /// <summary>The bytes of the file at <paramref name="path"/>, or null when there is no file there.</summary>
    public static byte[]? ReadIfPresent(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        SafeFileHandle handle;
        try { handle = OpenRegular(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not UnreadableFileException)
        {
            throw new UnreadableFileException(path, "cannot be read: " + e.Message);
        }
        using (handle)
        {
            try { return ReadLimited(handle, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not UnreadableFileException)
            {
                throw new UnreadableFileException(path, "cannot be read: " + e.Message);
            }
        }
    }

    /// <summary>
    /// True when <paramref name="path"/> is a regular file (or a link to one), told from its entry alone: nothing is
    /// opened, so a FIFO never blocks and a file the user may not read is still told apart.
    /// </summary>
    public static bool IsRegularFile(string path) => KindOf(path) == FileKind.RegularFile;

    /// <summary>
    /// What <paramref name="path"/> names, links followed, told from its entry alone (nothing is opened). A path the
    /// system cannot look at (gone in between, or a folder on the way the user may not enter) is missing.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return KindByDotNet(path);
        Span<byte> buffer = stackalloc byte[STAT_BUFFER_BYTES];
        int result;
        try
        {
            if (OperatingSystem.IsMacOS()) result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_inode64(path, buffer) : stat(path, buffer);
            else result = statx(AT_FDCWD, path, 0, STATX_TYPE, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library too old to ask (statx came with glibc 2.28): what .NET can tell must do.
            return KindByDotNet(path);
        }
        if (result != 0) return FileKind.Missing;
        return ModeIn(buffer) switch
        {
            S_IFREG => FileKind.RegularFile,
            S_IFDIR => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    // Windows has no FIFOs or devices in its folders, and .NET cannot tell them apart where they exist.
    static FileKind KindByDotNet(string path) =>
        Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.RegularFile : FileKind.Missing;

    static byte[] ReadLimited(SafeFileHandle handle, string path)
    {
        // Read one byte past the limit rather than trusting a size that may change under us.
        var buffer = new byte[Math.Min(MAX_BYTES + 1L, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > MAX_BYTES) throw new UnreadableFileException(path, $"is larger than {MAX_BYTES / (1024 * 1024)} MB");
                Array.Resize(ref buffer, (int)Math.Min(MAX_BYTES + 1L, buffer.Length * 2L));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0) break;
            total += read;
        }
        if (total > MAX_BYTES) throw new UnreadableFileException(path, $"is larger than {MAX_BYTES / (1024 * 1024)} MB");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    static bool HasByteOrderMark(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    // ---- opening: the type is the open descriptor's ----

    static SafeFileHandle OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (GetFileType(handle) != FILE_TYPE_DISK || File.GetAttributes(handle).HasFlag(FileAttributes.Directory))
            {
                handle.Dispose();
                throw new UnreadableFileException(path, "is not a regular file");
            }
            return handle;
        }
        var flags = OperatingSystem.IsMacOS() ? MAC_O_RDONLY_NONBLOCK_NOCTTY_CLOEXEC : LINUX_O_RDONLY_NONBLOCK_NOCTTY_CLOEXEC;
        var fd = open(path, flags);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var opened = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            var kind = FileKindOf(fd);
            if (kind != S_IFREG) throw new UnreadableFileException(path, KindName(kind));
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    static Exception ErrorFor(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException(null, path),
        ENOTDIR => new DirectoryNotFoundException(),
        EACCES or EPERM => new UnreadableFileException(path, "cannot be read: permission denied"),
        ENXIO => new UnreadableFileException(path, "is a socket or a device, not a regular file"),
        _ when errno == ELOOP => new UnreadableFileException(path, "is a loop of links"),
        _ => new UnreadableFileException(path, $"cannot be opened (error {errno}: {Marshal.GetPInvokeErrorMessage(errno)})"),
    };

    static string KindName(int kind) => kind switch
    {
        S_IFDIR => "is a folder, not a file",
        S_IFIFO => "is a FIFO (named pipe), not a regular file",
        S_IFCHR or S_IFBLK => "is a device, not a regular file",
        S_IFSOCK => "is a socket, not a regular file",
        _ => "is not a regular file",
    };

    /// <summary>The S_IFMT bits of the open descriptor's file.</summary>
    static int FileKindOf(int fd)
    {
        Span<byte> buffer = stackalloc byte[STAT_BUFFER_BYTES];
        int result;
        try
        {
            if (OperatingSystem.IsMacOS()) result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? fstat_inode64(fd, buffer) : fstat(fd, buffer);
            else result = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library too old to ask (statx came with glibc 2.28): the non-blocking open and the size limit
            // still keep a FIFO or a device from holding the game up.
            return S_IFREG;
        }
        if (result != 0) throw new IOException($"cannot tell what kind of file it is (error {Marshal.GetLastPInvokeError()})");
        return ModeIn(buffer);
    }

    // macOS: the 64-bit-inode layout on both processors, st_dev (4 bytes) then st_mode (2 bytes). Linux: statx,
    // whose layout is the same on every processor (unlike struct stat's), stx_mode at 28.
    static int ModeIn(ReadOnlySpan<byte> buffer) => BitConverter.ToUInt16(buffer[(OperatingSystem.IsMacOS() ? 4 : 28)..]) & S_IFMT;

    const int STAT_BUFFER_BYTES = 512;
    const int LINUX_O_RDONLY_NONBLOCK_NOCTTY_CLOEXEC = 0x800 | 0x100 | 0x80000;
    const int MAC_O_RDONLY_NONBLOCK_NOCTTY_CLOEXEC = 0x4 | 0x20000 | 0x1000000;
    const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20;
    static readonly int ELOOP = OperatingSystem.IsMacOS() ? 62 : 40;
    const uint FILE_TYPE_DISK = 1;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fstat(int fd, Span<byte> buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, Span<byte> buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat_inode64(string path, Span<byte> buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int fstat_inode64(int fd, Span<byte> buffer);

    [LibraryImport("kernel32", SetLastError = true)]
    private static partial uint GetFileType(SafeFileHandle handle);
}

/// <summary>What a path names, links followed.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,
    /// <summary>A FIFO, a device, a socket: opening one can block for ever or read without end.</summary>
    Special,
}

/// <summary>A file from outside that is refused: what it is and why, in one line.</summary>
public sealed class UnreadableFileException(string path, string reason) : IOException($"'{path}' {reason}")
{
    public string FilePath { get; } = path;
    /// <summary>Why, without the path: "is a FIFO (named pipe), not a regular file".</summary>
    public string Reason { get; } = reason;
}
