using System.Globalization;
using Engine.SceneData;
using Engine.Settings;
using Game.Level;

namespace TrainGame.Tests.Bot;

/// <summary>
/// The bot through the real command line, in process and headless: it wins every level of the build list with
/// three stars, whatever the seed; its recorded runs replay to the same result line; in play-on mode it takes the
/// end screens' buttons and the stored progress goes on across runs.
/// </summary>
public sealed class AutoplayRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "autoplay-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public AutoplayRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    internal static string ResultLine(string output) => output.Trim().Split('\n')[^1].Trim();

    /// <summary>Build indices of the levels (every scene after the launcher), read from the shipped build list.</summary>
    internal static List<int> LevelIndices()
    {
        var problems = new List<SceneProblem>();
        var list = BuildListFile.Read(Content.BuildListPath, problems);
        Assert.Empty(problems);
        return Enumerable.Range(1, list.Count - 1).ToList();
    }

    public static TheoryData<int> Levels() => new(LevelIndices());

    static string S(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotWinsEveryLevelWithThreeStarsFromAnySeedAndItsRunReplaysFrameForFrame(int level)
    {
        foreach (var seed in new[] { 1, 77, 20261225 })
        {
            var recording = Path.Combine(dir, $"bot-{level}-{seed}.input");
            var (code, output, err) = Run("--headless", "--autoplay", "--until-end", "--level", S(level), "--seed", S(seed), "--record", recording, "--settings", Settings);
            Assert.True(code == 0, err);
            var line = ResultLine(output);
            Assert.Matches($"^result: level={level} outcome=win stars=3 score=\\d+ frames=\\d+$", line);

            // The replay gets neither --level nor --seed: the recording names both.
            var (again, replayed, replayErr) = Run("--headless", "--until-end", "--replay", recording, "--settings", Settings);
            Assert.True(again == 0, replayErr);
            Assert.Equal(line, ResultLine(replayed));
        }
        // A level played by number leaves the stored progress alone.
        Assert.False(File.Exists(Settings) && SettingsStore.Open(Settings).HasKey(LevelLoader.LevelProgressKey));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void WithoutSteeringALevelFromTheThirdOnIsNotWonWithThreeStarsAndTheLaterOnesAreLost(int level)
    {
        var (code, output, err) = Run("--headless", "--autoplay", "--hold", "none", "--until-end", "--level", S(level), "--seed", "3", "--settings", Settings);
        Assert.True(code == 0, err);
        var line = ResultLine(output);
        if (level >= LevelMaking.PlanChecks.FailWithoutSteeringFrom) Assert.Contains(" outcome=fail ", line);
        else if (level >= LevelMaking.PlanChecks.StarsNeedSteeringFrom) Assert.DoesNotContain(" stars=3 ", line);
        else Assert.Contains(" outcome=win stars=3 ", line);
    }

    [Fact]
    public void PlayingOnTheBotTakesTheEndScreensButtonAndTheProgressSurvivesARestart()
    {
        // From the stored progress (none: level 1), long enough to win the first level (a 35 s ride, won at
        // frame 2178) and start the next.
        var (code, output, err) = Run("--headless", "--autoplay", "--frames", "2500", "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.StartsWith("result: level=2 ", ResultLine(output));
        Assert.Equal(2, SettingsStore.Open(Settings).GetInt(LevelLoader.LevelProgressKey, -1));

        (code, output, _) = Run("--headless", "--frames", "3", "--settings", Settings);
        Assert.Equal(0, code);
        Assert.StartsWith("result: level=2 outcome=running", ResultLine(output));
    }
}
