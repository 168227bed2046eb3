using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Bench;

/// <summary>
/// Scenes the game ships, loaded cold, file to first frame, beside making the same objects without a file
/// (copies of a live load, kept inactive, made by the cloner) and running the same first frame: the train
/// sandbox (109 objects with its templates) and the busiest level (Level12, about 700 placed objects, most of
/// them scenery).
/// Cold: an engine reset, the game's content setup, the scene, its templates and material files read and
/// checked again. Retry: the same scene loaded again, reusing its compiled form.
/// </summary>
[MemoryDiagnoser]
// More iterations than a short run: the claim is about the slowest load too (Max), on a shared machine.
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MinColumn, MaxColumn]
public class ShippedSceneLoadBench
{
    static readonly SceneFileSource FileSource = new();
    SceneObject holder = null!;

    [Params("Scenes/Sandbox/TrainSandbox.scene.json", "Scenes/Levels/Level12.scene.json")]
    public string Scene { get; set; } = "";

    BuildEntry Entry => new("Shipped", Path.Combine(TrainGame.Content.Root, Scene));

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        TrainGame.Content.Setup();
        var problems = SceneFiles.Validate(Entry.Path!);
        if (problems.Count > 0) throw new InvalidOperationException($"{Scene} has problems: " + string.Join("; ", problems));

        // The originals for copying: one inactive root kept across loads, so references between roots are copied too.
        SceneManager.LoadNow(Entry);
        holder = new SceneObject("Originals");
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
            if (root != holder) root.Transform.SetParent(holder.Transform, false);
        holder.SetActive(false);
        SceneObject.DontDestroyOnLoad(holder);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int CopySceneInCodeToFirstFrame()
    {
        SceneManager.LoadNow(new BuildEntry("Shipped", Builder: _ =>
        {
            var copy = SceneCloner.Instantiate(holder);
            copy.SetActive(true);
        }));
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    [Benchmark]
    public int LoadSceneColdToFirstFrame()
    {
        EngineLoop.Reset();
        TrainGame.Content.Setup();
        SceneManager.LoadNow(Entry);
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    [Benchmark]
    public int LoadSceneRetryToFirstFrame()
    {
        SceneManager.Source = FileSource;
        SceneManager.LoadNow(Entry);
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }
}
