using BenchmarkDotNet.Attributes;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Sandbox;

namespace Engine.Bench.Window;

/// <summary>
/// Where the crowd's draw time goes, in the same 540x960 window (run under xvfb-run): the renderer alone
/// (our prepare, then Raylib and GL up to the swap) for the whole crowd scene with the figures on split
/// corners (the baseline) and on shared ones, without the figures, without the figures and their ground
/// shadows (the frame's floor: clear, sky, ground, scenery, cones, present), and with nothing but the clear
/// and the present. Batching can only take from the part the figures add.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class CrowdFloorBench
{
    /// <summary>What is drawn (see the class summary).</summary>
    public enum Parts { AllSplitCorners, All, NoFigures, Floor, ClearAndPresent }

    SceneRenderer? renderer;

    [Params(false, true)]
    public bool Batching;

    [Params(Parts.AllSplitCorners, Parts.All, Parts.NoFigures, Parts.Floor, Parts.ClearAndPresent)]
    public Parts Drawn;

    [GlobalSetup]
    public void Setup()
    {
        renderer = CrowdDrawBench.OpenWindow(Batching);
        SceneManager.LoadNow(Drawn == Parts.AllSplitCorners ? CrowdScene.SplitEntry : CrowdScene.Entry);
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
        foreach (var r in MeshRenderer.Live.ToArray())
        {
            var figure = r.Owner.GetComponent<Wanderer>() != null;
            if ((figure && Drawn is Parts.NoFigures or Parts.Floor) || Drawn == Parts.ClearAndPresent) r.Enabled = false;
        }
        foreach (var s in BlobShadow.Live.ToArray())
        {
            var figure = s.Owner.GetComponent<Wanderer>() != null;
            if ((figure && Drawn is Parts.Floor) || Drawn == Parts.ClearAndPresent) s.Enabled = false;
        }
        if (Drawn == Parts.ClearAndPresent) RenderSettings.Active.skybox = null;
        for (var i = 0; i < 10; i++) renderer.DrawFrame();
    }

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup() => CrowdDrawBench.CloseWindow(renderer);
}
