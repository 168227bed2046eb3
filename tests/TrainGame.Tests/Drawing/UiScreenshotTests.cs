/*
 * Compares the UI drawn by the real game with the layout computed in this process, at 540x960 and
 * 960x540. The fixture runs the game once per window size and keeps each screenshot with its
 * process result. For each widget a test asks ScreenRect for the rectangle at that size, picks a
 * point inside it as a fraction of its width and height, and checks the colour there. Expected
 * positions therefore follow the scene file and are not written into the tests.
 */
using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Ui;

namespace TrainGame.Tests.Drawing;

/// <summary>Draws the UI test scene in a portrait and a landscape window and reads the screenshots back.</summary>
public sealed class UiShots : IDisposable
{
    public static string ScenePath => Path.Combine(Content.Root, "Scenes", "Sandbox", "UiTest.scene.json");

    public sealed record Shot(int Width, int Height, GameProcess.Result Run, Color32[]? Pixels, int ImageWidth, int ImageHeight)
    {
        public Color32 At(Vector2 p) => Pixels![(int)p.Y * ImageWidth + (int)p.X];
    }

    public UiShots()
    {
        // With no display the list of shots stays empty, and a loop over it checks nothing.
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("uishot");
        foreach (var (w, h) in new[] { (540, 960), (960, 540) })
        {
            var png = Path.Combine(Directory, $"ui-{w}x{h}.png");
            var run = GameProcess.Run(new[]
            {
                "--scene", ScenePath, "--frames", "10", "--window", $"{w}x{h}",
                "--screenshot", png, "--settings", GameProcess.SettingsFile(Directory),
            });
            Color32[]? pixels = null;
            int iw = 0, ih = 0;
            // A run that failed may leave no image. Pixels then stays null and the size 0 by 0,
            // and the shot is still recorded so a test can report the exit code and stderr.
            if (File.Exists(png)) pixels = Images.Read(png, out iw, out ih);
            Shots.Add(new Shot(w, h, run, pixels, iw, ih));
        }
    }

    public string Directory { get; } = "";
    public List<Shot> Shots { get; } = new();

