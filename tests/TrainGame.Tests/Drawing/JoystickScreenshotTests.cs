using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;

namespace TrainGame.Tests.Drawing;

/// <summary>The joystick sandbox drawn in a window with the stick pushed up and right: the stick and a rounded pill on screen.</summary>
[Collection(nameof(JoystickScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public sealed class JoystickScreenshotTests
{
    static string ScenePath => Path.Combine(Content.Root, "Scenes", "Sandbox", "Joystick.scene.json");

    static bool Near(Color32 c, string hex, int tolerance)
    {
        var w = Color.FromHex(hex).ToColor32();
        return Math.Abs(w.R - c.R) <= tolerance && Math.Abs(w.G - c.G) <= tolerance && Math.Abs(w.B - c.B) <= tolerance;
    }

    [DisplayFact]
    public void TheSticksBaseAndKnobAndAPillsRoundEndsAreDrawn()
    {
        var dir = GameProcess.TempDirectory("stickshot");
        try
        {
            // Press at (270, 760), then drag 100 px right and 60 px up over 20 frames, and hold there.
            var start = new Vector2(270, 760);
            var end = new Vector2(370, 700);
            var replay = Path.Combine(dir, "stick.input");
            using (var rec = new InputRecorder(replay, GameHost.RecordingProgram, 1))
            {
                for (var f = 1; f <= 60; f++)
                {
                    var t = Math.Clamp((f - 6) / 20f, 0f, 1f);
                    rec.Write(new InputFrame { DeltaTime = 1f / 60f, Pointer = Vector2.Lerp(start, end, t), PointerHeld = f >= 6, ScreenSize = new Vector2(540, 960) });
                }
            }
            var png = Path.Combine(dir, "stick.png");
            var run = GameProcess.Run(new[] { "--scene", ScenePath, "--window", "540x960", "--frames", "60", "--replay", replay, "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
            Assert.True(run.ExitCode == 0, run.Stderr);
            var px = Images.Read(png, out var w, out _)!;
            Color32 At(Vector2 p) => px[(int)p.Y * w + (int)p.X];

            var ground = At(new Vector2(60, 900));
            // The knob sits under the finger; the base (radius 150 canvas units, 75 px here) trails it.
            var toFinger = Vector2.Normalize(end - start);
            var baseCentre = end - toFinger * 75f;
            var knob = At(end);
            Assert.True(knob.R > 220 && knob.G > 220 && knob.B > 220, $"knob under the finger: {knob.R},{knob.G},{knob.B}");
            var under = At(baseCentre - toFinger * 40f);
            Assert.True(under.G < ground.G - 25, $"the base darkens the ground behind the knob: {under.G} vs {ground.G}");
            var beyond = At(end + toFinger * 60f);
            Assert.True(Math.Abs(beyond.G - ground.G) < 8, $"nothing beyond the knob: {beyond.G} vs {ground.G}");

            // The pill (760x160 canvas units, 120 from the top, corner radius 80) at half scale: x 80..460, y 60..140.
            Assert.True(Near(At(new Vector2(83, 100)), "#2D3142", 12), "the pill reaches its rounded end at mid height");
            Assert.False(Near(At(new Vector2(84, 64)), "#2D3142", 40), "the pill's corner is cut away");
            Assert.True(Near(At(new Vector2(270, 64)), "#2D3142", 12), "the pill's straight top edge is full");
        }
        finally { Directory.Delete(dir, true); }
    }
}
