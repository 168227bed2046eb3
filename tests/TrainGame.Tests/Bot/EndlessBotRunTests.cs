using System.Globalization;
using TrainGame.Tests.Drawing;

namespace TrainGame.Tests.Bot;

/// <summary>
/// The bot wins 200 endless levels with three stars: seeds 0 to 199, each at a place from 1 to 60, so every
/// pressure and every breather is played. Each level runs as a headless game of its own, a few at a time.
/// </summary>
[Collection(nameof(EndlessBotRunTests))]   // runs the game in child processes: in parallel with the other such classes
public sealed class EndlessBotRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "endless-bot-" + Guid.NewGuid().ToString("N"));

    public EndlessBotRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Games at a time: the test runner runs other classes beside this one.</summary>
    static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    (int Code, string Line, string Err) Game(int seed, int n)
    {
        var place = $"{seed.ToString(CultureInfo.InvariantCulture)}:{n.ToString(CultureInfo.InvariantCulture)}";
        var r = GameProcess.Run(["--headless", "--autoplay", "--until-end", "--endless", place, "--seed", "1",
            "--settings", Path.Combine(dir, $"settings-{seed.ToString(CultureInfo.InvariantCulture)}.json")]);
        return (r.ExitCode, r.Stdout.Trim().Split('\n')[^1].Trim(), r.Stderr);
    }

    [Fact]
    public void TheBotWinsTwoHundredEndlessLevelsWithThreeStars()
    {
        var results = new string[200];
        System.Threading.Tasks.Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, seed =>
        {
            var n = 1 + seed % 60;
            var (code, line, err) = Game(seed, n);
            results[seed] = code == 0 && line.Contains(" outcome=win stars=3 ", StringComparison.Ordinal) && line.EndsWith($" endless={seed}:{n}", StringComparison.Ordinal)
                ? "" : $"{seed}:{n}: exit {code}, {line} {err.Trim()}";
        });
        var lost = results.Where(r => r.Length > 0).ToList();
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }
}
