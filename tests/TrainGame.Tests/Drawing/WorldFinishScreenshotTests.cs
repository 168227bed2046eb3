using Engine.Raylib;
using Engine.Rendering;

namespace TrainGame.Tests.Drawing;

/// <summary>The sandbox in both orientations: the world fades into the sky, and text over the scene stays readable.</summary>
[Collection(nameof(WorldFinishScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class WorldFinishScreenshotTests
{
    sealed record Shot(int Width, int Height, Color32[] Pixels)
    {
        public Color32 At(int x, int y) => Pixels[y * Width + x];
    }

    static Shot Take(string dir, int width, int height)
    {
        var png = Path.Combine(dir, $"sandbox-{width}x{height}.png");
        var run = GameProcess.Run(new[]
        {
            "--scene", Content.SandboxName, "--frames", "20", "--window", $"{width}x{height}",
            "--screenshot", png, "--settings", GameProcess.SettingsFile(dir, name: $"settings-{width}.json"),
        });
        Assert.True(run.ExitCode == 0, $"{width}x{height}: exit {run.ExitCode}: {run.Stderr}");
        var pixels = Images.Read(png, out var w, out var h) ?? throw new InvalidOperationException($"no screenshot at {png}");
        Assert.Equal((width, height), (w, h));
        return new Shot(w, h, pixels);
    }

    static int Jump(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [DisplayFact]
    public void TheGroundFadesIntoTheSkyWithNoLineOrEdgeInEitherOrientation()
    {
        var dir = GameProcess.TempDirectory("finish");
        try
        {
            // Columns at the frame's sides, from under the HUD down past the horizon, clear of the sandbox's models.
            foreach (var (width, height, fromRow, toRow, columns) in new[] { (540, 960, 120, 420, new[] { 4 }), (960, 540, 70, 300, new[] { 4, 955 }) })
            {
                var shot = Take(dir, width, height);
                foreach (var x in columns)
                {
                    var worst = 0;
                    var at = 0;
                    for (var y = fromRow + 1; y <= toRow; y++)
                    {
                        var j = Jump(shot.At(x, y - 1), shot.At(x, y));
                        if (j > worst) (worst, at) = (j, y);
                    }
                    var top = shot.At(x, fromRow);
                    var bottom = shot.At(x, toRow);
                    Assert.True(top.B > top.G && top.B > top.R + 20, $"{width}x{height} x={x}: {top.R},{top.G},{top.B} at row {fromRow} is not sky");
                    Assert.True(bottom.G > bottom.B + 40 && bottom.G > bottom.R, $"{width}x{height} x={x}: {bottom.R},{bottom.G},{bottom.B} at row {toRow} is not ground");
                    // A fog that is not the sky's colour, or the ground plane's end, shows as one step of many levels.
                    Assert.True(worst <= 8, $"{width}x{height} x={x}: a step of {worst} levels at row {at}: a line between ground and sky");
                }
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void TitleTextOverTheSceneHasADarkEdge()
    {
        var dir = GameProcess.TempDirectory("finish-text");
        try
        {
            var shot = Take(dir, 960, 540);
            // "LEVEL 1", centred under the progress bar, over the light sky.
            int white = 0, dark = 0;
            for (var y = 60; y < 120; y++)
                for (var x = 380; x < 580; x++)
                {
                    var c = shot.At(x, y);
                    if (c.R > 235 && c.G > 235 && c.B > 235) white++;
                    else if (c.R + c.G + c.B < 3 * 110) dark++;
                }
            Assert.True(white > 300, $"only {white} white pixels where the title is");
            // The sky there is light: dark pixels come only from the outline or shadow around the letters.
            Assert.True(dark > white / 4, $"{dark} dark pixels around {white} white ones: the title has no outline or shadow");
        }
        finally { Directory.Delete(dir, true); }
    }
}
