using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Bench;

/// <summary>
/// The first load of the 2,000-object scene of <see cref="SceneDataBench"/> in a fresh process, beside the first
/// build of the same objects in code: what a player's first level pays, the JIT of the scene reader (and of the
/// object code both use) included. Each measurement is its own process; the file is written as text beforehand,
/// so neither side has run before it is measured.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 12, warmupCount: 0, iterationCount: 1)]
[MinColumn, MaxColumn]
public class SceneFirstLoadBench
{
    const int Groups = 100, PerGroup = 20;
    string contentRoot = "";
    string scenePath = "";

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = Path.Combine(Path.GetTempPath(), "scene-first-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(contentRoot);
        Assets.ContentRoot = contentRoot;
        ComponentTypes.Register(typeof(SceneFirstLoadBench).Assembly);
        scenePath = Path.Combine(contentRoot, "Big.scene.json");
        File.WriteAllText(scenePath, SceneText());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(contentRoot, recursive: true);

    /// <summary>The groups of <see cref="SceneDataBench.BuildGroup"/>, as a file says them (written without the engine).</summary>
    static string SceneText()
    {
        var sb = new StringBuilder("{ \"format\": 1, \"objects\": [\n");
        string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        for (var g = 0; g < Groups; g++)
        {
            for (var i = 0; i < PerGroup; i++)
            {
                var id = $"g{g}i{i}";
                sb.Append($"  {{ \"id\": \"{id}\", \"name\": \"Item\"");
                if (i > 0) sb.Append($", \"parent\": \"g{g}i0\"");
                sb.Append($", \"position\": [{F(i)}, {F(g)}, {F(0.5 * i)}], \"rotation\": [0, {F(0.1 * i * 180 / Math.PI)}, 0]");
                sb.Append($", \"components\": [ {{ \"type\": \"BenchMover\", \"fields\": {{ \"speed\": {F(1.5 + i)}, \"axis\": [0, 1, 0], \"count\": {i} }} }}");
                sb.Append($", {{ \"type\": \"BenchLink\", \"fields\": {{ \"target\": \"#g{g}i0:BenchMover\", \"anchor\": {(i > 0 ? $"\"#g{g}i{i - 1}\"" : "null")} }} }}");
                sb.Append(", { \"type\": \"BenchLabel\", \"fields\": { \"label\": \"item\", \"tint\": [1, 0.5, 0.25, 1] } } ] }");
                sb.Append(g == Groups - 1 && i == PerGroup - 1 ? "\n" : ",\n");
            }
        }
        return sb.Append("] }\n").ToString();
    }

    [Benchmark(Baseline = true)]
    public int FirstBuildInCode()
    {
        using var batch = ActivationBatch.Begin();
        for (var g = 0; g < Groups; g++) SceneDataBench.BuildGroup(g, PerGroup);
        return Groups;
    }

    [Benchmark]
    public int FirstLoadSceneFile() => SceneFiles.Load(scenePath).Count;
}
