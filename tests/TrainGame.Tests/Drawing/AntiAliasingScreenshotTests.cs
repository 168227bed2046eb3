using Engine.Raylib;
using Engine.Rendering;
using Sandbox;

namespace TrainGame.Tests.Drawing;

[Collection(nameof(AntiAliasingScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class AntiAliasingScreenshotTests
{
    [DisplayFact]
    public void FxaaIsOnByDefaultSoftensEdgesAndLeavesTheRestOfTheViewInPlace()
    {
        var dir = GameProcess.TempDirectory("fxaa");
        try
        {
            // Null: a settings file that does not mention the filter, as a new player's.
            Color32[] Shot(bool? fxaa)
            {
                var png = Path.Combine(dir, $"crowd-{fxaa}.png");
                var settings = GameProcess.SettingsFile(dir, fxaa: fxaa ?? false, name: $"settings-{fxaa}.json");
                if (fxaa == null) File.WriteAllText(settings, File.ReadAllText(settings).Replace(",\"graphics.fxaa\":0", ""));
                var run = GameProcess.Run(new[]
                {
                    "--scene", CrowdScene.Name, "--frames", "1", "--screenshot", png, "--settings", settings,
                });
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
                return Images.Read(png, out _, out _) ?? throw new InvalidOperationException($"no screenshot at {png}");
            }
            var off = Shot(false);
            var on = Shot(true);
            Assert.Equal(off.Length, on.Length);
            int same = 0, softened = 0;
            for (var i = 0; i < on.Length; i++)
            {
                var d = Math.Max(Math.Abs(on[i].R - off[i].R), Math.Max(Math.Abs(on[i].G - off[i].G), Math.Abs(on[i].B - off[i].B)));
                if (d <= 4) same++;
                else softened++;
            }
            // A view drawn upside down, shifted or blurred all over would change most pixels; a filter that
            // never ran would change none. The crowd's hundreds of figure outlines lie in between.
            Assert.True(same > on.Length * 9 / 10, $"only {same} of {on.Length} pixels kept: the filtered view is not the drawn one");
            Assert.True(softened > on.Length / 400, $"only {softened} pixels changed: no edge was smoothed");
            Assert.Equal(on, Shot(null));
        }
        finally { Directory.Delete(dir, true); }
    }
}
