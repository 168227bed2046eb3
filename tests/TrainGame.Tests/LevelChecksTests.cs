/*
 * Feeds small scene files, written to a temporary folder, to LevelChecks and looks at the problems
 * it adds to a list. Scene writes one file and returns its build entry; Check puts a launcher in
 * front of the given levels and returns what was found. The last two tests leave the small files
 * behind: one checks the shipped build list, the other breaks a copy of the built game and runs it
 * as a child process. Engine state is static, so it is reset before and after each test.
 */
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using TrainGame.Tests.Drawing;

namespace TrainGame.Tests;

public sealed class LevelChecksTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "levelchecks-" + Guid.NewGuid().ToString("N"));

    public LevelChecksTests()
    {
        Directory.CreateDirectory(dir);
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // A temporary folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    const string Road = """{ "id": "road", "components": [ { "type": "SplinePath" } ] }""";

    /// <summary>
    /// The objects are raw JSON texts joined with commas; none at all gives an empty but valid
    /// array. A name used twice in one test overwrites the earlier file.
    /// </summary>
    BuildEntry Scene(string name, params string[] objects)
    {
        var path = Path.Combine(dir, name + ".scene.json");
        File.WriteAllText(path, "{ \"format\": 1, \"objects\": [ " + string.Join(", ", objects) + " ] }");
        return new BuildEntry(name, path);
    }

    /// <summary>
    /// The launcher takes the first place in the list, so callers pass levels only. No build.json
    /// is written: the check gets just its path.
    /// </summary>
    List<SceneProblem> Check(params BuildEntry[] levels)
    {
        var list = new List<BuildEntry> { Scene("Launcher") };
        list.AddRange(levels);
        var problems = new List<SceneProblem>();
        LevelChecks.Check(list, Path.Combine(dir, "build.json"), problems);
        return problems;
    }

    [Fact]
    public void AGoodLevelPasses() =>
        Assert.Empty(Check(Scene("Good", Road, """{ "id": "header", "components": [ { "type": "LevelHeader", "fields": { "roadSpline": "#road:SplinePath" } } ] }""")));

    /// <summary>
    /// The field is null where the problem concerns the level as a whole, and names the header's
    /// field where a header exists but lacks its road. "nullRoad" is handled by the switch's last
    /// arm.
    /// </summary>
    [Theory]
    [InlineData("none", "has no LevelHeader", null)]
    [InlineData("two", "has 2 LevelHeaders", null)]
    [InlineData("noRoad", "no road", "roadSpline")]
    [InlineData("nullRoad", "no road", "roadSpline")]
    public void ALevelNeedsExactlyOneHeaderWithARoad(string kind, string message, string? field)
    {
        var header = """{ "id": "h1", "components": [ { "type": "LevelHeader", "fields": { "roadSpline": "#road:SplinePath" } } ] }""";
        // The second header gets the id h2, so the two objects differ in id and the header count
        // is the only thing wrong.
        var level = kind switch
        {
            "none" => Scene("Bad", Road),
            "two" => Scene("Bad", Road, header, header.Replace("h1", "h2", StringComparison.Ordinal)),
            "noRoad" => Scene("Bad", Road, """{ "id": "h1", "components": [ { "type": "LevelHeader" } ] }"""),
            _ => Scene("Bad", Road, """{ "id": "h1", "components": [ { "type": "LevelHeader", "fields": { "roadSpline": null } } ] }"""),
        };
        var p = Assert.Single(Check(level));
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
        Assert.Equal(field, p.Field);
        Assert.EndsWith("Bad.scene.json", p.File, StringComparison.Ordinal);
        Assert.Contains("Bad.scene.json", p.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ABuildListWithoutLevelsIsAProblemAndBrokenFilesAreLeftToTheFileCheck()
    {
        var problems = new List<SceneProblem>();
        LevelChecks.Check(new[] { Scene("Launcher") }, Path.Combine(dir, "build.json"), problems);
        Assert.Contains("no level scenes", Assert.Single(problems).Message, StringComparison.Ordinal);

        var broken = Scene("Broken", """{ "id": "x", "components": [ { "type": "NoSuchType" } ] }""");
        // The broken level has no LevelHeader either, yet nothing is reported: a file that does
        // not load is not judged by the level rules as well.
        Assert.Empty(Check(broken));
        // A run (which checks no other file before it starts) takes the file's own problems too.
        problems.Clear();
        // The list still held the "no level scenes" problem, and Assert.Single needs this call's
        // problem alone, hence the Clear before it.
        LevelChecks.Check(new[] { Scene("Launcher"), broken }, Path.Combine(dir, "build.json"), problems, includeFileProblems: true);
        Assert.Contains("NoSuchType", Assert.Single(problems).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedBuildListPasses()
    {
        var problems = new List<SceneProblem>();
        var list = Content.BuildList(problems);
        // Reading the list and checking it add to the same problems, so the one Assert.Empty
        // covers both steps.
        LevelChecks.Check(list, Content.BuildListPath, problems);
        Assert.Empty(problems);
        Assert.True(list.Count >= 3);
    }

    [Fact]
    public void APlainRunRefusesALevelWithoutAHeaderInOneLineAndValidateNamesIt()
    {
        // A copy of the built game whose second level lost its header.
        var game = GameProcess.TempDirectory("noheader");
        try
        {
            foreach (var f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(game, Path.GetRelativePath(AppContext.BaseDirectory, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var level = Path.Combine(game, "Content", "Scenes", "Levels", "Level02.scene.json");
            var text = File.ReadAllText(level);
            // The match is exact, spaces included. If the shipped file is formatted differently
            // nothing is replaced, and the NotEqual below reports that instead of letting an
            // intact level be tested. Swapping in another component keeps the JSON valid.
            var cut = text.Replace("{\"type\": \"LevelHeader\", \"fields\": {\"roadSpline\": \"#road:SplinePath\"}}", "{\"type\": \"SplinePath\"}", StringComparison.Ordinal);
            Assert.NotEqual(text, cut);
            File.WriteAllText(level, cut);

            // No --level is given and the fault sits in the second level, so this shows that a
            // plain run checks the levels of the list before play.
            var run = GameProcess.Run(new[] { "--headless", "--frames", "3", "--settings", GameProcess.SettingsFile(game) }, gameDirectory: game);
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Level02.scene.json", line, StringComparison.Ordinal);
            Assert.Contains("has no LevelHeader", line, StringComparison.Ordinal);
            // A result line would mean that the game had been played despite the refusal.
            Assert.DoesNotContain("result:", run.Stdout, StringComparison.Ordinal);

            // The same problem is expected on stdout here, while the run above put it on stderr.
            var validate = GameProcess.Run(new[] { "--validate" }, gameDirectory: game);
            Assert.Equal(1, validate.ExitCode);
            Assert.Contains("has no LevelHeader", validate.Stdout, StringComparison.Ordinal);
        }
        finally { Directory.Delete(game, true); }
    }
}
