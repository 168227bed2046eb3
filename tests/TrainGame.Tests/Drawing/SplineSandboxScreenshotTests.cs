using Engine.Raylib;
using Engine.Rendering;

namespace TrainGame.Tests.Drawing;

/// <summary>Draws the spline sandbox in a real window at two moments and reads the screenshots back.</summary>
[Collection(nameof(SplineSandboxScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class SplineSandboxScreenshotTests
{
    static readonly string ScenePath = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "SplineSandbox.scene.json");

    static Color32[] Shoot(string dir, int frames, out int width)
    {
        var png = Path.Combine(dir, $"shot{frames}.png");
        var run = GameProcess.Run(new[]
        {
            "--scene", ScenePath, "--frames", frames.ToString(), "--window", "540x960",
            "--screenshot", png, "--settings", GameProcess.SettingsFile(dir),
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return Images.Read(png, out width, out _) ?? throw new InvalidOperationException($"no screenshot at {png}");
    }

    // Pixel classes by colour: the road's grey surface, the box's yellow, the chain's orange-red.
    static bool Road(Color32 c) => Math.Abs(c.R - c.G) < 20 && c.B > c.R + 5 && c.R is > 90 and < 190;
    static bool Box(Color32 c) => c.R > 200 && c.G > 170 && c.B < 90;
    static bool Chain(Color32 c) => c.R > 170 && c.G is > 50 and < 130 && c.B < 110;

    static (int Count, float X, float Y, int MinX, int MaxX) Find(Color32[] px, int width, Func<Color32, bool> test)
    {
        int n = 0, minX = int.MaxValue, maxX = int.MinValue;
        double sx = 0, sy = 0;
        for (var i = 0; i < px.Length; i++)
        {
            if (!test(px[i])) continue;
            var x = i % width;
            n++; sx += x; sy += i / width;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
        }
        return (n, n == 0 ? 0 : (float)(sx / n), n == 0 ? 0 : (float)(sy / n), minX, maxX);
    }

    [DisplayFact]
    public void ShowsTheRoadTheMovingBoxAndTheBentChain()
    {
        var dir = GameProcess.TempDirectory("spline-sandbox");
        try
        {
            var early = Shoot(dir, 20, out var w);
            // A run given --frames steps a fixed 1/60 s a frame however long drawing takes: at 6 units a second the
            // box is 2 units up the 75-unit road at frame 20 and 9 units at frame 90, on a fast or a busy machine.
            var late = Shoot(dir, 90, out _);

            var road = Find(early, w, Road);
            Assert.True(road.Count > 540 * 960 / 6, $"only {road.Count} road pixels");

            var chain = Find(early, w, Chain);
            Assert.True(chain.Count > 1500, $"only {chain.Count} chain pixels");
            Assert.True(chain.MaxX - chain.MinX > 60, $"chain spans {chain.MinX}..{chain.MaxX}: not bent sideways");

            var box0 = Find(early, w, Box);
            var box1 = Find(late, w, Box);
            Assert.True(box0.Count > 500 && box1.Count > 500, $"box pixels {box0.Count}, {box1.Count}");
            // The follower carried it up the road (away from the camera) between the two shots.
            Assert.True(box1.Y < box0.Y - 30, $"box at y {box0.Y} then {box1.Y}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
