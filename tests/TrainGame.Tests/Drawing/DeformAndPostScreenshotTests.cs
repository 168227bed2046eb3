using Engine.Rendering;
using Engine.Raylib;
using Sandbox;

namespace TrainGame.Tests.Drawing;

/// <summary>
/// The deformer sandbox and a level's post-processing, drawn in a real window: moving deformers move what is drawn
/// and still ones keep it, a level's look changes the picture without blacking it out, and a scene with no
/// volume never runs the pass.
/// </summary>
public class DeformAndPostScreenshotTests
{
    static (Color32[] Pixels, int W, string Stdout) Shot(string dir, string name, bool post, params string[] args)
    {
        var png = Path.Combine(dir, name + ".png");
        var run = GameProcess.Run(args.Concat(new[]
        {
            "--screenshot", png, "--stats", "--settings", GameProcess.SettingsFile(dir, postProcess: post, name: name + ".json"),
        }).ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var pixels = Images.Read(png, out var w, out _) ?? throw new InvalidOperationException($"no screenshot at {png}");
        return (pixels, w, run.Stdout);
    }

    static int Changed(Color32[] a, Color32[] b, int w, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = a[y * w + x];
                var q = b[y * w + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) n++;
            }
        return n;
    }

    [DisplayFact]
    public void MovingDeformersMoveTheDrawnPropsAndStillOnesKeepThem()
    {
        var dir = GameProcess.TempDirectory("deformers");
        try
        {
            var early = Shot(dir, "early", false, "--scene", SandboxScenes.DeformersName, "--frames", "10");
            var late = Shot(dir, "late", false, "--scene", SandboxScenes.DeformersName, "--frames", "40");
            Assert.Contains("post-processed frames=0", late.Stdout);
            // Rows of the sandbox's grid on a 540x960 view: the top row (bend, twist, taper) holds still;
            // the water row (twirl, ripple, sine, wave) moves with time.
            Assert.Equal(0, Changed(early.Pixels, late.Pixels, early.W, 40, 120, 500, 235));
            Assert.True(Changed(early.Pixels, late.Pixels, early.W, 150, 600, 540, 700) > 500, "the ripple, sine and wave sheets did not move");
            // The stripes of the twisted stick wind round it: an undeformed stick would be one colour per column.
            var shot = early.Pixels;
            var pinkRows = 0;
            for (var y = 150; y < 230; y++)
            {
                var c = shot[y * early.W + 330];
                if (c.R > 200 && c.G < 170) pinkRows++;
            }
            Assert.InRange(pinkRows, 10, 70);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void ALevelsLookGradesTheViewAndANeutralSceneSkipsThePass()
    {
        var dir = GameProcess.TempDirectory("postprocess");
        try
        {
            string[] level = { "--level", "2", "--seed", "1", "--frames", "20" };
            var plain = Shot(dir, "plain", false, level);
            var graded = Shot(dir, "graded", true, level);
            Assert.Contains("post-processed frames=0", plain.Stdout);
            var m = System.Text.RegularExpressions.Regex.Match(graded.Stdout, @"post-processed frames=(\d+)");
            Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= 18, graded.Stdout);   // the first frame may come before the theme is picked
            var h = plain.Pixels.Length / plain.W;
            var changed = Changed(plain.Pixels, graded.Pixels, plain.W, 0, 0, plain.W, h);
            Assert.True(changed > plain.Pixels.Length / 4, $"the night look changed only {changed} pixels");
            // Never a black screen: the graded view is about as bright as the plain one.
            static double Mean(Color32[] p) => p.Average(c => (c.R + c.G + c.B) / 3.0);
            Assert.InRange(Mean(graded.Pixels), Mean(plain.Pixels) * 0.6, Mean(plain.Pixels) * 1.5);

            // The sandbox places no volume: with the setting on, the pass never runs.
            var sandbox = Shot(dir, "sandbox", true, "--scene", Content.SandboxName, "--frames", "5");
            Assert.Contains("post-processed frames=0", sandbox.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }
}
