using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LevelMaking;
using TrainGame.Endless;

namespace Engine.Bench.Bot;

/// <summary>
/// Proving an endless level the way the game serves one: a child process of the game started on the level's
/// file, the bot playing it headless to its end, the result line read back. Each iteration proves another seed
/// (seed = iteration), so the median and the max are over a batch of seeds; the baseline is the same child run of
/// the shortest designed level (1, about 35 s of play). Run it pinned to one core (taskset -c N) to see the cost
/// on a phone-like budget: the child shares that core.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 15, invocationCount: 1)]
[MinColumn, MaxColumn, MedianColumn]
public class ChildProofBench
{
    string dir = "";
    string designed = "";
    int seed;
    ChildProcessProver prover = null!;

    [Params(10, 50)]
    public int N { get; set; }

    string Candidate => Path.Combine(dir, EndlessServer.ProofFileName);

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("child-proof-bench-").FullName;
        Facts.ContentRoot = TrainGame.Content.Root;
        designed = Path.Combine(TrainGame.Content.Root, "Scenes", "Levels", "Level01.scene.json");
        prover = new ChildProcessProver(GameExecutable());
    }

    /// <summary>The game's own build beside the repository (the apphost), as a player's game starts itself.</summary>
    static string GameExecutable()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var exe = Path.Combine(d.FullName, "src", "TrainGame", "bin", "Release", "net10.0", "TrainGame");
            if (File.Exists(Path.Combine(d.FullName, "TrainGame.sln")) && File.Exists(exe)) return exe;
        }
        throw new InvalidOperationException("build src/TrainGame in Release first");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [IterationSetup(Target = nameof(ProveEndlessLevel))]
    public void NextSeed() => File.WriteAllText(Candidate, EndlessCandidates.Text(seed++, N, 0));

    [Benchmark(Baseline = true)]
    public ProofOutcome BotPlaysDesignedLevel1() => Check(prover.Prove(designed, CancellationToken.None));

    [Benchmark]
    public ProofOutcome ProveEndlessLevel() => Check(prover.Prove(Candidate, CancellationToken.None));

    // A run that did not end in a win measures something else: say so instead of timing it.
    static ProofOutcome Check(Proof proof) =>
        proof.Outcome is ProofOutcome.Proven or ProofOutcome.NotWon ? proof.Outcome : throw new InvalidOperationException(proof.ToString());
}
