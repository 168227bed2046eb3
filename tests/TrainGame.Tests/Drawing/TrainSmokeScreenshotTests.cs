using Engine.Rendering;
using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>The train sandbox failing part-way: before the failure no smoke over the road ahead of the head, after it a light grey column.</summary>
[Collection(nameof(TrainSmokeScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class TrainSmokeScreenshotTests
{
    /// <summary>Light grey pixels (smoke over the road) in the box above the head; the white curbs are brighter.</summary>
    static int SmokePixels(Color32[] pixels)
    {
        var n = 0;
        for (var y = 350; y < 610; y++)
            for (var x = 150; x < 390; x++)
            {
                // The row width is fixed at 540, which holds because Shoot checks the image size
                // before calling this.
                var c = pixels[y * 540 + x];
                int lo = Math.Min(c.R, Math.Min(c.G, c.B)), hi = Math.Max(c.R, Math.Max(c.G, c.B));
                // Grey means the channels lie close together: (180, 185, 190) counts, with a
                // spread of 10, while (250, 250, 250) is too bright and (60, 60, 60) too dark.
                if (lo > 130 && hi - lo < 30 && hi < 246) n++;
            }
        return n;
    }

    [DisplayFact]
    public void The_failed_train_smokes_in_puffs_that_stand_out_over_the_road()
    {
        var dir = GameProcess.TempDirectory("train-smoke");
        try
        {
            var source = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "Sandbox", "TrainSandbox.scene.json");
            var text = File.ReadAllText(source);
            var failing = text.Replace("\"type\": \"TrainDirector\"", "\"type\": \"TrainDirector\", \"fields\": { \"failAt\": 6 }", StringComparison.Ordinal);
            // Replace returns the text unchanged when nothing matches, so this stops the test from
            // running a scene that has no failure set.
            Assert.NotEqual(text, failing);
            var scene = Path.Combine(dir, "TrainFail.scene.json");
            File.WriteAllText(scene, failing);
            int Shoot(int frame)
            {
                var png = Path.Combine(dir, $"f{frame}.png");
                var r = GameProcess.Run(new[] { "--scene", scene, "--frames", frame.ToString(), "--window", "540x960", "--seed", "5", "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
                Assert.True(r.ExitCode == 0, r.Stderr);
                var pixels = Images.Read(png, out var w, out var h)!;
                Assert.Equal((540, 960), (w, h));
                return SmokePixels(pixels);
            }
            var before = Shoot(350);
            var after = Shoot(500);
            // The ratio alone would pass on a handful of pixels when the first count is zero, so a
            // minimum is required too. With 300 before, more than 1500 are needed after.
            Assert.True(after > 1000 && after > 5 * before, $"smoke pixels: {before} before the failure, {after} after");
        }
        finally { Directory.Delete(dir, true); }
    }
}
