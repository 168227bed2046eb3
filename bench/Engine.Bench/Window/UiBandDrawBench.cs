using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Ui;
using Game.Hud;

namespace Engine.Bench.Window;

/// <summary>
/// The band over screen images under the software GL (run under xvfb-run), at 540 x 960: <c>Stars</c> star images
/// (3: the result card's, 120 to 150 pixels on a white card; 30: a wall of 80-pixel stars, to lift the band's cost over
/// the frame's noise), each with a second image of its own star over it. With <c>Band</c> that image wears the band
/// material held mid-sweep (its own draw through the band program); without, it is the same star drawn plainly (the
/// baseline: it joins its star's batch). No camera: the clear, the UI pass, the swap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class UiBandDrawBench
{
    [Params(false, true)]
    public bool Band;

    [Params(3, 30)]
    public int Stars;

    SceneRenderer? renderer;

    [GlobalSetup]
    public void Setup()
    {
        renderer = CrowdDrawBench.OpenWindow();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var card = Rect("card", canvas.Transform, new Vector2(270, 500), new Vector2(410, 280));
        card.AddComponent<Image>().cornerRadius = 36f;
        var band = new Material(ShaderLibrary.Highlight);
        band.SetFloat("EDGE_1", 0.3f);
        band.SetFloat("EDGE_2", 0.6f);
        band.SetFloat("TEXTURE_ROTATION", 30f);
        for (var i = 0; i < Stars; i++)
        {
            var size = Stars <= 3 ? (i == 1 ? 150f : 120f) : 80f;
            var at = Stars <= 3 ? new Vector2(150 + i * 120, 520) : new Vector2(70 + i % 5 * 100, 130 + i / 5 * 140);
            var star = Rect("star" + i, canvas.Transform, at, new Vector2(size, size));
            Star(star);
            var over = Rect("shine" + i, star.Transform, new Vector2(size, size) * 0.5f, new Vector2(size, size));
            Star(over);
            if (Band) over.AddComponent<ImageMaterial>().SharedMaterial = band;
        }
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    static RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    static void Star(RectTransform rt)
    {
        rt.AddComponent<Image>().raycastTarget = false;
        var shape = rt.AddComponent<ShapeImage>();
        shape.fillColor = new Color(1f, 0.82f, 0.25f);
        shape.edgeColor = new Color(0.88f, 0.62f, 0f);
    }

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup() => CrowdDrawBench.CloseWindow(renderer);
}
