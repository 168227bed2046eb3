using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Hud;
using Game.Tweens;

namespace Engine.Bench.Hud;

/// <summary>
/// A burst of 100 floating labels from a warm pool, entering (pop and rise), staying and leaving (fade and drift),
/// run to the end, 72 frames at 60 per second. The baseline drives the same tweens on the same objects from a
/// hand-written loop, with no label component or pool in the way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class LabelBurstBench
{
    const int Count = 100, Frames = 72;
    const float Enter = 0.28f, Show = 0.35f, Exit = 0.45f;

    [Params(false, true)]
    public bool Library;

    readonly List<SceneObject> hand = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
        Game.Core.GameModule.Install();
        var proto = new SceneObject("label");
        proto.AddComponent<TextLabel>().text = "+1";
        var label = proto.AddComponent<TweenLabel>();
        label.enterTime = Enter; label.showTime = Show; label.exitTime = Exit;
        label.hasEnterScale = true; label.enterScale = Vector3.Zero; label.enterScaleEase = TweenEase.OutBack;
        label.hasEnterPos = true; label.enterOffset = new Vector3(0, -0.5f, 0);
        label.hasExitAlpha = true; label.hasExitPos = true; label.exitOffset = new Vector3(0, 0.9f, 0);
        proto.SetActive(false);
        if (Library) AddLabelPool(proto, Count);
        else
        {
            for (var i = 0; i < Count; i++)
            {
                var so = new SceneObject("hand" + i);
                so.AddComponent<TextLabel>().text = "+1";
                so.SetActive(false);
                hand.Add(so);
            }
        }
        EngineLoop.RunFrames(2);
        Burst();
        Burst();
    }

    /// <summary>A label pool of <paramref name="count"/> warm clones of <paramref name="proto"/>, woken as a level's would be.</summary>
    internal static void AddLabelPool(SceneObject proto, int count)
    {
        var host = new SceneObject("labels");
        host.SetActive(false);
        var pool = host.AddComponent<ObjectPool>();
        pool.original = proto;
        pool.prewarmCount = count;
        host.AddComponent<LabelPool>();
        host.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int Burst()
    {
        if (Library)
        {
            for (var i = 0; i < Count; i++) LabelPool.Show(new Vector3(i * 0.1f, 1f, 0f), "+1");
            EngineLoop.RunFrames(Frames, 1f / 60f);
            return Count;
        }
        for (var i = 0; i < Count; i++)
        {
            var so = hand[i];
            so.SetActive(true);
            var at = new Vector3(i * 0.1f, 1f, 0f);
            so.Transform.Position = at + new Vector3(0, -0.5f, 0);
            so.Transform.LocalScale = Vector3.Zero;
            so.Transform.TweenScale(Vector3.One, Enter).SetEase(TweenEase.OutBack);
            so.Transform.TweenPos(at, Enter);
        }
        var exitAt = (int)MathF.Ceiling((Enter + Show) * 60f);
        var endAt = exitAt + (int)MathF.Ceiling(Exit * 60f);
        for (var f = 1; f <= Frames; f++)
        {
            EngineLoop.RunFrame(1f / 60f);
            if (f != exitAt && f != endAt) continue;
            for (var i = 0; i < Count; i++)
            {
                var so = hand[i];
                if (f == endAt) { so.SetActive(false); continue; }
                var label = so.GetComponent<TextLabel>()!;
                label.color.A = 1f;
                label.TweenAlpha(0f).SetTime(Exit);
                so.Transform.TweenPos(so.Transform.Position + new Vector3(0, 0.9f, 0), Exit);
            }
        }
        return Count;
    }
}

/// <summary>
/// The pool's own part of a label show, without frames: 100 labels taken from the warm pool, placed and given
/// their text, then given back (<c>Pooled</c>), beside switching 100 hand-made label objects on and off
/// (<c>Activation</c>, the baseline: what any show of an existing object pays).
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class LabelSpawnBench
{
    const int Count = 100;
    readonly List<SceneObject> hand = new();
    readonly TweenLabel?[] shown = new TweenLabel?[Count];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        Game.Core.GameModule.Install();
        var proto = new SceneObject("label");
        proto.AddComponent<TextLabel>().text = "+1";
        proto.AddComponent<TweenLabel>();
        proto.SetActive(false);
        LabelBurstBench.AddLabelPool(proto, Count);
        for (var i = 0; i < Count; i++)
        {
            var so = new SceneObject("hand" + i);
            so.AddComponent<TextLabel>().text = "+1";
            so.AddComponent<TweenLabel>();
            so.SetActive(false);
            hand.Add(so);
        }
        EngineLoop.RunFrames(2);
        Pooled();
        Activation();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int Pooled()
    {
        for (var i = 0; i < Count; i++) shown[i] = LabelPool.Show(new Vector3(i * 0.1f, 1f, 0f), "+1");
        for (var i = 0; i < Count; i++) LabelPool.Despawn(shown[i]!.Owner);
        return Count;
    }

    [Benchmark(Baseline = true)]
    public int Activation()
    {
        for (var i = 0; i < Count; i++)
        {
            var so = hand[i];
            so.SetActive(true);
            so.Transform.Position = new Vector3(i * 0.1f, 1f, 0f);
            so.GetComponent<TextLabel>()!.Text = "+1";
        }
        for (var i = 0; i < Count; i++) hand[i].SetActive(false);
        return Count;
    }
}

/// <summary>
/// 200 screen labels following 200 moving objects, one frame with its physics step. The baseline is the same frame
/// with the label manager switched off and a plain loop placing the same labels from the camera's world-to-screen.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class SceneLabelFollowBench
{
    const int Count = 200;

    [Params(false, true)]
    public bool Library;

    Camera? cam;
    SceneLabelManager? manager;
    readonly List<SceneLabelAgent> agents = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
        Game.Core.GameModule.Install();
        var camObject = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam = camObject.AddComponent<Camera>();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var host = new SceneObject("names", canvas.Transform);
        host.AddComponent<RectTransform>();
        var prefabObject = new SceneObject("name", host.Transform);
        prefabObject.AddComponent<RectTransform>();
        var prefab = prefabObject.AddComponent<Text>();
        prefabObject.SetActive(false);
        manager = host.AddComponent<SceneLabelManager>();
        manager.labelPrefab = prefab;
        EngineLoop.RunFrames(1);
        for (var i = 0; i < Count; i++)
        {
            var so = SceneObject.Create("thing" + i, new Vector3(i % 20 - 10, 0, 10 + i / 20));
            var agent = so.AddComponent<SceneLabelAgent>();
            agent.text = "NAME";
            agent.Enabled = false;
            agent.Enabled = true;
            agents.Add(agent);
        }
        EngineLoop.RunFrames(3);
        if (!Library) manager.Enabled = false;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int Frame()
    {
        for (var i = 0; i < agents.Count; i++) agents[i].Transform.Position += new Vector3(0.001f, 0, 0);
        // The library's manager places the labels in its physics step; a 1/50 s frame runs exactly one.
        EngineLoop.RunFrame(0.02f);
        if (!Library)
        {
            for (var i = 0; i < agents.Count; i++)
            {
                var label = agents[i].label!;
                var p = cam!.WorldToScreenPoint(agents[i].Transform.Position);
                label.Transform.Position = new Vector3(Canvas.ScreenToWorld(new Vector2(p.X, p.Y)), 0f);
            }
        }
        return agents.Count;
    }
}
