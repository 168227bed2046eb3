using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Bench;

/// <summary>
/// The largest scene the game ships (the sandbox, 53 objects), loaded cold, file to first frame, beside making
/// the same objects without a file (copies of a live load, kept inactive, made by the cloner) and running the
/// same first frame. Cold: an engine reset, the game's content setup, the scene and its material files read and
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

    static BuildEntry Entry => new("Sandbox", TrainGame.Content.SandboxPath);

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        TrainGame.Content.Setup();
        var problems = SceneFiles.Validate(TrainGame.Content.SandboxPath);
        if (problems.Count > 0) throw new InvalidOperationException("the sandbox has problems: " + string.Join("; ", problems));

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
        SceneManager.LoadNow(new BuildEntry("Sandbox", Builder: _ =>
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
