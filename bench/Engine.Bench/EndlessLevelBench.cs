using BenchmarkDotNet.Attributes;
using LevelMaking;

namespace Engine.Bench;

/// <summary>
/// Making an endless level's scene text (drawing the plan, checking it, redrawing when it fails, and writing it with
/// its scenery) beside writing the longest designed level through the same writer from its ready plan. Level 1
/// and level 50 (the shortest and the longest roads) of one seed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MinColumn, MaxColumn]
public class EndlessLevelBench
{
    [Params(1, 50)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Facts.ContentRoot = TrainGame.Content.Root;
        // The templates' facts are read once per process: not part of either case.
        _ = Facts.Train;
    }

    [Benchmark(Baseline = true)]
    public int WriteDesignedLevel12() => new LevelWriter(Levels.All[11]).Write().Length;

    [Benchmark]
    public int MakeEndlessLevel() => EndlessLevels.SceneText(7, N).Length;

    [Benchmark]
    public int DrawEndlessPlanOnly() => EndlessLevels.Plan(7, N).Items.Count;
}
