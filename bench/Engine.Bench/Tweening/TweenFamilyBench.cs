using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Shapes;
using Engine.Tweening;
using Engine.Ui;
using Game.Tweens;

namespace Engine.Bench.Tweening;

/// <summary>
/// 500 running property tweens, a quarter each on disc radii, material floats, text alphas and shaped-image corners,
/// started through the families (<c>Family</c>) or as engine value tweens with hand-written callbacks that write the
/// same properties (the baseline). <c>Update</c> is one tween-engine pass over all 500; <c>Start</c> cancels 100 of them
/// and starts them again (the families pass the target in the descriptor; the hand-written callbacks capture it).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenFamilyBench
{
    const int Count = TweenEngine.Capacity;
    const int PerKind = Count / 4;
    const int Restarts = 25;

    [Params(false, true)]
    public bool Family;

    Disc[] discs = null!;
    Material[] materials = null!;
    Text[] texts = null!;
    ShapedImage[] images = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        discs = new Disc[PerKind];
        materials = new Material[PerKind];
        texts = new Text[PerKind];
        images = new ShapedImage[PerKind];
        for (var i = 0; i < PerKind; i++)
        {
            discs[i] = new SceneObject("disc" + i).AddComponent<Disc>();
            materials[i] = new Material(ShaderLibrary.Lit) { Name = "m" + i };
            texts[i] = new SceneObject("text" + i).AddComponent<Text>();
            images[i] = new SceneObject("image" + i).AddComponent<ShapedImage>();
        }
        for (var i = 0; i < PerKind; i++) StartFour(i);
        EngineLoop.RunFrames(3);
        if (TweenEngine.Count != Count) throw new InvalidOperationException($"{TweenEngine.Count} tweens running, expected {Count}.");
        Start();   // warm
    }

    readonly int[] ids = new int[Count];

    void StartFour(int i)
    {
        var ease = (TweenEase)(i % 30);
        TweenDescr a, b, c, d;
        if (Family)
        {
            a = discs[i].TweenRadius(new Vector2(0.5f, 2f));
            b = materials[i].TweenFloat("_Glow", new Vector2(0f, 1f));
            c = texts[i].TweenAlpha(0.2f);
            d = images[i].TweenCornerRadius(new Vector2(0f, 40f));
        }
        else
        {
            var disc = discs[i];
            var mat = materials[i];
            var text = texts[i];
            var image = images[i];
            a = TweenEngine.Value(disc.Owner, 0.5f, 2f, 0.5f).SetOnUpdate(v => disc.radius = v);
            b = TweenEngine.Value(null, 0f, 1f, 1f).SetOnUpdate(v => mat.SetFloat("_Glow", v));
            var from = text.color;
            var to = from;
            to.A = 0.2f;
            c = TweenEngine.Value(text.Owner, from, to, 1f).SetOnUpdateColor(v => text.color = v);
            d = TweenEngine.Value(image.Owner, 0f, 40f, 0.5f).SetOnUpdate(v => image.SetCornerRadius(v));
        }
        a.SetEase(ease);
        b.SetEase(ease);
        c.SetEase(ease);
        d.SetEase(ease);
        a.SetLoopPingPong();
        b.SetLoopPingPong();
        c.SetLoopPingPong();
        d.SetLoopPingPong();
        ids[i * 4] = a.Id;
        ids[i * 4 + 1] = b.Id;
        ids[i * 4 + 2] = c.Id;
        ids[i * 4 + 3] = d.Id;
    }

    [Benchmark]
    public void Update() => TweenEngine.Update();

    [Benchmark]
    public void Start()
    {
        for (var i = 0; i < Restarts; i++)
        {
            for (var k = 0; k < 4; k++) TweenEngine.Cancel(ids[i * 4 + k]);
            StartFour(i);
        }
    }
}
