/*
 * Runs the crowd scene for seven frames with a strip of 2:2 and checks the files left behind:
 * numbered pictures for frames 2, 4 and 6, and the plain name for the last frame.
 */
using Sandbox;

namespace TrainGame.Tests.Drawing;

public class StripScreenshotTests
{
    [DisplayFact]
    public void AStripKeepsEveryStepthFrameBesideTheLastOne()
    {
        var dir = GameProcess.TempDirectory("strip");
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = GameProcess.Run(new[]
            {
                "--scene", CrowdScene.Name, "--frames", "7", "--strip", "2:2", "--screenshot", shot,
                "--settings", GameProcess.SettingsFile(dir),
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            // GetFiles promises no order, so the names are sorted before comparing; an extra or
            // missing picture fails as well.
            var files = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "shot-0002.png", "shot-0004.png", "shot-0006.png", "shot.png" }, files);
        }
        finally { Directory.Delete(dir, true); }
    }
}
