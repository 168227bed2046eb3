using System.Diagnostics;

namespace Engine.Tests.Settings;

/// <summary>
/// Makes a real folder read-only for a test. Permission bits do not stop root, so as root the folder is made
/// immutable with chattr instead; where neither works the test is skipped, saying why.
/// </summary>
public static class ReadOnlyFolder
{
    static readonly Lazy<string?> unavailable = new(Probe);

    /// <summary>Why no read-only folder can be made here, or null when it can.</summary>
    public static string? Unavailable => unavailable.Value;

    public static void Lock(string dir)
    {
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        else if (Chattr("+i", dir) != 0) throw new InvalidOperationException($"chattr +i {dir} failed");
    }

    public static void Unlock(string dir)
    {
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else Chattr("-i", dir);
    }

    static int Chattr(string flag, string dir)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return "read-only folders are tested on Linux and macOS only";
        var dir = Directory.CreateTempSubdirectory("readonly-probe").FullName;
        try
        {
            try { Lock(dir); }
            catch (InvalidOperationException) { return "running as root and chattr +i is not available on this file system: no folder can be made read-only"; }
            try
            {
                File.WriteAllText(Path.Combine(dir, "probe"), "x");
                return "a folder made read-only here still takes writes";
            }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException) { return null; }
            finally { Unlock(dir); }
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>A test that needs a read-only folder: skipped, with the reason shown, where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Unavailable is { } why) Skip = why;
    }
}
