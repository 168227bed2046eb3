using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;

namespace TrainGame.Tests.Drawing;

/// <summary>
/// The input sandbox played from a recording: a stick drag walks the figure right, a press of the right
/// axis hops the gold block one step, and a press held at the end shows the finger cursor on the point.
/// </summary>
public sealed class InputSandboxScreenshotTests
{
    const int Frames = 75;
    static readonly Vector2 Press = new(300, 420);

    static string Shoot(string dir, string name, bool play)
    {
        var replay = Path.Combine(dir, name + ".input");
        using (var rec = new InputRecorder(replay, GameHost.RecordingProgram, 1))
        {
            for (var f = 1; f <= Frames; f++)
            {
                var frame = new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 760), ScreenSize = new Vector2(540, 960) };
                if (play && f is >= 6 and <= 40)
                {
                    frame.PointerHeld = true;
                    frame.Pointer = new Vector2(270 + 100 * Math.Clamp((f - 6) / 10f, 0f, 1f), 760);
                }
                if (play && f is >= 44 and <= 48) frame.Horizontal = 1f;
                if (play && f >= 70) { frame.PointerHeld = true; frame.Pointer = Press; }
                rec.Write(frame);
            }
        }
        var png = Path.Combine(dir, name + ".png");
        var run = GameProcess.Run(new[] { "--scene", "input", "--window", "540x960", "--frames", $"{Frames}", "--replay", replay, "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
        Assert.True(run.ExitCode == 0, run.Stderr);
        return png;
    }

    // The mean x of the pixels that match, or NaN.
    static float CentreX(Color32[] px, int w, Func<Color32, bool> match)
    {
        double sum = 0;
        var n = 0;
        for (var i = 0; i < px.Length; i++)
            if (match(px[i])) { sum += i % w; n++; }
        return n == 0 ? float.NaN : (float)(sum / n);
    }

    static bool Gold(Color32 c) => c.R > 200 && c.G > 170 && c.B < 90;
    static bool Coral(Color32 c) => c.R > 200 && c.G is > 70 and < 150 && c.B is > 70 and < 150;

    [DisplayFact]
    public void TheStickWalksTheSwipeHopsAndTheFingerShowsThePress()
    {
        var dir = GameProcess.TempDirectory("inputshot");
        try
        {
            var still = Images.Read(Shoot(dir, "still", play: false), out var w, out _)!;
            var played = Images.Read(Shoot(dir, "played", play: true), out _, out _)!;

            Assert.True(CentreX(played, w, Coral) > CentreX(still, w, Coral) + 40, "the stick walked the figure right");
            Assert.True(CentreX(played, w, Gold) > CentreX(still, w, Gold) + 20, "the swipe hopped the block right");

            // The finger is pressed onto the point: white just below the tip, and nothing of it without a press.
            var finger = played[(int)(Press.Y + 30) * w + (int)Press.X];
            Assert.True(finger.R > 230 && finger.G > 230 && finger.B > 230, $"finger under the press: {finger.R},{finger.G},{finger.B}");
            var bare = still[(int)(Press.Y + 30) * w + (int)Press.X];
            Assert.False(bare.R > 230 && bare.G > 230 && bare.B > 230, "no finger without a press");
        }
        finally { Directory.Delete(dir, true); }
    }
}
