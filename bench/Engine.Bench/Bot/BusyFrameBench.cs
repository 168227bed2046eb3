using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;
using Game.Effects;
using Game.Gameplay;

using TrainGame;

namespace Engine.Bench.Bot;

/// <summary>
/// One frame of the busiest moments of level 1 ridden straight from one tap (a recording, replayed, so every
/// iteration reaches the same state): the frame a second passenger reaches the head (a warm boarding), the frame
/// the head hits a crate (it shatters), and a few frames into the unloading at the end. Sounds are made up front,
/// as the window does. Beside it, the same frame with every behaviour of the game's own library switched off just
/// before (the engine's physics, tweens, particles and bookkeeping still run), so the game code's share shows.
/// One frame per iteration, outliers kept, so P99 and Max are those of single frames.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameColumns))]
public class BusyFrameBench
{
    const int Level = 1;
    static int Into(string moment) => moment == "unloading" ? 3 : 0;
    string dir = "";
    string recording = "";
    readonly Dictionary<string, int> frameOf = new();
    GameHost? host;

    [Params("boarding", "hit", "unloading")]
    public string Moment { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "busy-frame-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        recording = Path.Combine(dir, "left.input");
        // One tap, then straight down the middle to the end: the stations board by themselves, the crates shatter.
        using (var rec = new InputRecorder(recording, GameHost.RecordingProgram, 1, [(GameHost.LevelHeader, $"{Level} Level{Level:00}")]))
            for (var f = 1; f <= 3000; f++)
                rec.Write(new InputFrame
                {
                    DeltaTime = GameHost.HeadlessDelta,
                    Pointer = new Vector2(270, 600),
                    PointerHeld = f is >= 10 and < 14,
                    ScreenSize = new Vector2(540, 960),
                });
        var h = Start(["--headless", "--until-end", "--replay", recording]);
        var seats = -1;
        var rises = 0;
        while (!h.ShouldStop())
        {
            h.RunFrame(GameHost.HeadlessDelta);
            var f = h.FramesRun;
            var s = SeatManager.instance;
            if (s != null && s.IsAlive)
            {
                // The first count is the start's seats, not a boarding.
                if (seats > 0 && s.seatCount > seats && ++rises == 2) frameOf.TryAdd("boarding", f);
                seats = s.seatCount;
            }
            foreach (var o in Find<Obstacle>())
                if (o.collider is { } c && !c.isTrigger) frameOf.TryAdd("hit", f);
            foreach (var e in Find<PassengerEmitter>())
                if (e.count > 0) frameOf.TryAdd("unloading", f);
        }
        h.Finish(TextWriter.Null, TextWriter.Null);
        if (!frameOf.ContainsKey(Moment)) throw new InvalidOperationException($"level {Level} ridden straight has no {Moment}");
    }

    static readonly List<Behaviour> behaviours = new();

    static List<T> Find<T>() where T : class
    {
        var list = new List<T>();
        SceneManager.FindObjectsOfType(list);
        return list;
    }

    GameHost Start(string[] args)
    {
        var all = args.Concat(["--settings", Path.Combine(dir, "settings.json")]).ToArray();
        if (!TrainGame.CommandLine.TryParse(all, out var options, out var error)) throw new InvalidOperationException(error);
        var h = new GameHost(options);
        if (h.Start(TextWriter.Null) is { } code) throw new InvalidOperationException($"start failed: {code}");
        h.InstallInput(null);
        GameSounds.Prepare();
        return h;
    }

    /// <summary>Replays up to the frame before the measured one.</summary>
    void ReachMoment()
    {
        host = Start(["--headless", "--replay", recording]);
        var target = frameOf[Moment] + Into(Moment);
        while (host.FramesRun < target - 1) host.RunFrame(GameHost.HeadlessDelta);
    }

    [IterationSetup(Target = nameof(WholeFrame))]
    public void SetupWhole() => ReachMoment();

    [IterationSetup(Target = nameof(FrameWithoutTheGamesBehaviours))]
    public void SetupWithout()
    {
        ReachMoment();
        behaviours.Clear();
        SceneManager.FindObjectsOfType(behaviours);
        var game = typeof(Game.Core.GameInfo).Assembly;
        foreach (var b in behaviours)
            if (b.GetType().Assembly == game) b.Enabled = false;
    }

    [IterationCleanup]
    public void EndRun()
    {
        host?.Finish(TextWriter.Null, TextWriter.Null);
        EngineLoop.Reset();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public int FrameWithoutTheGamesBehaviours()
    {
        host!.RunFrame(GameHost.HeadlessDelta);
        return host.FramesRun;
    }

    [Benchmark]
    public int WholeFrame()
    {
        host!.RunFrame(GameHost.HeadlessDelta);
        return host.FramesRun;
    }

    internal sealed class FrameColumns : ManualConfig
    {
        public FrameColumns()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(25).WithInvocationCount(1).WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Min, StatisticColumn.Median, new FrameP99Column(milliseconds: false), StatisticColumn.Max);
        }
    }

}
