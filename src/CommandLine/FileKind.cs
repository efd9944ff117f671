using System.Runtime.InteropServices;

namespace Tollipan.CommandLine;

/// <summary>What a path names, links followed.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,
    /// <summary>A FIFO, a device, a socket: opening one can block for ever or read without end.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a FIFO or a device, which .NET reports alike (both "exist", both "normal"). It asks
/// the system for the file's type: <c>statx</c> on Linux (its record is the same on every processor),
/// <c>stat</c> on macOS. Windows has no such files in its folders.
/// </summary>
public static class FileKinds
{
    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 1;
    const int STATX_MODE_OFFSET = 28;
    const int MACOS_MODE_OFFSET = 4;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.RegularFile;
        int? bits;
        try { bits = ModeOf(path); }
        // A C library too old to ask (statx came with glibc 2.28): such a system is taken at .NET's word.
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return FileKind.RegularFile; }
        return bits switch
        {
            null => FileKind.Missing,
            var mode when (mode & S_IFMT) == S_IFREG => FileKind.RegularFile,
            var mode when (mode & S_IFMT) == S_IFDIR => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    /// <summary>The file's mode bits, or null where the system cannot say (gone in between, or not allowed to look).</summary>
    static int? ModeOf(string path)
    {
        // Larger than either record.
        var buffer = new byte[512];
        if (OperatingSystem.IsMacOS())
            return MacStat(path, buffer) == 0 ? BitConverter.ToUInt16(buffer, MACOS_MODE_OFFSET) : null;
        return Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0 ? BitConverter.ToUInt16(buffer, STATX_MODE_OFFSET) : null;
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // The 64-bit-inode record, whose layout puts the mode after a 32-bit device number.
    [DllImport("libc", EntryPoint = "stat$INODE64")]
    static extern int MacStatInode64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat")]
    static extern int MacStatArm([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    static int MacStat(string path, byte[] buffer) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatInode64(path, buffer) : MacStatArm(path, buffer);
}
