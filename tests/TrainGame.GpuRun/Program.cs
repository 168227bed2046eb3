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
