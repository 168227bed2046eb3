/*
 * Runs the program through its command line with bad files, paths, options and output streams,
 * then checks the exit code, the text on both streams and the files left behind. xUnit builds a
 * new instance for each test and theory row, so the constructor gives each one its own folder and
 * Dispose removes it. Most tests write their input there, call Run and pass its result to
 * AssertRefused when a refusal is due. Prefs and Content.BuildListOverride belong to the whole
 * process: Dispose resets the first, and the test that sets the second resets it in a finally
 * block.
 */
using System.Text;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Engine.Settings;
using Game.Level;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests;

/// <summary>
/// The game as a hostile user or a broken machine tries it: files that are each other, odd bytes, cut and odd
/// recordings, files changed under the run, streams that fail. Nothing is lost, nothing crashes, and a refusal
/// is one line: exit 2 for the command line, 1 for a file.
/// </summary>
public sealed partial class HostileRoundTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only a path: no file is there until a test writes one or a run saves, so a test that writes
    /// nothing starts without stored settings.
    /// </summary>
    string Settings => Path.Combine(dir, "settings.json");

    public HostileRoundTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Detaches the store that a test may have installed, before its folder goes. Otherwise a
        // later test in this process could still reach it through Prefs.
        Prefs.Use(null);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Dropping empty entries keeps a final newline from counting as a line: "a\n" gives one entry.
    /// A carriage return stays on the end of its line.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The game's own level file. Tests read or copy it, and the one that names it as an output
    /// expects to be refused.
    /// </summary>
    static string Level01 => Path.Combine(Content.Root, "Scenes", "Levels", "Level01.scene.json");

    /// <summary>A refusal: the exit code, one line on stderr holding <paramref name="expected"/>, no result line and no stack trace.</summary>
    static void AssertRefused((int Code, string Out, string Err) r, int code, string expected)
    {
        Assert.True(r.Code == code, $"exit {r.Code}: {r.Err}");
        // Single fails on no line as well as on two, so a silent refusal is caught too.
        var line = Assert.Single(Lines(r.Err));
        Assert.Contains(expected, line);
        Assert.DoesNotContain("result:", r.Out);
        // .NET begins each frame of a printed stack trace with these characters.
        Assert.DoesNotContain("   at ", r.Err);
    }

    /// <summary>
    /// The first store is opened while the file holds no progress, so its own view is out of date
    /// once the second store writes 10. Saving 2 must then leave the larger of 10 and 2 in the
    /// file, and saving 11 must raise it to 11.
    /// </summary>
    [Fact]
    public void TwoGamesSharingOneSettingsFileNeverLowerTheStoredProgress()
    {
        Game.Core.GameModule.Install();
        // The window run starts first and reads no progress; a headless run on the same file then gets to 10.
        var window = SettingsStore.Open(Settings);
        Prefs.Use(window);
        // A second store on the same path plays the part of the other process.
        SettingsStore.Open(Settings).SetInt(LevelLoader.LevelProgressKey, 10);

        // The window run wins level 1: its save reads the file again and keeps the larger progress.
        LevelLoader.level = 2;
        Assert.Equal(10, SettingsStore.Open(Settings).GetInt(LevelLoader.LevelProgressKey));
        Assert.Equal(2, LevelLoader.level);     // the run itself goes on from its own place
        // Shows that the save still works: 11 is above the stored 10, so this time the file
        // changes.
        LevelLoader.level = 11;
        Assert.Equal(11, SettingsStore.Open(Settings).GetInt(LevelLoader.LevelProgressKey));
    }

    /// <summary>
    /// The first value chooses the arguments in the test's switch, and the second is a part of the
    /// refusal that is expected.
    /// </summary>
    public static TheoryData<string, string> OutputsOntoInputs => new()
    {
        { "record onto the settings", "is the --settings file" },
        { "record onto the scene", "is the --scene file" },
        { "record onto a link to the scene", "is the --scene file" },
        { "screenshot onto the scene", "is the --scene file" },
        { "record onto the replay", "is the --replay file" },
        { "record onto a level of the game", "inside the game's content folder" },
        { "record and screenshot onto one file", "is also the --record file" },
    };

    /// <summary>
    /// The refusal has to come before an output is opened, because opening it for writing would
    /// empty the input. That is why the bytes of all three inputs are compared before and after the
    /// run.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutputsOntoInputs))]
    public void AnOutputThatIsAnInputIsRefusedAndTheInputKept(string what, string expected)
    {
        var scene = Path.Combine(dir, "level.scene.json");
        File.Copy(Level01, scene);
        File.WriteAllText(Settings, "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":7}}");
        var recording = Path.Combine(dir, "old.input");
        // Makes a real recording for the replay row, with other settings so that the file written
        // above is left as it is.
        Assert.Equal(0, Run("--headless", "--frames", "3", "--record", recording, "--level", "1", "--settings", Path.Combine(dir, "other.json")).Code);
        var link = Path.Combine(dir, "link.json");
        // The link has another name than the scene, so comparing the path texts would not show
        // that both are one file.
        File.CreateSymbolicLink(link, scene);
        var before = new[] { scene, Settings, recording }.Select(File.ReadAllBytes).ToArray();
        // The last arm is the row with both outputs on one file. A new row without an arm of its
        // own would run with those arguments, so add both together.
        string[] args = what switch
        {
            "record onto the settings" => ["--headless", "--frames", "3", "--record", Settings, "--settings", Settings],
            "record onto the scene" => ["--headless", "--frames", "3", "--scene", scene, "--record", scene, "--settings", Settings],
            "record onto a link to the scene" => ["--headless", "--frames", "3", "--scene", scene, "--record", link, "--settings", Settings],
            "screenshot onto the scene" => ["--frames", "3", "--scene", scene, "--screenshot", link, "--settings", Settings],
            "record onto the replay" => ["--headless", "--replay", recording, "--record", recording, "--settings", Settings],
            "record onto a level of the game" => ["--headless", "--frames", "3", "--record", Level01, "--settings", Settings],
            _ => ["--frames", "3", "--record", Path.Combine(dir, "a.out"), "--screenshot", Path.Combine(dir, "a.out"), "--settings", Settings],
        };
        // The replay row refuses before anything: --record and --replay do not go together anyway.
        var r = Run(args);
        if (what == "record onto the replay") AssertRefused(r, 2, "--record and --replay cannot be used together");
        else AssertRefused(r, 2, expected);
        // Assert.Equal compares the nested arrays byte by byte, not by reference.
        Assert.Equal(before, new[] { scene, Settings, recording }.Select(File.ReadAllBytes).ToArray());
    }

    /// <summary>
    /// Two cuts of one recording. Taking 1 byte off removes only the final newline, so the last
    /// frame is still complete. Taking 6 off removes the newline and five characters of the last
    /// frame, so that frame is dropped and one fewer plays.
    /// </summary>
    [Fact]
    public void ACutRecordingPlaysItsWholeFramesAndOneWithoutItsLastNewlineIsWhole()
    {
        var path = Path.Combine(dir, "run.input");
        var (code, output, err) = Run("--headless", "--autoplay", "--frames", "200", "--level", "2", "--seed", "3", "--record", path, "--settings", Settings);
        Assert.True(code == 0, err);
        var bytes = File.ReadAllBytes(path);
        // The count comes from the uncut file, not from the 200 asked for, so the check on the cut
        // file holds even if the run ended sooner.
        var frames = InputReplay.Load(path, GameHost.RecordingProgram).FrameCount;

        // Without its final newline the file is whole: every frame plays, nothing is said.
        File.WriteAllBytes(path, bytes[..^1]);
        using (var log = new LogCapture())
        {
            var whole = Run("--headless", "--replay", path, "--settings", Settings);
            Assert.True(whole.Code == 0, whole.Err);
            Assert.Equal(ResultLine(output), ResultLine(whole.Out));
            Assert.Empty(log.Warnings);
        }

        // Cut inside its last line (a full disk, a kill): the frames before it play, and it says so once.
        File.WriteAllBytes(path, bytes[..^6]);
        // A new capture starts with no warnings, so the single one expected below can only come
        // from the cut file.
        using (var log = new LogCapture())
        {
            var cut = Run("--headless", "--replay", path, "--settings", Settings);
            Assert.True(cut.Code == 0, cut.Err);
            Assert.EndsWith($"frames={frames - 1}", ResultLine(cut.Out));
            Assert.Contains("ended early", Assert.Single(log.Warnings));
        }
    }

    /// <summary>
    /// With progress 13 the level is picked at random. The replay gets a settings file that does
    /// not exist yet, so an equal result shows that the level comes from the recording and not from
    /// stored progress.
    /// </summary>
    [Fact]
    public void ARecordingOfTheRandomPhaseReplaysTheRandomLevelItRecorded()
    {
        File.WriteAllText(Settings, "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":13,\"audio.device\":0}}");
        var path = Path.Combine(dir, "random.input");
        var made = Run("--headless", "--autoplay", "--frames", "240", "--seed", "8", "--record", path, "--settings", Settings);
        Assert.True(made.Code == 0, made.Err);
        // The newlines on both sides make this match a whole header line, not a part of one.
        Assert.Contains("\nlevel 13 random\n", File.ReadAllText(path));

        var other = Path.Combine(dir, "fresh.json");
        var replayed = Run("--headless", "--replay", path, "--settings", other);
        Assert.True(replayed.Code == 0, replayed.Err);
        Assert.Equal(ResultLine(made.Out), ResultLine(replayed.Out));
        // A replay never moves the player's place.
        Assert.False(SettingsStore.Open(other).HasKey(LevelLoader.LevelProgressKey));
    }

    [Fact]
    public void BadTextIsBadDataInTheSettingsAndInScenes()
    {
        // Settings: the corrupt-file path (kept aside, defaults), the run goes on.
        byte[][] badSettings =
        [
            [.. "{\"formatVersion\":1,\"strings\":{\"name\":\""u8, 0xC3, 0x28, .. "\"}}"u8],
            Encoding.UTF8.GetBytes("{\"formatVersion\":1,\"strings\":{\"name\":\"\\ud800\"}}"),
            Encoding.UTF8.GetBytes("{\"formatVersion\":1,\"ints\":{\"\\udc00\":3}}"),
        ];
        foreach (var bytes in badSettings)
        {
            File.WriteAllBytes(Settings, bytes);
            using var log = new LogCapture();
            var r = Run("--headless", "--frames", "2", "--settings", Settings);
            Assert.True(r.Code == 0, r.Err);
            Assert.Contains("could not be read", Assert.Single(log.Warnings));
            Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            // The pattern matches the settings file and the copy kept aside. Both must go, or the
            // next turn would find two corrupt copies where Single allows one.
            foreach (var f in Directory.GetFiles(dir, "settings.json*")) File.Delete(f);
        }

        // Scenes: refused naming the file, by --validate and by --scene.
        var text = File.ReadAllText(Level01);
        // Level01 must contain this name. If it does not, IndexOf gives -1 and the slices below
        // throw, so the test cannot pass on an unchanged scene.
        var at = text.IndexOf("Level Header", StringComparison.Ordinal);
        byte[][] badScenes =
        [
            [.. Encoding.UTF8.GetBytes(text[..at]), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes(text[at..])],
            Encoding.UTF8.GetBytes(text.Replace("Level Header", "Level \\ud800 Header")),
            Encoding.UTF8.GetBytes(text.Replace("\"roadSpline\"", "\"road\\udfffSpline\"")),
        ];
        var scene = Path.Combine(dir, "bad.scene.json");
        foreach (var bytes in badScenes)
        {
            File.WriteAllBytes(scene, bytes);
            var v = Run("--validate", scene);
            Assert.Equal(1, v.Code);
            // --validate reports on stdout, unlike a refused run, which uses stderr. Either word
            // is accepted, since the fault may be in the bytes or in an escape.
            Assert.Contains(Lines(v.Out), l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("bad.scene.json") && (l.Contains("UTF-8") || l.Contains("Unicode")));
            var s = Run("--headless", "--frames", "2", "--scene", scene, "--settings", Settings);
            AssertRefused(s, 1, "bad.scene.json");
        }

        // The build list too.
        var list = Path.Combine(dir, "build.json");
        File.WriteAllText(list, "{\"scenes\": [\"Scenes/Launcher.scene.json\", \"Scenes/Levels/Level\\udc01.scene.json\"]}");
        // The override is static, so without the finally block later tests in this process would
        // load the bad list as well.
        Content.BuildListOverride = list;
        try { AssertRefused(Run("--headless", "--frames", "2", "--settings", Settings), 1, "not valid Unicode"); }
        finally { Content.BuildListOverride = null; }
    }

    public static TheoryData<string[], string> OddPaths => new()
    {
        { ["--record", ""], "--record '' is empty" },
        { ["--scene", ""], "--scene '' is empty" },
        { ["--screenshot", ""], "--screenshot '' is empty" },
        { ["--validate", ""], "--validate '' is empty" },
        { ["--settings", " "], "is only spaces" },
        { ["--scene", "Scenes/a\0b.scene.json"], "contains a NUL character" },
        { ["--scene", "two\nlines.scene.json"], "contains a control character" },
        { ["--replay", "folder/"], "ends in a folder separator" },
    };

    /// <summary>
    /// The file holding "kept" is given as the --record target in the rows that can take one. A run
    /// that opened its output before checking the other paths would empty it, and the last
    /// assertion would show that.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddPaths))]
    public void AnOddPathIsRefusedBeforeAnythingIsOpenedOrTruncated(string[] odd, string expected)
    {
        var recording = Path.Combine(dir, "keep.input");
        File.WriteAllText(recording, "kept");
        // The --record rows get no second --record, since a repeated option is refused for itself.
        // The --replay row still stands beside --record, and the --settings row gives --settings
        // twice. Their expected texts therefore also require that the odd path is reported ahead
        // of the bad combination.
        var args = odd.Concat(odd[0] == "--record" || odd[0] == "--validate" ? [] : new[] { "--record", recording }).Concat(["--headless", "--frames", "2", "--settings", Settings]).ToArray();
        if (odd[0] == "--validate") args = odd;
        if (odd[0] == "--screenshot") args = [.. odd, "--frames", "2", "--settings", Settings];
        var r = Run(args);
        Assert.Equal(2, r.Code);
        var line = Assert.Single(Lines(r.Err));
        Assert.Contains(expected, line);
        // TrimEnd takes off a carriage return that Lines leaves where lines end in \r\n.
        Assert.EndsWith("(see --help)", line.TrimEnd());
        Assert.Equal("kept", File.ReadAllText(recording));
    }

    /// <summary>A stream whose every write fails, as stdout on a full disk or a closed pipe does.</summary>
    sealed class BrokenWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        /// <summary>
        /// Overloads of TextWriter that are not overridden here come down to one of these methods,
        /// so they fail as well.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
        /// <summary>
        /// Flush in the base class does nothing, so it needs its own override to fail as a real
        /// stream can.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");
    }

    /// <summary>
    /// One stream is broken in each row and the other works. Lost output gives OutputFailed, but a
    /// refused command line keeps its 2 even when the message cannot be written. The run rows also
    /// check that the recording still gets all 30 frames.
    /// </summary>
    [Theory]
    [InlineData("help", true)]
    [InlineData("run", true)]
    [InlineData("run", false)]
    [InlineData("refusal", false)]
    public void AFailingConsoleNeverCrashesTheGameAndTheExitCodeSaysSo(string what, bool stdoutBroken)
    {
        var recording = Path.Combine(dir, "run.input");
        string[] args = what switch
        {
            "help" => ["--help"],
            // A settings folder in the way makes the run warn on stderr too.
            "run" => ["--headless", "--frames", "30", "--record", recording, "--settings", dir],
            _ => ["--frames", "x"],
        };
        var ok = new StringWriter();
        TextWriter stdout = stdoutBroken ? new BrokenWriter() : ok, stderr = stdoutBroken ? ok : new BrokenWriter();
        var code = Program.Run(args, stdout, stderr);
        Assert.Equal(what == "refusal" ? 2 : Program.OutputFailed, code);
        if (what == "run") Assert.Equal(30, InputReplay.Load(recording, GameHost.RecordingProgram).FrameCount);
    }

    /// <summary>
    /// Starts the built game as a process of its own, because the failure must come from the real
    /// console stream. Every write to /dev/full fails as on a full disk, and that device is why the
    /// test is for Linux.
    /// </summary>
    [LinuxFact]
    public void HelpIntoAFullDiskIsAnExitCodeNotAStackTrace()
    {
        // A shell is started because the redirection to /dev/full is shell syntax.
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"dotnet '{Path.Combine(AppContext.BaseDirectory, "TrainGame.dll")}' --help >/dev/full");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: a child that fills the stderr pipe would block, and
        // waiting first could then hang until the timeout.
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(Program.OutputFailed, p.ExitCode);
        Assert.Equal("", err);
    }

    /// <summary>
    /// Each row is a name for the failure message and the properties of one scene object. 1e308
    /// fits a double but not a float, while 3.4e38 is just below the float limit. The long road
    /// runs from -90000 to 90000, which is 180000 units. The road of 5000 points has steps of 0.01
    /// and so spans only 49.99 units, which leaves the number of points as the thing to refuse.
    /// </summary>
    public static TheoryData<string, string> BeyondTheWorld => new()
    {
        { "a position written as 1e308", """ "position": [0, 0, 1e308] """ },
        { "a position near the float limit", """ "position": [3.4e38, 0, 0] """ },
        { "a scale near the float limit", """ "scale": [1, 3e38, 1] """ },
        { "a road point billions of units away", """ "components": [{"type": "SplinePath", "fields": {"points": [{"position": [0, 0, 0]}, {"position": [0, 0, 4e9]}]}}] """ },
        { "a road too long for the world", """ "components": [{"type": "SplinePath", "fields": {"points": [{"position": [0, 0, -90000]}, {"position": [0, 0, 90000]}]}}] """ },
        { "a road of too many points", """ "components": [{"type": "SplinePath", "fields": {"points": [""" + string.Join(", ", Enumerable.Range(0, 5000).Select(i => $$"""{"position": [0, 0, {{i * 0.01}}]}""")) + "]}}] " },
        { "a number near the float limit", """ "components": [{"type": "PathStrip", "fields": {"width": 3e38}}] """ },
        { "a train that starts at its road's end", """ "components": [{"type": "PathFollower", "fields": {"percent": 1}}] """ },
    };

    /// <summary>
    /// The bad object gets the id "far", and --validate must report exactly one error, naming it. A
    /// run of the same scene must then exit with 1 and print no result line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BeyondTheWorld))]
    public void ValidateRefusesWhatTheWorldCannotHoldAndTheRunRefusesItInOneLine(string what, string json)
    {
        var text = File.ReadAllText(Level01);
        var scene = Path.Combine(dir, "far.scene.json");
        // Puts the new object before progressStart by replacing that object's exact text. If the
        // entry in Level01 is written differently, nothing is inserted, the scene stays valid and
        // the check for exit code 1 fails. The fragment follows "id" inside the same braces, so it
        // must be bare properties.
        File.WriteAllText(scene, text.Replace("""{"id": "progressStart", "name": "Progress Start", "position": [0, 0, 0]}""", "{\"id\": \"far\", " + json + "}, " + """{"id": "progressStart", "name": "Progress Start", "position": [0, 0, 0]}"""));
        var v = Run("--validate", scene);
        Assert.True(v.Code == 1, $"{what}: {v.Out}");
        var problem = Assert.Single(Lines(v.Out), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains("far", problem);
        var r = Run("--headless", "--frames", "60", "--scene", scene, "--settings", Settings);
        Assert.Equal(1, r.Code);
        Assert.DoesNotContain("result:", r.Out);
    }
}
