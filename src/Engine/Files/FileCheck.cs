using System.Runtime.InteropServices;

namespace Engine.Files;

/// <summary>
/// Says whether a path names a regular file before anything opens it: opening a named pipe (FIFO) for
/// reading blocks until a writer appears, so a FIFO given as a scene, settings file or recording would hang
/// the game instead of failing with a message.
/// </summary>
public static class FileCheck
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;          // stx_mode in struct statx; the same on every Linux architecture
    const int TypeMask = 0xF000;

    /// <summary>Null when <paramref name="path"/> is a regular file (after links); else why it is not, e.g. "is a directory".</summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path)) return "is a directory, not a file";
        if (!File.Exists(path)) return "does not exist";
        if (!OperatingSystem.IsLinux()) return null;
        var type = FileType(path);
        return type switch
        {
            null or 0x8000 => null,
            0x1000 => "is a named pipe (FIFO), not a regular file",
            0x2000 or 0x6000 => "is a device, not a regular file",
            0xC000 => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    static int? FileType(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;   // an old C library: fall back to what File.Exists said
        }
        return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
