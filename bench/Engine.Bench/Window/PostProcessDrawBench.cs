using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.PostProcessing;
using Engine.Raylib;
using Engine.Runtime;
using Engine.Scenes;
using Sandbox;

namespace Engine.Bench.Window;

/// <summary>
/// The cost of the post-processing pass in a real 540x960 window (run under xvfb-run, software GL): the crowd scene
/// drawn plain (the baseline), with the FXAA pass alone, with a full look (grading, vignette and bloom at quarter
/// size) alone, and with both; and with a look whose volume sets only neutral values, which must cost nothing.
/// <c>Draw</c> is the renderer alone (our prepare, then Raylib and GL up to the swap).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class PostProcessDrawBench
{
    public enum Look { Plain, Fxaa, Neutral, Full, FullAndFxaa }

    SceneRenderer? renderer;

    [Params(Look.Plain, Look.Fxaa, Look.Neutral, Look.Full, Look.FullAndFxaa)]
    public Look Mode;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        RaylibWindow.Open(new WindowSettings { Width = 540, Height = 960, VSync = false, FontPath = CrowdDrawBench.FontPath() });
        renderer = new SceneRenderer(CrowdDrawBench.FontPath()) { Fxaa = Mode is Look.Fxaa or Look.FullAndFxaa };
        renderer.Install();
        EngineLoop.Headless = false;
        SceneManager.LoadNow(CrowdScene.Entry);
        if (Mode != Look.Plain && Mode != Look.Fxaa)
        {
            var v = new SceneObject("look").AddComponent<PostProcessVolume>();
            v.colorGrading!.active = v.vignette!.active = v.bloom!.active = true;
            if (Mode != Look.Neutral)
            {
                v.colorGrading.saturation = 0.2f;
                v.colorGrading.temperature = 0.3f;
                v.vignette.intensity = 0.4f;
                v.bloom.intensity = 0.6f;
            }
        }
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Uninstall();
        renderer?.Unload();
        RaylibWindow.Close();
        EngineLoop.Reset();
    }
}
