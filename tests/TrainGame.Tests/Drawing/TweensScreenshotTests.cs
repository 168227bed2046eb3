using Engine.Rendering;
using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>The tweens sandbox drawn at two frames (and once at twice the size), read back from its screenshots.</summary>
public sealed class TweensShots : IDisposable
{
    public const int W = 540, H = 960;

    public TweensShots()
    {
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("tweens");
        Early = Shoot(20, W, H, out EarlyPixels);
        Late = Shoot(60, W, H, out LatePixels);
        // The largest portrait window the test display (1280 x 1024) holds, and a small one.
        Shoot(60, 576, 1024, out BigPixels);
        Shoot(60, 360, 640, out SmallPixels);
    }

    GameProcess.Result Shoot(int frames, int w, int h, out Color32[] pixels)
    {
        var png = Path.Combine(Directory, $"tweens-{frames}-{w}.png");
        var run = GameProcess.Run(new[]
        {
            "--scene", "tweens", "--frames", frames.ToString(), "--window", $"{w}x{h}", "--seed", "5",
            "--screenshot", png, "--settings", GameProcess.SettingsFile(Directory),
        });
        pixels = (File.Exists(png) ? Images.Read(png, out _, out _) : null) ?? Array.Empty<Color32>();
        return run;
    }

    public string Directory { get; } = "";
    public GameProcess.Result? Early { get; }
    public GameProcess.Result? Late { get; }
    public readonly Color32[] EarlyPixels = Array.Empty<Color32>();
    public readonly Color32[] LatePixels = Array.Empty<Color32>();
    public readonly Color32[] BigPixels = Array.Empty<Color32>();
    public readonly Color32[] SmallPixels = Array.Empty<Color32>();

    public void Dispose()
    {
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

public class TweensScreenshotTests : IClassFixture<TweensShots>
{
    const int W = TweensShots.W;
    readonly TweensShots shots;

    public TweensScreenshotTests(TweensShots shots) => this.shots = shots;

    static Color32 At(Color32[] p, int x, int y, int width = W) => p[y * width + x];

    static bool Near(Color32 c, int r, int g, int b, int tolerance = 30) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    void Ran()
    {
        Assert.True(shots.Early!.ExitCode == 0, $"exit {shots.Early.ExitCode}: {shots.Early.Stderr}");
        Assert.True(shots.Late!.ExitCode == 0, $"exit {shots.Late.ExitCode}: {shots.Late.Stderr}");
        Assert.Equal(W * TweensShots.H, shots.LatePixels.Length);
    }

    // Cell centres of the tray's 3 x 2 grid, in pixels of the 540 x 960 window.
    [DisplayTheory]
    [InlineData("rectangle", 110, 736, 0x2E, 0xC2, 0x7E)]
    [InlineData("triangle", 262, 750, 0xFF, 0x8C, 0x42)]
    [InlineData("hexagon", 110, 864, 0xFF, 0x6B, 0x6B)]
    [InlineData("star", 270, 880, 0xFF, 0xD2, 0x3F)]
    [InlineData("tray", 200, 800, 0x3A, 0x50, 0x50)]
    public void Each_shaped_image_paints_its_colour_in_its_cell(string what, int x, int y, int r, int g, int b)
    {
        Ran();
        var c = At(shots.LatePixels, x, y);
        Assert.True(Near(c, r, g, b, 40), $"{what} at ({x}, {y}) is {c}");
    }

    [DisplayFact]
    public void Edges_are_a_pixel_soft_at_both_sizes()
    {
        Ran();
        // Across the circle's rim the colour changes from the ring to the tray within about two pixels at three window
        // sizes: the field is drawn at the window's pixels, not a picture scaled.
        Assert.Equal(576 * 1024, shots.BigPixels.Length);
        Assert.Equal(360 * 640, shots.SmallPixels.Length);
        Assert.InRange(RimRamp(shots.LatePixels, W, TweensShots.H), 1, 3);
        Assert.InRange(RimRamp(shots.BigPixels, 576, 1024), 1, 3);
        Assert.InRange(RimRamp(shots.SmallPixels, 360, 640), 1, 3);
    }

    // The circle sits at (860, 192) of the 1080 x 1920 reference, radius 105; the canvas fits the reference by width here.
    static int RimRamp(Color32[] p, int width, int height)
    {
        var s = width / 1080f;
        var y = (int)MathF.Round(height - 192f * s);
        var rim = (int)MathF.Round((860f + 105f) * s);
        var n = 0;
        for (var x = rim - 12; x < Math.Min(rim + 12, width); x++)
        {
            var c = At(p, x, y, width);
            if (c.R > 0x60 && c.R < 0xF0) n++;
        }
        return n;
    }

    [DisplayFact]
    public void The_sprite_tints_and_the_body_slides_between_frames()
    {
        Ran();
        var early = At(shots.EarlyPixels, 467, 180);
        var late = At(shots.LatePixels, 467, 180);
        Assert.True(late.B > early.B + 60, $"sprite {early} then {late}");
        static double BlueX(Color32[] p)
        {
            double sum = 0; var n = 0;
            for (var y = 480; y < 580; y++)
                for (var x = 0; x < W; x++)
                {
                    var c = At(p, x, y);
                    if (c.B > 200 && c.R < 110 && c.G < 150) { sum += x; n++; }
                }
            Assert.True(n > 200, $"{n} pixels of the blue body");
            return sum / n;
        }
        Assert.True(BlueX(shots.LatePixels) > BlueX(shots.EarlyPixels) + 50);
    }
}
