/*
 * Checks the HUD by running the game in child processes at two window sizes and three frames, then
 * sampling colours from the six screenshots. The fixture takes the shots once, in its constructor,
 * and the test class picks from them by frame. To know where to sample, each test has the same
 * scene replayed headless in the test process to the same frame and reads the widgets' rectangles
 * from it. The two runs must therefore agree on scene, window size and frame, or the samples land
 * on the wrong widget.
 */
using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Ui;
using Game.Hud;

namespace TrainGame.Tests.Drawing;

/// <summary>The HUD sandbox drawn in a portrait and a landscape window: in play, and on the win screen with three and with two stars.</summary>
public sealed class HudShots : IDisposable
{
    public static string ScenePath => Path.Combine(Content.Root, "Scenes", "Sandbox", "HudSandbox.scene.json");

    /// <summary>
    /// The tests use these both to select shots and to decide what to expect, so each must stay
    /// inside its phase of the scene's timeline.
    /// </summary>
    public const int PlayFrame = 170, ThreeStarFrame = 300, TwoStarFrame = 390;

    /// <summary>
    /// Pixels is null and ImageWidth 0 when the run wrote no screenshot, so check Run.ExitCode
    /// before calling At.
    /// </summary>
    public sealed record Shot(int Width, int Height, int Frame, GameProcess.Result Run, Color32[]? Pixels, int ImageWidth)
    {
        /// <summary>
        /// Rows run from the top and fractions are cut off: in an image 540 wide, (270.5, 100.9)
        /// reads index 100 * 540 + 270 = 54270. An x past the right edge would read from the next
        /// row.
        /// </summary>
        public Color32 At(Vector2 p) => Pixels![(int)p.Y * ImageWidth + (int)p.X];
    }

    public HudShots()
    {
        // Leaves Directory and Shots empty, so Dispose has nothing to delete.
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("hudshot");
        var settings = GameProcess.SettingsFile(Directory);
        var runs = new List<(int W, int H, int Frame)>();
        foreach (var (w, h) in new[] { (540, 960), (960, 540) })
            foreach (var frame in new[] { PlayFrame, ThreeStarFrame, TwoStarFrame })
                runs.Add((w, h, frame));
        // One window at a time: windows of one display may overlap, and a covered window's pixels are not its own.
        var shots = new Shot[runs.Count];
        for (var i = 0; i < runs.Count; i++)
        {
            var (w, h, frame) = runs[i];
            var png = Path.Combine(Directory, $"hud-{w}x{h}-{frame}.png");
            var run = GameProcess.Run(new[]
            {
                "--scene", ScenePath, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--window", $"{w}x{h}", "--screenshot", png, "--settings", settings,
            });
            Color32[]? pixels = null;
            var iw = 0;
            // A missing screenshot does not throw here; the run is kept so that a test can report
            // its exit code and stderr.
            if (File.Exists(png)) pixels = Images.Read(png, out iw, out _);
            shots[i] = new Shot(w, h, frame, run, pixels, iw);
        }
        Shots.AddRange(shots);
    }

    /// <summary>
    /// Hides System.IO.Directory inside this class, which is why Dispose spells out the full name.
    /// </summary>
    public string Directory { get; } = "";
    public List<Shot> Shots { get; } = new();

