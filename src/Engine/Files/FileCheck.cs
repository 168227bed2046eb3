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
        var buffer = Stat(path, StatxType);
        return buffer == null ? null : BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
    }

    const uint StatxIno = 0x100;
    const int InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;

    /// <summary>
    /// True when both paths name one existing file (links followed, hard links included), so writing one would
    /// destroy the other. A path that does not exist is the same as nothing.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return false;
        if (OperatingSystem.IsLinux() && Stat(a, StatxType | StatxIno) is { } sa && Stat(b, StatxType | StatxIno) is { } sb)
            return BitConverter.ToUInt64(sa, InoOffset) == BitConverter.ToUInt64(sb, InoOffset)
                && BitConverter.ToUInt32(sa, DevMajorOffset) == BitConverter.ToUInt32(sb, DevMajorOffset)
                && BitConverter.ToUInt32(sa, DevMinorOffset) == BitConverter.ToUInt32(sb, DevMinorOffset);
        return string.Equals(RealPath(a), RealPath(b), StringComparison.Ordinal);
    }

    /// <summary>The full path with every link on the way resolved (as far as they exist).</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (new FileInfo(full).LinkTarget != null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
            var dir = Path.GetDirectoryName(full);
            if (dir != null && dir != full) full = Path.Combine(RealPath(dir), Path.GetFileName(full));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return full;
    }

    static byte[]? Stat(string path, uint mask)
    {
        var buffer = new byte[256];
        try
        {
            return statx(AtFdCwd, path, 0, mask, buffer) == 0 ? buffer : null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;   // an old C library: fall back to what File.Exists said
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
