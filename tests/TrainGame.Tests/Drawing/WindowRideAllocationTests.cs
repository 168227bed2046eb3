using System.Globalization;
using System.Text.RegularExpressions;

namespace TrainGame.Tests.Drawing;

/// <summary>
/// In a window, a ride allocates nothing per frame, as it does headless: the back end's first draw of a material, a
/// label or a UI text met in play (something coming into view, a pooled thing let out) finds what it needs already
/// made. With the look a player gets (FXAA and the graded view on), the bot rides the busiest level twice in a window, the second time as a retry, and every frame of the second
/// ride from a second after steering begins to the ending is watched.
/// </summary>
[Collection(nameof(WindowRideAllocationTests))]   // runs the game in a child process: in parallel with the other such classes
public partial class WindowRideAllocationTests
{
    [GeneratedRegex(@"^ride frames=(\d+) allocating=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex RideLine();

    [DisplayFact]
    public void TheSecondRideOfALevelInAWindowAllocatesNothingPerFrame()
    {
        var dir = GameProcess.TempDirectory("window-ride");
        try
        {
            var run = GameProcess.Run([GameProcess.SettingsFile(dir, fxaa: true, postProcess: true), "ride", "12"], timeoutSeconds: 300, program: "TrainGame.GpuRun.dll");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
            var line = RideLine().Match(run.Stdout);
            Assert.True(line.Success, run.Stdout);
            Assert.True(int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) > 20 * 60, $"the ride was short\n{run.Stdout}");
            Assert.True(line.Groups[2].Value == "0", $"frames of the ride allocated:\n{run.Stdout}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
