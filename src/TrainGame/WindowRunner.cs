using System.Globalization;
using Engine.Audio;
using Engine.Input;
using Engine.Raylib;
using Engine.Settings;
using Game.Effects;
using Engine.Timing;

namespace TrainGame;

/// <summary>
/// The windowed run: opens the window, installs the renderer and the device input, runs the shared frame
/// loop until a stop condition or the window closes, saves the screenshot, and reports the drawing cost.
/// Anything the drawing cannot have (display, GL, shader, texture) ends the run with one message; a font that
/// cannot be used is one warning and the built-in font, and a screenshot that cannot be written is said after
/// the run's result line.
/// </summary>
public static class WindowRunner
{
    public const string MsaaKey = "graphics.msaa";
    public const string VSyncKey = "graphics.vsync";
    /// <summary>1 (default): renderers sharing mesh and material draw as one instanced draw; 0 draws each alone.</summary>
    public const string BatchingKey = "graphics.batching";
    /// <summary>1: the 3D view is smoothed by an FXAA pass.</summary>
    public const string FxaaKey = "graphics.fxaa";
    /// <summary>1 (default): post-processing volumes grade the view; 0 switches the pass off for slow machines.</summary>
    public const string PostProcessKey = "graphics.postprocess";
    /// <summary>Set: overrides the game's frame cap (0 takes it off, to measure how far under a frame the work is).</summary>
    public const string FrameCapKey = "graphics.framecap";
    public const int BackendFailure = 3;

