/*
 * Drives the game in process, either through Run with command line arguments or by stepping a
 * GameHost, against files that change, are cut short, share a name or are symbolic links. The
 * files a test writes lie in the fixture's temporary folder, and `Settings` names a path in it. A
 * test that holds a host checks that Start returned null, calls InstallInput and then runs frames.
 * Where the recording is examined, Finish comes first. Stored values are read back through a newly
 * opened SettingsStore.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.Settings;
using Game.Level;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests;

public sealed partial class HostileRoundTests
{
    /// <summary>
    /// Ten frames run before the file changes. The reload asked for then fails in the next frame,
    /// so the run stops after 10 + 1 = 11 of its 100 frames. The failure gives exit code 1, but the
    /// result line and all 11 recorded frames must still be there.
    /// </summary>
    [Theory]
    [InlineData("edited")]
    [InlineData("removed")]
    public void ASceneFileChangedUnderTheRunEndsItWithItsResultLineAndAWholeRecording(string change)
    {
        var scene = Path.Combine(dir, "changing.scene.json");
        // The test overwrites or deletes this file, so it must be a copy and not the game's own
        // level.
        File.Copy(Level01, scene);
        var recording = Path.Combine(dir, "run.input");
        var host = new GameHost(new Options { Headless = true, Scene = scene, Settings = Settings, Record = recording, Frames = 100, Seed = 1 });
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Null(host.Start(stderr));
        host.InstallInput(null);
        for (var i = 0; i < 10; i++) host.RunFrame(GameHost.HeadlessDelta);

        if (change == "edited") File.WriteAllText(scene, "{ \"format\": 1, \"objects\": [ { \"id\": ");
        else File.Delete(scene);
        // The retry button loads the scene again from its file.
        LevelLoader.ReloadLevel();
        host.RunHeadless();
        var code = host.Finish(stdout, stderr);

        Assert.Equal(1, code);
        Assert.StartsWith("result: ", ResultLine(stdout.ToString()));
        Assert.EndsWith("frames=11", ResultLine(stdout.ToString()));
        var errors = Lines(stderr.ToString());
        Assert.NotEmpty(errors);
        // Every line on stderr has to name the scene file, so that the player can tell which file
        // ended the run.
        Assert.All(errors, l => Assert.Contains("changing.scene.json", l));
        var replay = InputReplay.Load(recording, GameHost.RecordingProgram);
        Assert.False(replay.EndedEarly);
        Assert.Equal(11, replay.FrameCount);
    }

    /// <summary>
    /// A recording is tied to the content of its scene file, not to the path: the same file and a
    /// copy in another folder replay, while a file of the same name with one number changed is
    /// refused.
    /// </summary>
    [Fact]
    public void ARecordingOfASceneFileReplaysOnlyOnThatFileNotOnAnotherOfTheSameName()
    {
        var first = Directory.CreateDirectory(Path.Combine(dir, "a")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(dir, "b")).FullName;
        var scene = Path.Combine(first, "level.scene.json");
        var other = Path.Combine(second, "level.scene.json");
        File.Copy(Level01, scene);
        // Replace leaves the text as it is when it finds no match. If Level01 gets another
        // percent, change this number too, or both files are equal and no refusal comes.
        File.WriteAllText(other, File.ReadAllText(Level01).Replace("\"percent\": 0.08695", "\"percent\": 0.2"));
        var path = Path.Combine(dir, "scene.input");
        Assert.Equal(0, Run("--headless", "--frames", "30", "--scene", scene, "--record", path, "--settings", Settings).Code);

        Assert.Equal(0, Run("--headless", "--scene", scene, "--replay", path, "--settings", Settings).Code);
        // The same content elsewhere is the same scene.
        var copy = Path.Combine(second, "copy");
        Directory.CreateDirectory(copy);
        File.Copy(scene, Path.Combine(copy, "level.scene.json"));
        Assert.Equal(0, Run("--headless", "--scene", Path.Combine(copy, "level.scene.json"), "--replay", path, "--settings", Settings).Code);
        AssertRefused(Run("--headless", "--scene", other, "--replay", path, "--settings", Settings), 2, "was made on another file named 'level'");
    }

    /// <summary>
    /// The header here holds only a version and a seed, no level. The run must take level 1 and not
    /// the stored 5, and must leave that 5 in the file.
    /// </summary>
    [Fact]
    public void AFirstFormatRecordingPlaysLevelOneAndLeavesTheStoredProgressAlone()
    {
        File.WriteAllText(Settings, "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":5}}");
        var path = Path.Combine(dir, "old.input");
        File.WriteAllText(path, "train-input 1\nseed 3\n" + string.Concat(Enumerable.Repeat("0.016666668 270 700 1 0 0 0 540 960 0\n", 90)));
        var (code, output, err) = Run("--headless", "--replay", path, "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.StartsWith("result: level=1 ", ResultLine(output));
        Assert.Equal(5, SettingsStore.Open(Settings).GetInt(LevelLoader.LevelProgressKey));
    }

    /// <summary>
    /// Two cases count as no frames: a complete header with nothing after it, and a header cut in
    /// the middle of a word. The exit code is 1 because the file is at fault, not the command line.
    /// </summary>
    [Fact]
    public void AHeaderOnlyRecordingIsRefusedAsHoldingNoFrames()
    {
        var path = Path.Combine(dir, "empty.input");
        File.WriteAllText(path, "train-input 2\nseed 3\nlevel 1 Level01\nframes\n");
        AssertRefused(Run("--headless", "--replay", path, "--settings", Settings), 1, "holds no frames");
        File.WriteAllText(path, "train-input 2\nseed 3\nlev");
        AssertRefused(Run("--headless", "--replay", path, "--settings", Settings), 1, "holds no frames");
    }

    [Fact]
    public void TheRunReportStartsFromNothingWhenTheNextLevelLoads()
    {
        var host = new GameHost(new Options { Headless = true, Level = 1, Settings = Settings, Frames = 1000, Seed = 2 });
        Assert.Null(host.Start(new StringWriter()));
        host.InstallInput(null);
        for (var i = 0; i < 5; i++) host.RunFrame(GameHost.HeadlessDelta);
        Game.Level.Ui.UIManager.totalScore = 4200;
        host.RunFrame(GameHost.HeadlessDelta);
        // Checks that the score did reach LevelResult. Without this the zero after the load would
        // prove nothing.
        Assert.Equal(4200, Game.Level.LevelResult.Score.Value);

        // The next level loads at the end of this frame: a run ending here reports that level, not the last one's score.
        Engine.Scenes.SceneManager.LoadScene(2);
        host.RunFrame(GameHost.HeadlessDelta);
        Assert.Equal(2, Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0, Game.Level.LevelResult.Score.Value);
        Assert.Equal(Outcome.Running, RunReport.Outcome);
    }

    /// <summary>
    /// A save that put a new file at the given path would turn the link into a plain file and leave
    /// the target at 3. No separate save call follows SetInt, so SetInt itself has to reach the
    /// disk.
    /// </summary>
    [LinuxFact]
    public void ALinkedSettingsFileKeepsItsLinkAndItsTargetIsWritten()
    {
        var target = Path.Combine(dir, "real", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{\"formatVersion\":1,\"ints\":{\"LevelProgress\":3}}");
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, target);
        var store = SettingsStore.Open(link);
        Assert.Equal(3, store.GetInt(LevelLoader.LevelProgressKey));
        store.SetInt(LevelLoader.LevelProgressKey, 4);
        // LinkTarget is null for a plain file, so a value here shows that the link survived.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(4, SettingsStore.Open(target).GetInt(LevelLoader.LevelProgressKey));
        Assert.True(File.Exists(target + ".bak"));
    }

    /// <summary>
    /// `what` is only the failure message, `expected` is how the error line begins, and the
    /// remaining values are collected into `args`. In the help row `-h` counts as a second
    /// `--help`.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames is given more than once", "--frames", "10", "--frames", "20")]
    [InlineData("--seed", "--seed is given more than once", "--seed", "1", "--headless", "--seed", "2")]
    [InlineData("--help", "--help is given more than once", "--help", "-h")]
    [InlineData("--level with --scene", "--level and --scene cannot be used together", "--level", "2", "--scene", "sandbox")]
    public void ARepeatedOptionOrLevelBesideSceneIsRefusedNotDropped(string what, string expected, params string[] args)
    {
        var r = Run([.. args, "--settings", Settings]);
        Assert.True(r.Code == 2, what);
        Assert.StartsWith("TrainGame: " + expected, Assert.Single(Lines(r.Err)));
    }
}
