using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine.Raylib;
using Engine.Runtime;
using Engine.Scenes;
using Sandbox;

namespace Engine.Bench.Window;

/// <summary>
/// The crowd at the ending, drawn in a real 540x960 window (run under xvfb-run): 300 passenger figures moving
/// on the ground with the scenery, with instanced batching off (the baseline: every renderer drawn alone) and
/// on, and with the FXAA pass. <c>Frame</c> is one whole engine frame (behaviours, culling, drawing, swap);
/// <c>Draw</c> is the renderer alone (our prepare, then Raylib and GL up to the swap).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameColumns))]
public class CrowdDrawBench
{
    SceneRenderer? renderer;

    [Params(false, true)]
    public bool Batching;

    [Params(false, true)]
    public bool Fxaa;

    [GlobalSetup]
    public void Setup()
    {
        renderer = OpenWindow(Batching, Fxaa);
        SceneManager.LoadNow(CrowdScene.Entry);
        // Past the first frames' uploads and JIT.
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    internal static string FontPath() => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>A fresh engine drawing into a 540x960 window without VSync (the windowed benchmarks' set-up).</summary>
    internal static SceneRenderer OpenWindow(bool batching = true, bool fxaa = false)
    {
        EngineLoop.Reset();
        RaylibWindow.Open(new WindowSettings { Width = 540, Height = 960, VSync = false, FontPath = FontPath() });
        var renderer = new SceneRenderer(FontPath()) { Batching = batching, Fxaa = fxaa };
        renderer.Install();
        EngineLoop.Headless = false;
        return renderer;
    }

    internal static void CloseWindow(SceneRenderer? renderer)
    {
        renderer?.Uninstall();
        renderer?.Unload();
        RaylibWindow.Close();
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => EngineLoop.RunFrame(1f / 60f);

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup() => CloseWindow(renderer);

    internal sealed class FrameColumns : ManualConfig
    {
        public FrameColumns()
        {
            // One frame per iteration, outliers kept: the percentiles are those of single frames.
            AddJob(Job.Default.WithWarmupCount(30).WithIterationCount(400).WithInvocationCount(1).WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Min, StatisticColumn.P95, new FrameP99Column(milliseconds: true), new PerSecondColumn());
        }
    }


    /// <summary>Frames per second from the mean.</summary>
    sealed class PerSecondColumn : IColumn
    {
        public string Id => "FPS";
        public string ColumnName => "Per second";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 11;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "1 s / mean";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var s = summary[benchmarkCase]?.ResultStatistics;
            return s == null ? "-" : (1e9 / s.Mean).ToString("F1");
        }
    }
}
