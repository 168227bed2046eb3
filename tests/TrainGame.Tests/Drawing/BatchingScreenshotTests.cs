using Engine.Raylib;
using Engine.Rendering;
using Sandbox;

namespace TrainGame.Tests.Drawing;

[Collection(nameof(BatchingScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class BatchingScreenshotTests
{
    [DisplayFact]
    public void CrowdLooksTheSameWithBatchingOnAndOff()
    {
        var dir = GameProcess.TempDirectory("batching");
        try
        {
            Color32[] Shot(bool batching, out string stdout, string scene = CrowdScene.Name)
            {
                var png = Path.Combine(dir, $"{scene}-{batching}.png");
                // Frame 1 runs one nominal step: both runs draw the figures in the same places.
                var run = GameProcess.Run(new[]
                {
                    "--scene", scene, "--frames", "1", "--stats", "--screenshot", png,
                    "--settings", GameProcess.SettingsFile(dir, batching: batching, name: $"settings-{batching}.json"),
                });
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
                stdout = run.Stdout;
                return Images.Read(png, out _, out _) ?? throw new InvalidOperationException($"no screenshot at {png}");
            }
            var on = Shot(true, out var onStats);
            var off = Shot(false, out var offStats);
            // The figures (a model per colour) and the cones: six batches, every instance in view.
            Assert.Contains($"batches=6 instances={CrowdScene.Figures + CrowdScene.Cones}", onStats);
            Assert.Contains("batches=0 instances=0", offStats);

            Assert.Equal(on.Length, off.Length);
            var differ = 0;
            var figures = 0;
            for (var i = 0; i < on.Length; i++)
            {
                var a = on[i];
                var b = off[i];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 12) differ++;
                // The violet figures (#6C5CE7): blue well above red and green, seen nowhere else in the scene.
                if (a.B > 150 && a.B > a.R + 60 && a.B > a.G + 70) figures++;
            }
            Assert.True(figures > 500, $"only {figures} violet figure pixels: the crowd is not drawn");
            // Edge pixels may round differently (the matrix product runs on the GPU when instanced).
            Assert.True(differ < on.Length / 500, $"{differ} of {on.Length} pixels differ between batching on and off");

            // Figures on shared corners, lit flat by each triangle's plane, look as they did on split corners
            // with a normal stored per face: at most a level of rounding here and there.
            var split = Shot(true, out _, CrowdScene.SplitName);
            var off1 = 0;
            for (var i = 0; i < on.Length; i++)
            {
                var a = on[i];
                var b = split[i];
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 1) off1++;
            }
            Assert.True(off1 < on.Length / 5000, $"{off1} of {on.Length} pixels differ by more than a level between shared and split corners");
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void TheCrowdsFramesAllocateNothingOnceRunning()
    {
        var dir = GameProcess.TempDirectory("crowd-alloc");
        try
        {
            // Batched, and one by one through the anti-aliasing pass: every drawing path of the frame.
            foreach (var (batching, fxaa) in new[] { (true, false), (false, true) })
            {
                var run = GameProcess.Run(new[]
                {
                    "--scene", CrowdScene.Name, "--frames", "240", "--stats",
                    "--settings", GameProcess.SettingsFile(dir, batching: batching, fxaa: fxaa, name: $"settings-{batching}-{fxaa}.json"),
                });
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
                // A cost paid every frame shows in every frame; allow a rare one-off growth of the runtime's own.
                var m = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"allocating frames=(\d+)/(\d+)");
                Assert.True(m.Success, run.Stdout);
                Assert.True(int.Parse(m.Groups[1].Value) <= 2, $"batching={batching} fxaa={fxaa}: {m.Value} allocated once running");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