    /// <summary>Window-pixel corners (top-left origin) of a widget's rect at a window size: min and max.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(string name, int w, int h)
    {
        EngineLoop.Reset();
        try
        {
            // The input source carries the window size, so it is set before the scene loads and
            // the frame runs; otherwise the rectangle would not be computed for w by h.
            PlayerInput.Source = new ScriptedInput(new Vector2(w, h));
            Content.Setup();
            SceneManager.LoadNow(new BuildEntry("UiTest", ScenePath));
            // One frame is run before the corners are read, so they are taken from a scene that
            // has been stepped and not merely loaded.
            EngineLoop.RunFrames(1);
            Span<Vector3> c = stackalloc Vector3[4];
            SceneManager.FindObject(name)!.GetComponent<RectTransform>()!.GetWorldCorners(c);
            var a = Canvas.WorldToScreen(c[0]);
            var b = Canvas.WorldToScreen(c[2]);
            // Corners 0 and 2 are diagonally opposite. Taking the minimum and maximum per axis
            // gives top-left and bottom-right even where the y axis flips or the widget is turned.
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        finally { EngineLoop.Reset(); }
    }

    public void Dispose()
    {
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

public class UiScreenshotTests : IClassFixture<UiShots>
{
    readonly UiShots shots;

    public UiScreenshotTests(UiShots shots) => this.shots = shots;

    /// <summary>
    /// The tolerance applies to each channel separately: with 8, a red of 255 accepts 247 and up.
    /// </summary>
    static void Near(string hex, Color32 c, string what, int tolerance = 8)
    {
        var want = Color.FromHex(hex).ToColor32();
        Assert.True(Math.Abs(want.R - c.R) <= tolerance && Math.Abs(want.G - c.G) <= tolerance && Math.Abs(want.B - c.B) <= tolerance,
            $"{what}: expected about {hex}, got {c.R},{c.G},{c.B}");
    }

    /// <summary>
    /// Turns fractions into a pixel position: for a rect from (100, 200) to (300, 260), u = 0.08
    /// and v = 0.5 give (116, 230).
    /// </summary>
    static Vector2 Point((Vector2 Min, Vector2 Max) r, float u, float v) => r.Min + (r.Max - r.Min) * new Vector2(u, v);

    [DisplayFact]
    public void WidgetsAreDrawnWhereTheLayoutPutsThem()
    {
        foreach (var s in shots.Shots)
        {
            Assert.True(s.Run.ExitCode == 0, $"{s.Width}x{s.Height}: exit {s.Run.ExitCode}: {s.Run.Stderr}");
            // Checked before sampling, since the rectangles below are in window pixels and only
            // match an image of that size.
            Assert.Equal((s.Width, s.Height), (s.ImageWidth, s.ImageHeight));
            var at = $"{s.Width}x{s.Height}";

            // Screen y grows downward; v = 0 is the rect's top here.
            var button = UiShots.ScreenRect("RetryButton", s.Width, s.Height);
            // Sampled 8% in from the left edge, because the middle could hit the label's glyphs.
            Near("#FF5A5F", s.At(Point(button, 0.08f, 0.5f)), $"{at} button beside its label");
            var fill = UiShots.ScreenRect("Fill", s.Width, s.Height);
            Near("#4CD964", s.At(Point(fill, 0.05f, 0.5f)), $"{at} filled part of the bar");
            // Paired with the sample at 5%: together they show that the fill stops somewhere
            // between the two ends.
            Assert.True(s.At(Point(fill, 0.95f, 0.5f)).G < 60, $"{at} unfilled end of the bar is not dark");
            var radial = UiShots.ScreenRect("Radial", s.Width, s.Height);
            Near("#FFCC00", s.At(Point(radial, 0.85f, 0.85f)), $"{at} radial fill, lower right");
            Assert.True(s.At(Point(radial, 0.15f, 0.15f)).R < 80, $"{at} radial fill reaches the upper left");
            // White at half alpha over the camera's background #2B3A55.
            Near("#959CAA", s.At(Point(UiShots.ScreenRect("Group", s.Width, s.Height), 0.05f, 0.1f)), $"{at} canvas group at half alpha");
            // The star texture is white on clear: tinted gold where it covers, the background between its points.
            var star = UiShots.ScreenRect("Star1", s.Width, s.Height);
            Near("#FFCC00", s.At(Point(star, 0.5f, 0.5f)), $"{at} star centre");
            Near("#2B3A55", s.At(Point(star, 0.1f, 0.9f)), $"{at} star corner");
            Near("#5AC8FA", s.At(Point(UiShots.ScreenRect("BadgeLeft", s.Width, s.Height), 0.5f, 0.5f)), $"{at} bottom-left badge");
            Near("#AF52DE", s.At(Point(UiShots.ScreenRect("BadgeRight", s.Width, s.Height), 0.5f, 0.5f)), $"{at} turned badge");
        }
    }

    [DisplayFact]
    public void TextsAreDrawnInsideTheirPanels()
    {
        foreach (var s in shots.Shots)
        {
            var title = UiShots.ScreenRect("TitlePanel", s.Width, s.Height);
            // The bounds start inverted, so the first white pixel sets all four. If none is found
            // they stay that way, and the count check below fails before they are used.
            int white = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            // The loop stays a pixel or so inside the panel, which keeps its blended edges out of
            // the count.
            for (var y = (int)title.Min.Y + 1; y < (int)title.Max.Y - 1; y++)
                for (var x = (int)title.Min.X + 1; x < (int)title.Max.X - 1; x++)
                {
                    var c = s.At(new Vector2(x, y));
                    // All three channels must exceed 240, so the dimmer, blended edges of glyphs
                    // are left out of the count and the bounds.
                    if (c.R <= 240 || c.G <= 240 || c.B <= 240) continue;
                    white++;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            var at = $"{s.Width}x{s.Height}";
            Assert.True(white > 200, $"{at}: only {white} white pixels in the title panel");
            // Glyphs cover part of the box around them; a line drawn as solid blocks would fill it.
            var box = (x1 - x0 + 1) * (y1 - y0 + 1);
            // The box is the tight one around the white pixels, not the panel: 200 by 30 white
            // bounds give 6000, of which fewer than 3600 may be white.
            Assert.True(white < box * 0.6f, $"{at}: {white} of {box} pixels white around the title: drawn as blocks");
            // Centred in its panel.
            var mid = (x0 + x1) * 0.5f;
            // Four pixels of slack either way allow for uneven space beside the first and last
            // glyphs and for rounding to whole pixels.
            Assert.InRange(mid, (title.Min.X + title.Max.X) * 0.5f - 4, (title.Min.X + title.Max.X) * 0.5f + 4);
        }
    }
}