    /// <summary>Window-pixel rects (top-left origin) of the named widgets at a window size and frame, from the same timeline run headless.</summary>
    public static Dictionary<string, (Vector2 Min, Vector2 Max)> Rects(int w, int h, int frame, params string[] names)
    {
        // The engine's state is static: it is reset before the run so nothing earlier leaks in,
        // and again in the finally so that a failed lookup leaves nothing behind.
        EngineLoop.Reset();
        try
        {
            EngineLoop.IsPlaying = true;
            PlayerInput.Source = new ScriptedInput(new Vector2(w, h));
            Content.Setup();
            SceneManager.LoadNow(new BuildEntry("HudSandbox", ScenePath));
            EngineLoop.RunFrames(frame);
            var card = SceneManager.FindObjectOfType<CardUI>();
            var found = new Dictionary<string, (Vector2, Vector2)>();
            Span<Vector3> c = stackalloc Vector3[4];
            foreach (var name in names)
            {
                // Stars are reached through the card by their digit, so "star1" becomes index 0;
                // other names are looked up as scene objects.
                var rt = name.StartsWith("star", StringComparison.Ordinal)
                    ? card!.stars[name[4] - '1'].starCore!.Owner.GetComponent<RectTransform>()!
                    : SceneManager.FindObject(name)!.GetComponent<RectTransform>()!;
                rt.GetWorldCorners(c);
                // Taking the minimum and maximum over all four corners gives an upright box even
                // if the widget is turned or the y axis flips between world and screen.
                Vector2 a = Canvas.WorldToScreen(c[0]), b = Canvas.WorldToScreen(c[2]), d = Canvas.WorldToScreen(c[1]), e = Canvas.WorldToScreen(c[3]);
                found[name] = (Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)));
            }
            return found;
        }
        finally { EngineLoop.Reset(); }
    }

    public void Dispose()
    {
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

public class HudScreenshotTests : IClassFixture<HudShots>
{
    readonly HudShots shots;

    public HudScreenshotTests(HudShots shots) => this.shots = shots;

    static bool Near(string hex, Color32 c, int tolerance = 14)
    {
        // Each channel must be within the tolerance by itself, and alpha is ignored. With 14,
        // #FFD23F accepts red from 241, green 196 to 224 and blue 49 to 77.
        var want = Color.FromHex(hex).ToColor32();
        return Math.Abs(want.R - c.R) <= tolerance && Math.Abs(want.G - c.G) <= tolerance && Math.Abs(want.B - c.B) <= tolerance;
    }

    static string Show(Color32 c) => $"{c.R},{c.G},{c.B}";

    /// <summary>Star gold, or gold under the white band that sweeps over a star as it lands.</summary>
    static bool Gold(Color32 c)
    {
        if (Near("#FFD23F", c)) return true;
        var gold = Color.FromHex("#FFD23F").ToColor32();
        // Blue, gold's lowest channel, tells how much white is mixed in, and red and green must
        // then fit the same mix. Blue 159 gives t = 96 / 192 = 0.5, so green should be near 232.
        // The empty slot #D5DCE8 gives t of about 0.88 but fails on red, 213 against 255.
        var t = (c.B - gold.B) / (255f - gold.B);
        if (t is < 0f or > 1f) return false;
        return Math.Abs(c.R - (gold.R + t * (255 - gold.R))) <= 14 && Math.Abs(c.G - (gold.G + t * (255 - gold.G))) <= 14;
    }

    static Vector2 Centre((Vector2 Min, Vector2 Max) r) => (r.Min + r.Max) * 0.5f;

    [DisplayFact]
    public void TheEarnedStarsShowGoldAndTheRestStayEmptySlots()
    {
        foreach (var s in shots.Shots.Where(s => s.Frame != HudShots.PlayFrame))
        {
            var at = $"{s.Width}x{s.Height} frame {s.Frame}";
            Assert.True(s.Run.ExitCode == 0, $"{at}: exit {s.Run.ExitCode}: {s.Run.Stderr}");
            var r = HudShots.Rects(s.Width, s.Height, s.Frame, "star1", "star2", "star3", "Score");
            var earned = s.Frame == HudShots.ThreeStarFrame ? 3 : 2;
            for (var i = 1; i <= 3; i++)
            {
                var c = s.At(Centre(r["star" + i]));
                if (i <= earned) Assert.True(Gold(c), $"{at}: star {i} centre is {Show(c)}, not gold");
                else Assert.True(Near("#D5DCE8", c), $"{at}: star {i} centre is {Show(c)}, not an empty slot");
            }
            // The score is dark text on the white card.
            var score = r["Score"];
            // Counted over the whole rectangle, since no single point is certain to hit a stroke
            // of the digits.
            var dark = 0;
            for (var y = (int)score.Min.Y; y < (int)score.Max.Y; y++)
                for (var x = (int)score.Min.X; x < (int)score.Max.X; x++)
                    if (Near("#2D3142", s.At(new Vector2(x, y)), 30)) dark++;
            Assert.True(dark > 150, $"{at}: only {dark} dark pixels where the score is written");
        }
    }

    [DisplayFact]
    public void StarEdgesAreSharpAtBothOrientations()
    {
        foreach (var s in shots.Shots.Where(s => s.Frame == HudShots.ThreeStarFrame))
        {
            var at = $"{s.Width}x{s.Height}";
            var star = HudShots.Rects(s.Width, s.Height, s.Frame, "star2")["star2"];
            // Along the row through the star's centre, from the gold inside out to the band around it: the row meets
            // the outline at a slant, so a one-pixel soft edge spans a couple of pixels; a texture stretched from a
            // smaller one would smear five or more.
            var y = (int)Centre(star).Y;
            // Walking left from the centre, lastEdge is overwritten until the band is met, so it
            // ends as the outermost outline pixel. The band counts only after an outline was seen.
            // Blended pixels match neither colour and widen the gap: outline at 200 and band at
            // 198 gives 2 and passes, band at 196 fails.
            int lastEdge = -1, band = -1;
            for (var x = (int)Centre(star).X; x > (int)star.Min.X - 8; x--)
            {
                var c = s.At(new Vector2(x, y));
                if (Near("#E09F00", c, 24)) lastEdge = x;
                else if (lastEdge >= 0 && Near("#EEF2F8", c, 6)) { band = x; break; }
            }
            Assert.True(lastEdge >= 0 && band >= 0, $"{at}: no outline found across the star");
            Assert.True(lastEdge - band <= 3, $"{at}: {lastEdge - band} px from the outline to the band at x {band}");
        }
    }

    [DisplayFact]
    public void InPlayTheBarIsFilledUpToTheTrainMarker()
    {
        foreach (var s in shots.Shots.Where(s => s.Frame == HudShots.PlayFrame))
        {
            var at = $"{s.Width}x{s.Height}";
            Assert.True(s.Run.ExitCode == 0, $"{at}: exit {s.Run.ExitCode}: {s.Run.Stderr}");
            var r = HudShots.Rects(s.Width, s.Height, s.Frame, "Fill", "Train Marker");
            var fill = r["Fill"];
            var marker = r["Train Marker"];
            var y = Centre(fill).Y;
            // Halfway between the bar's start and the marker, clear of both edges: 40 and 240 give
            // 140. The sample on the right mirrors this, so it needs Fill's rectangle to reach
            // beyond the marker.
            var left = new Vector2(fill.Min.X + (marker.Min.X - fill.Min.X) * 0.5f, y);
            Assert.True(Near("#FFD23F", s.At(left), 40), $"{at}: bar left of the marker is {Show(s.At(left))}, not gold");
            var right = new Vector2(marker.Max.X + (fill.Max.X - marker.Max.X) * 0.5f, y);
            Assert.False(Near("#FFD23F", s.At(right), 60), $"{at}: bar right of the marker is gold already");
            // Sampled off centre, a fifth of the width in from the marker's left edge: 12 px left
            // of the centre for a marker 40 px wide.
            Assert.True(Near("#E8453C", s.At(new Vector2(Centre(marker).X - (marker.Max.X - marker.Min.X) * 0.3f, Centre(marker).Y)), 40),
                $"{at}: the train marker is not red");
        }
    }
}
