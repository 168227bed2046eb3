/*
 * Checks that a JSON settings store writes each change to disk at once, recovers what it can from
 * damaged files, and keeps working in memory when the disk refuses. Most tests open a store,
 * change values or plant text in its file, then open the same path again, so what they compare has
 * been through the disk. Each save turns the previous file into the backup, which is why several
 * tests set a value twice. A LogCapture is opened just before the step whose messages are counted,
 * so moving it changes the count.
 */
using Engine.Logging;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also works in a folder of
    /// its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("settings-test").FullName;
    string FilePath => Path.Combine(dir, "sub", "settings.json");

    /// <summary>
    /// Removes the whole tree after each case, so a test that locks a folder has to unlock it
    /// first.
    /// </summary>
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

        // The first store is neither closed nor flushed, so the values can only be here if each
        // setter saved them.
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
        // Opening must clear away the leftover without taking values from it or logging, since the
        // main file is still whole.
        var again = SettingsStore.Open(FilePath);
        Assert.Equal(3, again.GetInt("LevelProgress", 1));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(log.Lines);
        again.SetInt("LevelProgress", 4);
        Assert.Equal(4, SettingsStore.Open(FilePath).GetInt("LevelProgress", 1));
    }

    /// <summary>
    /// The rows break the file in different ways: cut off in the middle, not JSON, an array instead
    /// of an object, no formatVersion, and a string where an int belongs. The fourth is valid JSON
    /// holding 9, yet 2 is expected, so a file without its version is not used.
    /// </summary>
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

    /// <summary>
    /// Each argument is the inside of one section, without its braces: passing "Coins": 99 as ints
    /// gives that section one entry and leaves the other two as empty objects.
    /// </summary>
    static string Json(string ints = "", string floats = "", string strings = "") =>
        "{\"formatVersion\":1,\"ints\":{" + ints + "},\"floats\":{" + floats + "},\"strings\":{" + strings + "}}";

    /// <summary>
    /// Two paths that no file can be written to: one is already a folder, the other has a plain
    /// file where its parent folder should be.
    /// </summary>
    [Theory]
    [InlineData("directory")]
    [InlineData("under a file")]
    public void ASettingsPathThatCannotBeWrittenWarnsOnceAndPlayGoesOnInMemory(string kind)
    {
        string path;
        if (kind == "directory")
        {
            path = Path.Combine(dir, "settings.json");
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(Path.Combine(dir, "plain"), "a file, not a folder");
            path = Path.Combine(dir, "plain", "settings.json");
        }

        using var log = new LogCapture();
        var s = SettingsStore.Open(path);
        s.SetInt("LevelProgress", 4);
        s.SetFloat("Volume", 0.5f);
        s.SetInt("LevelProgress", 5);
        Assert.Equal(5, s.GetInt("LevelProgress"));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        // Three setters fail to save, but only one warning may appear. It has to name the path and
        // hold no stack trace, whose lines start with the text looked for below.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.DoesNotContain("   at ", warning);
        if (kind == "directory") Assert.Empty(Directory.GetFileSystemEntries(path));   // nothing written inside it
    }

    [ReadOnlyFolderFact]
    public void InAReadOnlyFolderTheBackupIsUsedAndSavesWarnOnce()
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("LevelProgress", 2);
        s.SetInt("LevelProgress", 3);       // the backup holds 2
        File.WriteAllText(FilePath, "{ broken");
        var folder = Path.GetDirectoryName(FilePath)!;
        ReadOnlyFolder.Lock(folder);
        try
        {
            using var log = new LogCapture();
            var again = SettingsStore.Open(FilePath);
            Assert.Equal(2, again.GetInt("LevelProgress", 1));
            Assert.Contains("using the backup", Assert.Single(log.Lines).Message);
            Assert.False(again.LastSaveFailed);
            again.SetInt("LevelProgress", 7);
            Assert.True(again.LastSaveFailed);
            again.SetInt("LevelProgress", 8);
            Assert.Equal(8, again.GetInt("LevelProgress"));
            // One line for the recovery and one for the first failed save; the second failed save
            // adds none.
            Assert.Equal(2, log.Lines.Count);
            Assert.Contains("cannot save", log.Lines[1].Message);
            Assert.Equal("{ broken", File.ReadAllText(FilePath));   // nothing was lost on the way
        }
        finally { ReadOnlyFolder.Unlock(folder); }
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so such a value must be stopped in the setter,
    /// before it reaches memory or the file.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedKeepingTheOldValue(float bad)
    {
        var s = SettingsStore.Open(FilePath);
        s.SetFloat("Volume", 0.75f);
        using var log = new LogCapture();
        s.SetFloat("Volume", bad);
        Assert.Equal(0.75f, s.GetFloat("Volume"));
        Assert.Equal(0.75f, SettingsStore.Open(FilePath).GetFloat("Volume"));
        Assert.Contains("'Volume'", Assert.Single(log.Warnings));

        // The same rule holds before any file is opened.
        Prefs.Use(null);
        Prefs.SetFloat("Volume", 0.25f);
        Prefs.SetFloat("Volume", bad);
        Assert.Equal(0.25f, Prefs.GetFloat("Volume"));
        Prefs.Use(null);
    }

    /// <summary>
    /// Each row names the section, the bad entry, its key and the value the backup holds for it.
    /// 1e10 is above the int limit of 2147483647, 2.5 is no whole number, and 1e400 is beyond what
    /// a float can hold.
    /// </summary>
    [Theory]
    [InlineData("ints", "\"LevelProgress\": 1e10", "LevelProgress", 2)]
    [InlineData("ints", "\"LevelProgress\": null", "LevelProgress", 2)]
    [InlineData("ints", "\"LevelProgress\": 2.5", "LevelProgress", 2)]
    [InlineData("floats", "\"Volume\": 1e400", "Volume", 0.5f)]
    [InlineData("floats", "\"Volume\": \"loud\"", "Volume", 0.5f)]
    [InlineData("strings", "\"Name\": [1]", "Name", "Ann")]
    public void OneBadValueKeepsTheGoodKeysAndTakesOnlyItsOwnFromTheBackup(string section, string badEntry, string badKey, object backupValue)
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("LevelProgress", 2);
        s.SetFloat("Volume", 0.5f);
        s.SetString("Name", "Ann");
        // A save keeps the file before it as the backup, so the four-key file becomes the backup
        // only with the save of 41 on the next line.
        s.SetInt("Coins", 40);              // the backup now holds all four keys
        s.SetInt("Coins", 41);
        string ints = "\"Coins\": 99, \"LevelProgress\": 9", floats = "\"Volume\": 0.9", strings = "\"Name\": \"Bob\"";
        // Only the chosen section gets the bad entry. In the ints section Coins stays at 99 beside
        // it, which shows that a good neighbour survives.
        if (section == "ints") ints = "\"Coins\": 99, " + badEntry;
        else if (section == "floats") floats = badEntry;
        else strings = badEntry;
        File.WriteAllText(FilePath, Json(ints, floats, strings));

        using var log = new LogCapture();
        var again = SettingsStore.Open(FilePath);
        Assert.Equal(99, again.GetInt("Coins"));                        // good keys of the main file stay
        // The main file offers 9, 0.9 and Bob, the backup 2, 0.5 and Ann, so each result tells
        // which file it came from.
        Assert.Equal(section == "ints" ? 2 : 9, again.GetInt("LevelProgress"));
        Assert.Equal(section == "floats" ? 0.5f : 0.9f, again.GetFloat("Volume"));
        Assert.Equal(section == "strings" ? "Ann" : "Bob", again.GetString("Name"));
        Assert.Equal(backupValue.ToString(), badKey switch
        {
            "LevelProgress" => again.GetInt(badKey).ToString(),
            "Volume" => again.GetFloat(badKey).ToString(),
            _ => again.GetString(badKey),
        });
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains($"key '{badKey}'", line);
        Assert.DoesNotContain("System.", line);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));

        // The main file was written again from what was recovered: the next start is clean.
        using var quiet = new LogCapture();
        Assert.Equal(99, SettingsStore.Open(FilePath).GetInt("Coins"));
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void CorruptFilesInTheSameSecondAreEachKeptAside()
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("LevelProgress", 2);
        using var log = new LogCapture();
        // The rounds can easily fall within one second, so a name built from the time alone would
        // clash and lose a copy.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, "corrupt " + i);
            SettingsStore.Open(FilePath);
        }
        var kept = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "corrupt 0", "corrupt 1", "corrupt 2" }, kept);
    }

    /// <summary>
    /// The rows are: no main file and a backup with one bad key, a broken main file with such a
    /// backup, and both files unreadable.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"formatVersion\":1,\"floats\":{\"Volume\":1e400},\"ints\":{\"LevelProgress\":3}}", "'Volume' is not a finite number (1e400)")]
    [InlineData("{ broken", "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":3},\"floats\":{\"Volume\":1e400}}", "'Volume' is not a finite number (1e400)")]
    [InlineData("{ broken", "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":3}} trailing", "the backup could not be read either (not valid JSON at line 1")]
    public void RecoveringFromTheBackupSaysSoInOneLineAndRewritesTheMainFile(string? main, string backup, string expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (main != null) File.WriteAllText(FilePath, main);
        File.WriteAllText(FilePath + ".bak", backup);

        using var log = new LogCapture();
        var s = SettingsStore.Open(FilePath);
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains(expected, line);
        Assert.DoesNotContain("BytePositionInLine", line);
        Assert.DoesNotContain("System.", line);
        // Only the expected text of the third row contains this word, so it tells whether anything
        // could be restored. If not, GetInt gives 0 and no main file is written.
        var restored = !expected.Contains("either");
        Assert.Equal(restored ? 3 : 0, s.GetInt("LevelProgress"));
        Assert.Equal(0f, s.GetFloat("Volume"));
        Assert.Equal(restored, File.Exists(FilePath));
        if (restored) Assert.Equal(3, SettingsStore.Open(FilePath).GetInt("LevelProgress"));
    }

    [Fact]
    public void EngineResetClearsPrefs()
    {
        // Set before the store is attached, so Reset must drop this value as well as the store, or
        // HasKey would still find it.
        Prefs.SetInt("LevelProgress", 4);
        Prefs.Use(SettingsStore.Open(FilePath));
        Prefs.SetInt("LevelProgress", 5);
        Engine.Runtime.EngineLoop.Reset();
        Assert.Null(Prefs.Store);
        Assert.False(Prefs.HasKey("LevelProgress"));
        Assert.Equal(5, SettingsStore.Open(FilePath).GetInt("LevelProgress"));   // the file itself is kept
    }

    /// <summary>
    /// An empty name, one with a separator and the parent folder must all throw, or the settings
    /// could end up outside the folder named for the game.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void TheUsersSettingsLieInTheFolderTheHostNames(string bad)
    {
        Assert.EndsWith(Path.Combine("some-game", "settings.json"), SettingsStore.DefaultPath("some-game"));
        Assert.Throws<ArgumentException>(() => SettingsStore.DefaultPath(bad));
    }
}
