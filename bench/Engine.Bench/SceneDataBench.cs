using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Bench;

public sealed class BenchMover : Behaviour
{
    public float speed;
    public Vector3 axis;
    public int count;
}

public sealed class BenchLink : Behaviour
{
    public BenchMover? target;
    public Transform? anchor;
}

public sealed class BenchLabel : Component
{
    public string label = "";
    public Color tint;
}

/// <summary>
/// Loading a scene file of 2,000 objects with 3 components each, and cloning a 50-object template (and a live
/// 50-object subtree), each beside building the same objects in code. Every operation first drops the objects
/// of the last one (the engine's object bookkeeping is cleared, so nothing piles up); <see cref="ResetOnly"/>
/// shows what that costs. The cold load reads, parses and checks the file each time (the reader's code and its
/// knowledge of the component types warm, as for a level after the first in a process; see
/// <see cref="SceneFirstLoadBench"/> for the first); the cached load is what a reload of an unchanged file (a retried
/// level) costs. <see cref="TokenizeOnly"/> only walks the file's tokens with the JSON reader the scene reader uses,
/// making nothing: the floor of any reader of this text.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SceneDataBench
{
    const int Groups = 100, PerGroup = 20, TemplateSize = 50;
    string contentRoot = "";
    string scenePath = "";
    SceneTemplate template = null!;
    SceneObject live = null!;
    byte[] sceneBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = Path.Combine(Path.GetTempPath(), "scenedata-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentRoot, "Templates"));
        Assets.ContentRoot = contentRoot;
        ComponentTypes.Register(typeof(SceneDataBench).Assembly);

        EngineLoop.Reset();
        var roots = new List<SceneObject>();
        for (var g = 0; g < Groups; g++) roots.Add(BuildGroup(g, PerGroup));
        scenePath = Path.Combine(contentRoot, "Big.scene.json");
        SceneWriter.Save(scenePath, roots);
        sceneBytes = File.ReadAllBytes(scenePath);

        EngineLoop.Reset();
        var t = BuildGroup(0, TemplateSize);
        File.WriteAllText(Path.Combine(contentRoot, "Templates", "Group.template.json"), SceneWriter.Write(new[] { t }));
        template = SceneFiles.LoadTemplate("Templates/Group.template.json");
        live = BuildGroup(0, TemplateSize);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Directory.Delete(contentRoot, recursive: true);
    }

    /// <summary>A root and its children, each with a mover, a link (to the root's mover and the previous transform) and a label.</summary>
    internal static SceneObject BuildGroup(int g, int count)
    {
        using var batch = ActivationBatch.Begin();
        SceneObject? root = null;
        BenchMover? rootMover = null;
        Transform? previous = null;
        for (var i = 0; i < count; i++)
        {
            var so = new SceneObject("Item", root?.Transform);
            so.Transform.LocalPosition = new Vector3(i, g, 0.5f * i);
            so.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * i, 0, 0);
            var mover = so.AddComponent<BenchMover>();
            mover.speed = 1.5f + i;
            mover.axis = Vector3.UnitY;
            mover.count = i;
            var link = so.AddComponent<BenchLink>();
            var label = so.AddComponent<BenchLabel>();
            label.label = "item";
            label.tint = new Color(1, 0.5f, 0.25f);
            if (root == null) { root = so; rootMover = mover; }
            link.target = rootMover;
            link.anchor = previous;
            previous = so.Transform;
        }
        return root!;
    }

    static void Clear()
    {
        Lifecycle.Reset();
        SceneManager.Reset();
    }

    [Benchmark]
    [BenchmarkCategory("Load2000")]
    public void ResetOnly() => Clear();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Load2000")]
    public int BuildSceneInCode()
    {
        Clear();
        using var batch = ActivationBatch.Begin();
        for (var g = 0; g < Groups; g++) BuildGroup(g, PerGroup);
        return Groups;
    }

    [Benchmark]
    [BenchmarkCategory("Load2000")]
    public int LoadSceneFile()
    {
        Clear();
        SceneFiles.Forget();
        return SceneFiles.Load(scenePath).Count;
    }

    [Benchmark]
    [BenchmarkCategory("Load2000")]
    public int TokenizeOnly()
    {
        var r = new System.Text.Json.Utf8JsonReader(sceneBytes, new System.Text.Json.JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            MaxDepth = 64,
        });
        var tokens = 0;
        while (r.Read()) tokens++;
        return tokens;
    }

    [Benchmark]
    [BenchmarkCategory("Load2000")]
    public int LoadSceneFileCached()
    {
        Clear();
        return SceneFiles.Load(scenePath).Count;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Clone50")]
    public SceneObject BuildTemplateInCode()
    {
        Clear();
        return BuildGroup(0, TemplateSize);
    }

    [Benchmark]
    [BenchmarkCategory("Clone50")]
    public SceneObject InstantiateTemplate()
    {
        Clear();
        return template.Instantiate();
    }

    [Benchmark]
    [BenchmarkCategory("Clone50")]
    public SceneObject CloneLiveSubtree()
    {
        Clear();
        return SceneCloner.Instantiate(live);
    }
}
