using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Scenes;

namespace TrainGame.GpuRun;

/// <summary>
/// Opens a window, plays every level once (what is kept for the run fills), then loads levels again LOADS times,
/// and after each load prints the back end's live GPU resources, measured on the first level loaded again after a
/// full collection. Last it starts the game afresh in the same window (an engine reset drops every cached
/// mesh and texture) and plays the levels once more. Arguments: SETTINGS-FILE [LOADS] [FRAMES-PER-LOAD].
/// Lines: `fill|load|restart N level L meshes=M textures=T programs=P`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var settingsFile = args[0];
        if (args.Length > 2 && args[1] == "ride") return Ride(settingsFile, int.Parse(args[2], CultureInfo.InvariantCulture));
        var loads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var framesPerLoad = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        if (!CommandLine.TryParse(["--level", "1", "--seed", "3", "--settings", settingsFile, "--window", "270x480"], out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var host = new GameHost(options);
        if (host.Start(Console.Error) is { } failed) return failed;
        var window = new WindowSettings { Width = 270, Height = 480, VSync = false };
        RaylibWindow.Open(window);
        var renderer = new SceneRenderer(window.FontPath);
        try
        {
            renderer.Install();
            PlayerInput.Source = new Gestures(5);
            Run(host, 10);
            var levels = SceneManager.SceneCountInBuildSettings - 1;
            for (var i = 0; i < levels; i++) Play(host, renderer, "fill", i, 1 + i, framesPerLoad);
            for (var i = 0; i < loads; i++) Play(host, renderer, "load", i, 1 + (i * 5) % levels, framesPerLoad);

            // Afresh, as after an engine reset: the old run's meshes and textures are garbage now.
            if (host.Start(Console.Error) is { } again) return again;
            renderer.Install();
            PlayerInput.Source = new Gestures(6);
            Run(host, 10);
            for (var i = 0; i < levels; i++) Play(host, renderer, "restart", i, 1 + i, framesPerLoad);
        }
        finally
        {
            renderer.Uninstall();
            renderer.Unload();
            RaylibWindow.Close();
        }
        return host.Finish(TextWriter.Null, Console.Error);
    }

    /// <summary>
    /// `SETTINGS ride LEVEL`: the bot rides the level twice in a window, the second time as a retry (nothing made anew),
    /// and every frame of the second ride from a second after steering begins to its end is watched for managed
    /// allocation (the physics library's own work left out, as in the headless check). Lines:
    /// `ride frames=N allocating=K`, then `spent FRAME STAGE PIECE BYTES` for the first of those frames.
    /// </summary>
    static int Ride(string settingsFile, int level)
    {
        var lvl = level.ToString(CultureInfo.InvariantCulture);
        if (!CommandLine.TryParse(["--level", lvl, "--autoplay", "--seed", "1", "--settings", settingsFile, "--window", "270x480"], out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var host = new GameHost(options);
        if (host.Start(Console.Error) is { } failed) return failed;
        var window = new WindowSettings { Width = 270, Height = 480, VSync = false };
        RaylibWindow.Open(window);
        var renderer = new SceneRenderer(window.FontPath);
        var probe = new AllocationWatch();
        try
        {
            renderer.Install();
            host.InstallInput(null);
            var view = new TrainGame.Bot.SceneRoadView();
            for (var round = 0; round < 2; round++)
            {
                var steered = 0;
                var ridden = 0;
                for (var f = 0; f < 20000; f++)
                {
                    var watch = round == 1 && steered > 60;
                    if (watch) probe.Begin(f);
                    Engine.Runtime.FrameProbe.Current = watch ? probe : null;
                    host.RunFrame(GameHost.HeadlessDelta);
                    Engine.Runtime.FrameProbe.Current = null;
                    // The frame steering ends in belongs to the ending.
                    if (watch && view.Steering) { probe.End(); ridden++; }
                    if (view.Steering) steered++;
                    else if (steered > 0) break;
                }
                if (round == 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ride frames={ridden} allocating={probe.Frames}"));
                SceneManager.LoadScene(level);
                // The first ride's leftovers freed now, as the renderer does every 600 frames: the first free of a
                // process runs its code for the first time (a one-off), which is not what a ride costs.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                SceneRenderer.FreeCollected();
            }
            foreach (var line in probe.Lines) Console.WriteLine(line);
        }
        finally
        {
            renderer.Uninstall();
            renderer.Unload();
            RaylibWindow.Close();
        }
        return host.Finish(TextWriter.Null, Console.Error);
    }

    /// <summary>Bytes this thread allocated in each piece of a watched frame; frames with a collection are not counted.</summary>
    sealed class AllocationWatch : Engine.Runtime.IFrameProbe
    {
        public readonly List<string> Lines = new();
        readonly HashSet<int> allocating = new();
        readonly List<string> pending = new();
        long last;
        int frame, collections;

        public int Frames => allocating.Count;

        static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

        public void Begin(int f)
        {
            frame = f;
            pending.Clear();
            collections = Collections();
            last = GC.GetAllocatedBytesForCurrentThread();
        }

        public void After(string stage, object? piece)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last && stage != Engine.Runtime.FrameProbe.PhysicsLibrary)
            {
                var name = piece switch { Engine.Runtime.EngineModule m => m.Name, Engine.Core.Component c => c.GetType().Name + " on " + c.Owner.Name, string t => t, null => "-", _ => piece.GetType().Name };
                pending.Add(string.Create(CultureInfo.InvariantCulture, $"spent {frame} {stage} {name} {now - last}"));
                now = GC.GetAllocatedBytesForCurrentThread();
            }
            last = now;
        }

        public void End()
        {
            if (pending.Count == 0 || Collections() != collections) return;
            allocating.Add(frame);
            if (Lines.Count < 40) Lines.AddRange(pending);
        }
    }

    static void Run(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.RunFrame(GameHost.HeadlessDelta);
    }

    static void Play(GameHost host, SceneRenderer renderer, string phase, int n, int level, int frames)
    {
        SceneManager.LoadScene(level);
        Run(host, frames);
        SceneManager.LoadScene(1);
        Run(host, 5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        SceneRenderer.FreeCollected();
        var (meshes, textures, programs) = renderer.LiveGpuResources;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase} {n} level {level} meshes={meshes} textures={textures} programs={programs}"));
    }

    /// <summary>Seeded taps and drags, so the levels start and the train steers.</summary>
    sealed class Gestures(int seed) : IInputSource
    {
        readonly Random rng = new(seed);
        InputFrame f = new() { ScreenSize = new Vector2(270, 480), Pointer = new Vector2(135, 300) };
        int left;

        public InputFrame Poll(int frame, in InputFrame previous)
        {
            if (left-- > 0)
            {
                if (f.PointerHeld) f.Pointer = Vector2.Clamp(f.Pointer + new Vector2(rng.Next(-12, 13), 0), Vector2.Zero, new Vector2(270, 480));
                return f;
            }
            f.PointerHeld = rng.Next(3) > 0;
            f.Pointer = new Vector2(rng.Next(270), rng.Next(480));
            left = rng.Next(3, 40);
            return f;
        }
    }
}
