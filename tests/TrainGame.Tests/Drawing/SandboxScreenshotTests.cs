/*
 * Renders the sandbox scene once in a child process and lets several tests sample pixels of the
 * one screenshot. The fixture's constructor does the run and stores the result; xUnit hands that
 * instance to each test and disposes it after the last. To know where to look, tests load the same
 * scene in their own process, take an object's position and project it through the scene's camera.
 * Each test first calls RanAndSaved, so a failed run is reported before any pixel is read.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>Draws the sandbox once in a real window and reads the screenshot back.</summary>
public sealed class SandboxShot : IDisposable
{
    public const int Width = 540, Height = 960;

    public SandboxShot()
    {
        // Without a display nothing is run: Run and Pixels stay null and Directory stays empty,
        // which Dispose relies on.
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("sandbox");
        Png = Path.Combine(Directory, "shot.png");
        Run = GameProcess.Run(new[]
        {
            "--scene", Content.SandboxName, "--frames", "20", "--window", $"{Width}x{Height}",
            "--screenshot", Png, "--settings", GameProcess.SettingsFile(Directory),
        });
        // The size comes from the image itself, so it can be compared with the requested window
        // size later.
        Pixels = Images.Read(Png, out ImageWidth, out ImageHeight);
    }

    public string Directory { get; } = "";
    public string Png { get; } = "";
    public GameProcess.Result? Run { get; }
    public Color32[]? Pixels { get; }
    public readonly int ImageWidth, ImageHeight;

    /// <summary>
    /// Pixels are stored row by row from the top, so (270, 5) in a 540 wide image is index 5 * 540
    /// + 270 = 2970.
    /// </summary>
    public Color32 At(int x, int y) => Pixels![y * ImageWidth + x];

    /// <summary>Where a world point of the sandbox lands in the screenshot, from the scene's own camera.</summary>
    public static (int X, int Y) Project(Vector3 world)
    {
        // Loading a scene changes the engine's static state, so it is reset before and again in
        // the finally block.
        EngineLoop.Reset();
        try
        {
            Content.Setup();
            SceneManager.LoadNow(Content.NamedScene(Content.SandboxName)!);
            var cam = Camera.Main!;
            // Vectors are rows here, so the view matrix comes first in the product. The aspect
            // ratio must be that of the window used for the screenshot.
            var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * cam.ProjectionMatrix((float)Width / Height));
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            // Maps -1..1 to pixels and flips y, because image rows grow downward: (0, 0) gives
            // (270, 480), and y = 1 gives row 0. A point outside the view gives coordinates
            // outside the image.
            return ((int)((ndc.X * 0.5f + 0.5f) * Width), (int)((0.5f - ndc.Y * 0.5f) * Height));
        }
        finally { EngineLoop.Reset(); }
    }

    public static Vector3 PositionOf(string name)
    {
        EngineLoop.Reset();
        try
        {
            Content.Setup();
            SceneManager.LoadNow(Content.NamedScene(Content.SandboxName)!);
            return SceneObject.Find(name)!.Transform.Position;
        }
        finally { EngineLoop.Reset(); }
    }

    public void Dispose()
    {
        // The property named Directory hides the System.IO class, hence the full name. The length
        // check skips the case where no run was made.
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

public class SandboxScreenshotTests : IClassFixture<SandboxShot>
{
    readonly SandboxShot shot;

    public SandboxScreenshotTests(SandboxShot shot) => this.shot = shot;

    void RanAndSaved()
    {
        // The exit code comes first so that a crash shows the child's stderr instead of a missing
        // image.
        Assert.True(shot.Run!.ExitCode == 0, $"exit {shot.Run.ExitCode}: {shot.Run.Stderr}");
        Assert.Contains("result: level=0 outcome=running", shot.Run.Stdout);
        Assert.NotNull(shot.Pixels);
        Assert.Equal((SandboxShot.Width, SandboxShot.Height), (shot.ImageWidth, shot.ImageHeight));
    }

    [DisplayFact]
    public void TopOfTheFrameIsTheSkyGradient()
    {
        RanAndSaved();
        // Blue at the top, paler toward the horizon, the same across a row.
        var top = shot.At(270, 5);
        var lower = shot.At(270, 180);
        Assert.True(top.B > top.R + 60, $"top {top.R},{top.G},{top.B} is not sky blue");
        Assert.True(lower.R > top.R + 30 && lower.G > top.G + 20, $"no gradient: top {top.R},{top.G},{top.B}, lower {lower.R},{lower.G},{lower.B}");
        var left = shot.At(20, 5);
        // Only blue is compared, with 6 levels of slack between the left side and the middle of
        // row 5.
        Assert.InRange(left.B - top.B, -6, 6);
    }

    [DisplayFact]
    public void RedBlockIsLitRedWhereItStands()
    {
        RanAndSaved();
        // Two separate loads of the scene: one for the position, one for the camera.
        var (x, y) = SandboxShot.Project(SandboxShot.PositionOf("Red Block"));
        var c = shot.At(x, y);
        Assert.True(c.R > 150 && c.G < 90 && c.B < 90, $"pixel at {x},{y} is {c.R},{c.G},{c.B}, not the red block");
        // Lit: its faces differ in brightness (the light comes from one side).
        var left = shot.At(x - 25, y + 25);
        var top = shot.At(x, y - 60);
        Assert.NotEqual(left.R, top.R);
    }

    [DisplayFact]
    public void LabelPixelsArePresent()
    {
        RanAndSaved();
        var (x, y) = SandboxShot.Project(SandboxShot.PositionOf("Label"));
        // About 3,300 with the label drawn, about 230 without it (bright lit faces behind).
        var white = 0;
        // The window is 281 by 41 pixels, 11,521 in all, and must lie inside the image since At
        // does not check bounds. The threshold of 1500 falls between the counts with and without
        // the label.
        for (var yy = y - 20; yy <= y + 20; yy++)
            for (var xx = x - 140; xx <= x + 140; xx++)
            {
                var c = shot.At(xx, yy);
                if (c.R > 248 && c.G > 248 && c.B > 248) white++;
            }
        Assert.True(white > 1500, $"only {white} white text pixels around the label at {x},{y}");
    }

    [DisplayFact]
    public void ScreenWidgetsAreDrawnOverTheView()
    {
        RanAndSaved();
        // The progress bar: 800 x 56 reference units at the top, drawn at half scale; its fill covers 60%.
        var filled = shot.At(150, 44);
        var empty = shot.At(420, 44);
        // At half scale the bar is 400 px wide and its fill 240 px. The two samples are 270 px
        // apart, so they cannot both fall on the fill.
        Assert.True(filled.R > 230 && filled.G > 190 && filled.B < 100, $"fill is {filled.R},{filled.G},{filled.B}");
        Assert.True(empty.R < 140 && empty.B > empty.R, $"empty part is {empty.R},{empty.G},{empty.B}");
    }
}