    public static int Run(GameHost host, Options options, TextWriter stdout, TextWriter stderr)
    {
        SceneRenderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            // A --window run asks for that window; a player's run opens as the last one closed.
            var habits = options.Window == null;
            var size = options.Window ?? (habits ? WindowHabits.StoredSize() : null) ?? (540, 960);
            var settings = new WindowSettings
            {
                Width = size.Width,
                Height = size.Height,
                Msaa = Prefs.GetInt(MsaaKey, 0) != 0,
                VSync = Prefs.GetInt(VSyncKey, 1) != 0,
            };
            RaylibWindow.Open(settings);
            if (RaylibWindow.Shrunk is { } shrunk)
                Engine.Logging.Log.Warning($"--window {shrunk.Asked.Width}x{shrunk.Asked.Height} is larger than the screen ({shrunk.Screen.Width}x{shrunk.Screen.Height}); the window opens at {RaylibWindow.Width}x{RaylibWindow.Height}.");
            if (habits && WindowHabits.StoredPosition() is { } stored)
            {
                var at = WindowHabits.Place(stored, (RaylibWindow.Width, RaylibWindow.Height), RaylibWindow.Monitors());
                RaylibWindow.MoveTo(at.X, at.Y);
            }
            if (habits && Game.Options.PlayerOptions.Fullscreen) RaylibWindow.SetFullscreen(true);
            renderer = new SceneRenderer(settings.FontPath);
            renderer.Batching = Prefs.GetInt(BatchingKey, 1) != 0;
            renderer.Fxaa = Prefs.GetInt(FxaaKey, 1) != 0;
            renderer.PostProcess = Prefs.GetInt(PostProcessKey, 1) != 0;
            renderer.Install();
            var warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.WarmUp();
            var warmMs = System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds;
            double startupMs = 0;
            // No sound device is one warning and a silent run, the same as headless; sound switched off in the
            // settings opens none and says nothing.
            audio = AudioSystem.DeviceWanted ? RaylibAudio.Open() : null;
            AudioSystem.Backend = audio;
            GameSounds.Prepare();
            host.InstallInput(new RaylibInput());

            var prepare = new List<double>(4096);
            var submit = new List<double>(4096);
            var swap = new List<double>(4096);
            var first = true;
            var graded = 0;
            int? capOverride = Prefs.HasKey(FrameCapKey) ? Prefs.GetInt(FrameCapKey) : null;
            var optionsSeen = Game.Options.PlayerOptions.Version;
            (int, int) windowed = (RaylibWindow.Width, RaylibWindow.Height), windowedAt = RaylibWindow.Position;
            while (!host.ShouldStop() && !RaylibWindow.CloseRequested)
            {
                if (RaylibWindow.HandleWindowKeys()) Game.Options.PlayerOptions.SetFullscreen(RaylibWindow.IsFullscreen);
                // The settings screen's choices reach the window and the renderer from the next frame on.
                if (optionsSeen != Game.Options.PlayerOptions.Version)
                {
                    optionsSeen = Game.Options.PlayerOptions.Version;
                    renderer.Fxaa = Game.Options.PlayerOptions.Fxaa;
                    renderer.PostProcess = Game.Options.PlayerOptions.PostProcess;
                    RaylibWindow.SetFullscreen(Game.Options.PlayerOptions.Fullscreen);
                }
                if (!RaylibWindow.IsFullscreen)
                {
                    windowed = (RaylibWindow.Width, RaylibWindow.Height);
                    windowedAt = RaylibWindow.Position;
                }
                // The game may set it at any time; from the next frame on it paces the end of drawing.
                RaylibWindow.ApplyTargetFrameRate(capOverride ?? Time.TargetFrameRate);
                if (options.Screenshot != null && options.Frames is { } n && host.FramesRun + 1 == n) renderer.RequestScreenshot(options.Screenshot);
                else if (options.Strip is { } strip && host.FramesRun + 1 >= strip.First && (host.FramesRun + 1 - strip.First) % strip.Step == 0)
                    renderer.RequestScreenshot(StripFile(options.Screenshot!, host.FramesRun + 1));
                // A run of a set length steps fixed time, so frame N looks the same on any machine; the first
                // frame's clock includes start-up, so it gets one nominal step too.
                host.RunFrame(first || options.Frames != null ? GameHost.HeadlessDelta : RaylibWindow.FrameTime);
                if (first && options.Stats) startupMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                first = false;
                // Kept per frame, so only for --stats: a window left open would grow by them forever.
                if (options.Stats)
                {
                    prepare.Add(renderer.LastTimings.PrepareMs);
                    submit.Add(renderer.LastTimings.SubmitMs);
                    swap.Add(renderer.LastTimings.SwapMs);
                    if (renderer.LastTimings.PostProcessed) graded++;
                }
            }
            if (options.Screenshot != null && renderer.LastScreenshot != options.Screenshot && renderer.ScreenshotFailure == null)
            {
                // Stopped some other way: draw the final state once more and keep that.
                renderer.RequestScreenshot(options.Screenshot);
                renderer.DrawFrame();
            }
            if (habits) WindowHabits.Remember(windowed, windowedAt, RaylibWindow.IsFullscreen);
            if (options.Stats)
                stdout.WriteLine(DrawSummary(prepare, submit, swap, renderer.LastTimings, graded)
                    + string.Format(CultureInfo.InvariantCulture, " start-up to first drawn frame={0:F0}ms (shader warm-up {1:F1}ms)", startupMs, warmMs));
            var code = host.Finish(stdout, stderr);
            if (renderer.ScreenshotFailure is { } failure)
            {
                stderr.WriteLine($"TrainGame: {failure}.");
                return code == 0 ? 1 : code;
            }
            return code;
        }
        catch (BackendException ex)
        {
            stderr.WriteLine($"TrainGame: {ex.Message}");
            return BackendFailure;
        }
        catch (DllNotFoundException ex)
        {
            stderr.WriteLine($"TrainGame: the native Raylib library cannot be loaded ({ex.Message})");
            return BackendFailure;
        }
        finally
        {
            AudioSystem.Backend = null;
            audio?.Shutdown();
            renderer?.Uninstall();
            if (RaylibWindow.IsOpen) renderer?.Unload();
            RaylibWindow.Close();
        }
    }

    /// <summary>A strip's frame beside the screenshot: shot.png at frame 40 is shot-0040.png.</summary>
    static string StripFile(string screenshot, int frame) =>
        Path.Combine(Path.GetDirectoryName(screenshot) ?? "", $"{Path.GetFileNameWithoutExtension(screenshot)}-{frame:0000}{Path.GetExtension(screenshot)}");

    static string DrawSummary(List<double> prepare, List<double> submit, List<double> swap, RenderTimings last, int graded)
    {
        static double Median(List<double> v)
        {
            if (v.Count == 0) return 0;
            var a = v.ToArray();
            Array.Sort(a);
            return a[a.Length / 2];
        }
        static double P99(List<double> v)
        {
            if (v.Count == 0) return 0;
            var a = v.ToArray();
            Array.Sort(a);
            return a[Math.Clamp((int)Math.Ceiling(0.99 * a.Length) - 1, 0, a.Length - 1)];
        }
        return string.Format(CultureInfo.InvariantCulture,
            "draw: ours median={0:F3}ms p99={1:F3}ms, raylib+gl median={2:F3}ms p99={3:F3}ms (of which swap median={4:F3}ms), draw calls={5} triangles={6} batches={7} instances={8} post-processed frames={9}",
            Median(prepare), P99(prepare), Median(submit), P99(submit), Median(swap), last.DrawCalls, last.Triangles, last.Batches, last.Instances, graded);
    }
}
