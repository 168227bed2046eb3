/*
 * Opens settings files in awkward states through SettingsStore and checks what is read, logged and
 * left on disk. Each test has its own temporary folder, and "on disk" is checked either from the
 * raw bytes or by opening the file again as a further store. SettingsStore.ReadFile is a static
 * hook that one test may replace, so Dispose puts it back.
 */
using System.Text;
using Engine.Logging;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>Settings files as other programs and machines leave them: a byte-order mark, closed to this user, shared.</summary>
public sealed class SettingsFileOddityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("settings-odd").FullName;
    string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // The hook outlives the test instance; left replaced, it would still be in use for later
        // tests in the same process.
        SettingsStore.ReadFile = File.ReadAllBytes;
        Directory.Delete(dir, recursive: true);
    }

    const string Json = "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":9},\"strings\":{\"name\":\"ö\"}}";

    [Fact]
    public void AFileStartingWithAByteOrderMarkIsReadAsItStands()
    {
        // GetBytes adds no mark of its own, so the three bytes are put in front by hand.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Json)]);
        using var log = new LogCapture();
        var s = SettingsStore.Open(FilePath);
        Assert.Equal(9, s.GetInt("LevelProgress"));
        Assert.Equal("ö", s.GetString("name"));
        Assert.Empty(log.Lines);
        // The file was not set aside as corrupt either.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAloneAndNothingIsWritten()
    {
        File.WriteAllText(FilePath, Json);
        // Read while the file is still open to this user, to compare with at the end.
        var before = File.ReadAllBytes(FilePath);
        // Permission bits do not stop root: as root the refusal the system would give is made here.
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
            SettingsStore.ReadFile = path => path == FilePath ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : File.ReadAllBytes(path);
        else File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            using var log = new LogCapture();
            var s = SettingsStore.Open(FilePath);
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("cannot be read", warning);
            Assert.Contains("left as it is", warning);
            Assert.False(s.Writable);

            // The game goes on from memory; a win writes nothing over the file.
            s.SetInt("LevelProgress", 2);
            Assert.Equal(2, s.GetInt("LevelProgress"));
            // Still only the settings file: no copy or temporary file was left beside it.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            // The permissions must come back before the comparison below, which could not read the
            // file otherwise.
            if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void AKeyKeptAtItsLargestNeverGoesDownOnDiskWhoeverWritesLast()
    {
        // Opened before the second store writes, so its memory holds neither the 10 nor "other".
        var first = SettingsStore.Open(FilePath);
        first.KeepLargest("LevelProgress");
        var second = SettingsStore.Open(FilePath);
        second.SetInt("LevelProgress", 10);
        second.SetInt("other", 1);

        // The write leaves the larger 10 on disk, while this store goes on with its own 2 in
        // memory.
        first.SetInt("LevelProgress", 2);
        var onDisk = SettingsStore.Open(FilePath);
        Assert.Equal(10, onDisk.GetInt("LevelProgress"));
        Assert.Equal(2, first.GetInt("LevelProgress"));
        // Larger than the 10 on disk, so this time the new value is written.
        first.SetInt("LevelProgress", 12);
        Assert.Equal(12, SettingsStore.Open(FilePath).GetInt("LevelProgress"));
        // Keys not kept at their largest are the last writer's, as before.
        Assert.False(SettingsStore.Open(FilePath).HasKey("other"));
    }
}
