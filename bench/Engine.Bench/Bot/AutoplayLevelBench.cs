using BenchmarkDotNet.Attributes;

namespace Engine.Bench.Bot;

/// <summary>
/// A whole level played headless to its end by the bot, start-up included, beside a replay of the very input the
/// bot produced (the same frames, with the game's own cost only): the difference is the bot's perception and
/// planning. The level is the busiest shipped one (12); its real-time length is its frame count at 60 per second
/// (3383 frames with the bot from seed 1, 56.4 s), so the goal of 1/20 of real time is 2.82 s per run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MinColumn, MaxColumn]
public class AutoplayLevelBench
{
    string dir = "";
    string recording = "";

    [Params(12)]
    public int Level { get; set; }

    string Settings => Path.Combine(dir, "settings.json");

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "autoplay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        recording = Path.Combine(dir, "bot.input");
        var code = TrainGame.Program.Run(["--headless", "--autoplay", "--until-end", "--level", Level.ToString(), "--seed", "1", "--record", recording, "--settings", Settings], TextWriter.Null, TextWriter.Null);
        if (code != 0) throw new InvalidOperationException($"the bot's run of level {Level} exited {code}");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public int ReplayOfTheBotsInput() =>
        TrainGame.Program.Run(["--headless", "--until-end", "--replay", recording, "--settings", Settings], TextWriter.Null, TextWriter.Null);

    [Benchmark]
    public int BotPlaysTheLevel() =>
        TrainGame.Program.Run(["--headless", "--autoplay", "--until-end", "--level", Level.ToString(), "--seed", "1", "--settings", Settings], TextWriter.Null, TextWriter.Null);
}
