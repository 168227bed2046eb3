using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Raylib;
using Engine.Runtime;
using Engine.Ui;

namespace Engine.Bench.Window;

/// <summary>
/// The UI pass under the software GL (run under xvfb-run): 200 widgets of 60 x 60 canvas units filling a 540 x 960
/// window, as shaped images (one of each shape in turn, rounded, some outlined or stroked, every drawn from its
/// distance field in a draw of its own) or as plain images (the baseline: one batch of flat triangles). There is no
/// camera, so <c>Draw</c> is the clear, the UI pass and the swap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class ShapedImageDrawBench
{
    const int Count = 200;

    SceneRenderer? renderer;

    [Params(false, true)]
    public bool Shaped;

    [GlobalSetup]
    public void Setup()
    {
        renderer = CrowdDrawBench.OpenWindow();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var shapes = Enum.GetValues<ShapedImageShape>();
        for (var i = 0; i < Count; i++)
        {
            var rt = new SceneObject("w" + i, canvas.Transform).AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(40 + i % 10 * 100, 40 + i / 10 * 92);
            rt.sizeDelta = new Vector2(84, 84);
            var color = new Engine.Rendering.Color(0.3f + i % 7 * 0.1f, 0.8f, 0.5f);
            if (!Shaped)
            {
                rt.AddComponent<Image>().color = color;
                continue;
            }
            var img = rt.AddComponent<ShapedImage>();
            img.color = color;
            img.shape = shapes[i % shapes.Length];
            img.SetCornerRadius(10f);
            if (i % 3 == 0) img.outlineWidth = 6f;
            if (i % 5 == 0) img.strokeWidth = 14f;
        }
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup() => CrowdDrawBench.CloseWindow(renderer);
}
