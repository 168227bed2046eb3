using BenchmarkDotNet.Attributes;

namespace Engine.Bench.Bot;

/// <summary>
/// Proving an endless level: generating it and the bot playing it headless to its end, start-up included, beside
/// the bot playing the shortest designed level (1, a 35 s ride) the same way. Endless 7:1 is among the shortest
/// endless rides, 7:50 among the longest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MinColumn, MaxColumn]
public class EndlessProveBench
{
    string dir = "";

    string Settings => Path.Combine(dir, "settings.json");

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "endless-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    int Run(params string[] place) =>
        TrainGame.Program.Run(["--headless", "--autoplay", "--until-end", .. place, "--seed", "1", "--settings", Settings], TextWriter.Null, TextWriter.Null);

    [Benchmark(Baseline = true)]
    public int BotPlaysDesignedLevel1() => Run("--level", "1");

    [Benchmark]
    public int ProveEndless7Of1() => Run("--endless", "7:1");

    [Benchmark]
    public int ProveEndless7Of50() => Run("--endless", "7:50");
}
