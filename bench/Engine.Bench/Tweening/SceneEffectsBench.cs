using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Shapes;
using Engine.Tweening;
using Game.Effects;

namespace Engine.Bench.Tweening;

/// <summary>
/// 50 ring blips, 50 shine sweeps and 20 material flashes played at once and run to their end (0.6 s, 36 frames),
/// through the effect components (<c>Effects</c>) or by hand-written loops (<c>HandWritten</c>) that write the same disc radii and
/// thicknesses, band edges and material interpolations each frame (the baseline). Both run the same engine frames
/// over the same objects, so the difference is the effects' share.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneEffectsBench
{
    const int Blips = 50, Shines = 50, Flashes = 20, FrameCount = 36;
    const float Dt = 1f / 60f;

    Blip[] blips = null!;
    ShinyShader[] shines = null!;
    LerpMaterial[] flashes = null!;
    Material[] shineMats = null!, flashMats = null!;
    Material org = null!, hot = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        org = new Material(ShaderLibrary.Lit) { Color = new Color(0.2f, 0.4f, 0.9f) };
        hot = new Material(ShaderLibrary.Lit) { Color = Color.White };
        hot.SetColor(ShaderLibrary.EmissionColor, new Color(1f, 0.4f, 0.3f));
        blips = new Blip[Blips];
        for (var i = 0; i < Blips; i++)
        {
            var so = new SceneObject("blip" + i);
            so.AddComponent<Disc>();
            blips[i] = so.AddComponent<Blip>();
        }
        shines = new ShinyShader[Shines];
        shineMats = new Material[Shines];
        for (var i = 0; i < Shines; i++)
        {
            var so = new SceneObject("shine" + i);
            so.AddComponent<MeshFilter>();
            so.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Highlight);
            shines[i] = so.AddComponent<ShinyShader>();
        }
        flashes = new LerpMaterial[Flashes];
        flashMats = new Material[Flashes];
        for (var i = 0; i < Flashes; i++)
        {
            var so = new SceneObject("flash" + i);
            so.AddComponent<MeshFilter>();
            so.AddComponent<MeshRenderer>().SharedMaterial = org;
            flashes[i] = so.AddComponent<LerpMaterial>();
            flashes[i].flashMat = hot;
        }
        EngineLoop.RunFrames(2, Dt);
        for (var i = 0; i < Shines; i++) shineMats[i] = shines[i].mainMat!;
        for (var i = 0; i < Flashes; i++) flashMats[i] = flashes[i].GetComponent<MeshRenderer>()!.Material!;
        // Warm both ways.
        Effects();
        HandWritten();
    }

    [Benchmark]
    public void Effects()
    {
        for (var i = 0; i < Blips; i++) blips[i].Play();
        for (var i = 0; i < Shines; i++) shines[i].Shine();
        for (var i = 0; i < Flashes; i++) flashes[i].Flash();
        EngineLoop.RunFrames(FrameCount, Dt);
    }

    [Benchmark(Baseline = true)]
    public void HandWritten()
    {
        // Each object's values are worked out on its own, as each effect could have started at its own time.
        for (var f = 1; f <= FrameCount; f++)
        {
            var t = f * Dt;
            for (var i = 0; i < Blips; i++)
            {
                Ring(t, out var radius, out var thick);
                var d = blips[i].disc!;
                d.radius = radius;
                d.thickness = thick;
            }
            for (var i = 0; i < Shines; i++)
            {
                var s = Math.Min(t / 0.3f, 1f);
                shineMats[i].SetFloat(ShinyShaderBase.EDGE_1, Easing.Evaluate(TweenEase.InSine, s));
                shineMats[i].SetFloat(ShinyShaderBase.EDGE_2, Easing.Evaluate(TweenEase.OutSine, s));
            }
            for (var i = 0; i < Flashes; i++)
            {
                var trip = t / 0.1f;
                var k = (int)trip;
                var u = trip - k;
                var v = k >= 8 ? 0f : Easing.Evaluate(TweenEase.InOutExpo, (k & 1) == 0 ? u : 1f - u);
                flashMats[i].Lerp(org, hot, v);
            }
            EngineLoop.RunFrames(1, Dt);
        }
    }

    static void Ring(float t, out float radius, out float thick)
    {
        if (t < 0.1f) { var p = t / 0.1f; radius = Easing.Evaluate(TweenEase.InSine, p); thick = 0.5f * Easing.Evaluate(TweenEase.InOutSine, p); }
        else if (t < 0.3f) { radius = 1f; thick = 0.5f; }
        else { var p = Math.Min((t - 0.3f) / 0.3f, 1f); radius = 1f + 0.5f * Easing.Evaluate(TweenEase.OutSine, p); thick = 0.5f * (1f - Easing.Evaluate(TweenEase.InOutSine, p)); }
    }
}
