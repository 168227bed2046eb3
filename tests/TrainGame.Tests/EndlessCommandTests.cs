/*
 * Runs the game inside the test process, mostly through the statically imported Run, which hands
 * back an exit code, the output and the error text; 2 marks a refusal and 0 a finished run. The
 * retry test drives a GameHost frame by frame instead, and the last test goes straight to
 * EndlessScenes and SceneFiles. xUnit builds the class anew for each case, so the constructor
 * gives every case its own directory, and Dispose removes it and resets the static engine loop.
 */
using System.Globalization;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Game.Level;
using LevelMaking;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests;

/// <summary>
/// Endless levels through the command line, in process: --endless opens one (and a bad value is refused in one
/// line), the result line and the screens name it, a recording of one replays it, a retry builds it again from its text, and
/// --write-level writes the file that --validate passes and --scene plays; generated levels pass the checks a
/// level file gets.
/// </summary>
public sealed class EndlessCommandTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "endless-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keeps the runs' settings inside this case's directory. The file need not exist beforehand:
    /// only the test that guards it against overwriting writes it first.
    /// </summary>
    string Settings => Path.Combine(dir, "settings.json");

    public EndlessCommandTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The engine loop is static and outlasts the test, so it is reset even when a host was left
    /// unfinished, as in the retry test. A directory that cannot be deleted because of an
    /// IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.IsPlaying = false;
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue, tried on each side of the colon. The --headless row
    /// checks that an option's name standing where the value belongs is refused as a value and not
    /// skipped over.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("7:")]
    [InlineData(":3")]
    [InlineData("a:b")]
    [InlineData("7:0")]
    [InlineData("7:-1")]
    [InlineData("7:3:1")]
    [InlineData("2147483648:3")]
    [InlineData("7:2147483648")]
    [InlineData("-1:3")]
    [InlineData("--headless")]
    public void AMalformedValueIsRefusedInOneLineNamingTheForm(string value)
    {
        var (code, output, err) = Run("--endless", value, "--headless", "--frames", "1", "--settings", Settings);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The trailing newline goes first, since Split would otherwise add an empty second entry
        // and one line would count as two.
        var lines = err.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.Contains(CommandLine.EndlessForm, lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--level", "3")]
    [InlineData("--scene", "sandbox")]
    [InlineData("--template-levels", null)]
    public void AnEndlessLevelIsNotAlsoAnotherPlace(string option, string? value)
    {
        string[] args = value == null ? ["--endless", "1:2", option] : ["--endless", "1:2", option, value];
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains("--endless", error, StringComparison.Ordinal);
        Assert.False(CommandLine.TryParse(["--write-level", Path.Combine(dir, "x.scene.json")], out _, out error));
        Assert.Contains("--write-level needs --endless", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBotsRunOfOneNamesItAndItsRecordingReplaysItAlone()
    {
        var recording = Path.Combine(dir, "endless.input");
        var (code, output, err) = Run("--headless", "--autoplay", "--until-end", "--endless", "5:30", "--seed", "2", "--record", recording, "--settings", Settings);
        Assert.True(code == 0, err);
        var line = ResultLine(output);
        Assert.Matches("^result: level=0 outcome=win stars=3 score=\\d+ frames=\\d+ endless=5:30$", line);
        Assert.Contains("endless 5:30", File.ReadAllText(recording), StringComparison.Ordinal);

        // No --endless is given here: the level has to come from the recording, whose text names
        // it. Comparing whole result lines makes the replay match in score and frame count as well
        // as outcome.
        var (again, replayed, replayErr) = Run("--headless", "--until-end", "--replay", recording, "--settings", Settings);
        Assert.True(again == 0, replayErr);
        Assert.Equal(line, ResultLine(replayed));
        // On another level it is refused, as a level's recording on another level is.
        (again, _, replayErr) = Run("--headless", "--until-end", "--replay", recording, "--endless", "5:31", "--settings", Settings);
        Assert.Equal(2, again);
        Assert.Contains("was made on endless level 5:30", replayErr, StringComparison.Ordinal);
        // A designed level's run says nothing of endless levels.
        (code, output, err) = Run("--headless", "--frames", "3", "--level", "1", "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("endless", ResultLine(output), StringComparison.Ordinal);
    }

    [Fact]
    public void ARetryBuildsTheLevelAgainFromItsText()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--endless", "3:20", "--seed", "1", "--settings", Settings], out var options, out var error), error);
        var host = new GameHost(options);
        Assert.Null(host.Start(TextWriter.Null));
        for (var i = 0; i < 5; i++) host.RunFrame(GameHost.HeadlessDelta);
        var first = SceneManager.ActiveScene;
        Assert.Equal(EndlessScenes.SceneName(3, 20), first.Name);
        // The reload is judged only after more frames have run, so the test does not hang on the
        // exact frame of the swap. A new scene object under the old name then tells a rebuild from
        // a scene that was merely kept.
        LevelLoader.ReloadLevel();
        for (var i = 0; i < 3; i++) host.RunFrame(GameHost.HeadlessDelta);
        Assert.NotSame(first, SceneManager.ActiveScene);
        Assert.Equal(first.Name, SceneManager.ActiveScene.Name);
        Assert.Equal("3:20", SceneManager.FindObjectOfType<LevelHeader>()!.endless);
        Assert.NotNull(SceneManager.FindObject("Road"));
        // The screens count the place in the run, as they count a designed level.
        var labels = SceneManager.FindObjectOfType<Game.Level.Ui.LevelNumberLabel>(includeInactive: true)!.labels;
        // Assert.All passes on an empty collection, so without this check a label with no texts
        // would slip through. The 20 expected below is the place in 3:20; the seed is not shown.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal("ENDLESS 20", l.text));
    }

    [Fact]
    public void AWrittenLevelIsTheGeneratedTextAndValidatesAndPlaysAsAFile()
    {
        var file = Path.Combine(dir, "endless.scene.json");
        File.WriteAllText(file, "old");
        var (code, output, err) = Run("--endless", "9:40", "--write-level", file, "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.Contains("wrote endless level 9:40", output, StringComparison.Ordinal);
        Assert.Equal(EndlessLevels.SceneText(9, 40), File.ReadAllText(file));
        // Written whole through a temporary file beside it, which is gone.
        Assert.Equal(new[] { "endless.scene.json" }, Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Where(f => f != "settings.json").ToArray());

        (code, output, err) = Run("--validate", file);
        Assert.True(code == 0, output + err);
        // The count matters: a validation that found no file to check could also report no
        // problems.
        Assert.EndsWith("validate: 1 file checked, no problems", output.Trim(), StringComparison.Ordinal);

        (code, output, err) = Run("--headless", "--frames", "5", "--scene", file, "--settings", Settings);
        // The file is opened as a plain scene, without --endless, so the 9:40 in the result line
        // has to come from the level's own text.
        Assert.True(code == 0, err);
        Assert.EndsWith(" endless=9:40", ResultLine(output), StringComparison.Ordinal);
    }

    [Fact]
    public void WritingALevelOverAFolderOrIntoNowhereIsRefused()
    {
        var (code, _, err) = Run("--endless", "1:1", "--write-level", dir, "--settings", Settings);
        Assert.Equal(2, code);
        Assert.Contains("is a directory", err, StringComparison.Ordinal);
        Assert.True(Directory.Exists(dir));
        (code, _, err) = Run("--endless", "1:1", "--write-level", Path.Combine(dir, "no", "such", "level.json"), "--settings", Settings);
        Assert.Equal(2, code);
        Assert.Contains("does not exist", err, StringComparison.Ordinal);
        // Known content goes in first, so that the last check can show the refusal left the file
        // untouched. The target and --settings are the same path in this run.
        File.WriteAllText(Settings, "{}");
        (code, _, err) = Run("--endless", "1:1", "--write-level", Settings, "--settings", Settings);
        Assert.Equal(2, code);
        Assert.Contains("would destroy it", err, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(Settings));
    }

    [Fact]
    public void TwoHundredGeneratedLevelsPassTheChecksALevelFileGets()
    {
        Content.Setup();
        for (var seed = 0; seed < 200; seed++)
        {
            // Places cycle from 1 to 60 while the seed climbs: seed 59 gives place 60, seed 60
            // starts again at 1, and seed 199 ends at 20.
            var n = 1 + seed % 60;
            var text = EndlessScenes.Text(seed, n);
            var problems = SceneFiles.ValidateText(EndlessScenes.ContentName(seed, n), text);
            Assert.True(problems.Count == 0, $"{seed}:{n}: {string.Join("; ", problems)}");
            Assert.Contains($"\"endless\": \"{seed.ToString(CultureInfo.InvariantCulture)}:{n.ToString(CultureInfo.InvariantCulture)}\"", text, StringComparison.Ordinal);
        }
        // A broken text is told, not built.
        Assert.NotEmpty(SceneFiles.ValidateText("Scenes/Endless/Broken.scene.json", "{\"format\": 1, \"objects\": [{\"id\": \"a\", \"template\": \"Templates/None.template.json\"}]}"));
        // ValidateText hands its problems back as a list, while LoadText throws, here for text
        // that is not even JSON.
        Assert.Throws<SceneLoadException>(() => SceneFiles.LoadText("Scenes/Endless/Broken.scene.json", "{ not json"));
    }
}
