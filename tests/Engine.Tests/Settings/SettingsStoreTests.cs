using Engine.Logging;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("settings-test").FullName;
    string FilePath => Path.Combine(dir, "sub", "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesSurviveReopenWithTypesAndDefaults()
    {
        var s = SettingsStore.Open(FilePath);
        Assert.Equal(1, s.GetInt("LevelProgress", 1));
        s.SetInt("LevelProgress", 4);
        s.SetFloat("Volume", 0.25f);
        s.SetString("Name", "ö \"quoted\"");
        s.SetInt("LevelProgress", 5);

        var again = SettingsStore.Open(FilePath);
        Assert.Equal(5, again.GetInt("LevelProgress", 1));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("ö \"quoted\"", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.True(File.Exists(again.BackupPath));
        again.DeleteKey("Volume");
        Assert.False(SettingsStore.Open(FilePath).HasKey("Volume"));
    }

    [Fact]
    public void InterruptedWriteLeavesTheLastGoodValues()
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("LevelProgress", 3);
        // A write that died before its rename leaves a half-written temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{\"formatVersion\":1,\"ints\":{\"LevelPro");

        using var log = new LogCapture();
        var again = SettingsStore.Open(FilePath);
        Assert.Equal(3, again.GetInt("LevelProgress", 1));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(log.Lines);
        again.SetInt("LevelProgress", 4);
        Assert.Equal(4, SettingsStore.Open(FilePath).GetInt("LevelProgress", 1));
    }

    [Theory]
    [InlineData("{\"formatVersion\":1,\"ints\":{\"LevelProgress\":")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\":{\"LevelProgress\":9}}")]
    [InlineData("{\"formatVersion\":1,\"ints\":{\"LevelProgress\":\"nine\"}}")]
    public void CorruptFileFallsBackToBackupIsKeptAsideAndReportedOnce(string garbage)
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("LevelProgress", 2);
        s.SetInt("LevelProgress", 3);       // the backup now holds 2
        File.WriteAllText(FilePath, garbage);

        using var log = new LogCapture();
        var again = SettingsStore.Open(FilePath);
        Assert.Equal(2, again.GetInt("LevelProgress", 1));
        Assert.Single(log.Lines);
        Assert.Contains("kept aside", log.Lines[0].Message);
        var aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0]));
        // Play goes on: the store writes again.
        again.SetInt("LevelProgress", 6);
        Assert.Equal(6, SettingsStore.Open(FilePath).GetInt("LevelProgress", 1));
    }

    [Fact]
    public void CorruptFileWithoutBackupFallsBackToDefaults()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{{{{");
        using var log = new LogCapture();
        var s = SettingsStore.Open(FilePath);
        Assert.Equal(1, s.GetInt("LevelProgress", 1));
        Assert.Contains("defaults", log.Lines.Single().Message);
    }
}
