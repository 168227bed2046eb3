using Engine.Raylib;
using Engine.Rendering;

namespace TrainGame.Tests.Drawing;

/// <summary>The small components' sandbox drawn in a window: the pines of the row, the balloon and the windmill's blade are on screen.</summary>
public sealed class ComponentsScreenshotTests
{
    static int Count(Color32[] px, string hex, int tolerance)
    {
        var w = Color.FromHex(hex).ToColor32();
        var n = 0;
        foreach (var c in px)
            if (Math.Abs(w.R - c.R) <= tolerance && Math.Abs(w.G - c.G) <= tolerance && Math.Abs(w.B - c.B) <= tolerance) n++;
        return n;
    }

    [DisplayFact]
    public void ThePropsOfTheComponentsSandboxAreDrawn()
    {
        var dir = GameProcess.TempDirectory("componentsshot");
        try
        {
            var png = Path.Combine(dir, "components.png");
            var run = GameProcess.Run(new[] { "--scene", "components", "--window", "540x960", "--frames", "200", "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
            Assert.True(run.ExitCode == 0, run.Stderr);
            var px = Images.Read(png, out _, out _)!;
            // Lit, so each colour spreads over a range: generous tolerances, and counts well above noise.
            Assert.True(Count(px, "#4ECDC4", 45) > 1500, "the balloon and the pads' teal rings");
            Assert.True(Count(px, "#2F7A55", 45) > 3000, "the row of pines");
            Assert.True(Count(px, "#D9D9D9", 25) > 300, "the windmill's blade");
        }
        finally { Directory.Delete(dir, true); }
    }
}
