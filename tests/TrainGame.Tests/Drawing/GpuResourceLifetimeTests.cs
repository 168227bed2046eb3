using System.Globalization;
using System.Text.RegularExpressions;

namespace TrainGame.Tests.Drawing;

/// <summary>
/// In a window, what the back end holds on the GPU (uploaded meshes, textures, linked programs) follows what the
/// game holds: loading levels over and over does not grow it, and after the game starts afresh in the same
/// window the old run's meshes and textures are freed.
/// </summary>
[Collection(nameof(GpuResourceLifetimeTests))]   // runs the game in child processes: in parallel with the other such classes
public partial class GpuResourceLifetimeTests
{
    sealed record Count(string Phase, int N, int Level, int Meshes, int Textures, int Programs);

    [GeneratedRegex(@"^(fill|load|restart) (\d+) level (\d+) meshes=(\d+) textures=(\d+) programs=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex CountLine();

    [DisplayFact]
    public void LoadingLevelsTwentyTimesDoesNotGrowTheLiveGpuResources()
    {
        var dir = GameProcess.TempDirectory("gpu-reload");
        try
        {
            var run = GameProcess.Run([GameProcess.SettingsFile(dir), "20", "40"], timeoutSeconds: 300, program: "TrainGame.GpuRun.dll");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
            var counts = CountLine().Matches(run.Stdout).Select(m => new Count(m.Groups[1].Value,
                int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture))).ToList();
            var fill = counts.Where(c => c.Phase == "fill").ToList();
            var loads = counts.Where(c => c.Phase == "load").ToList();
            var restart = counts.Where(c => c.Phase == "restart").ToList();
            Assert.True(fill.Count > 0 && loads.Count == 20 && restart.Count == fill.Count, run.Stdout);
            Assert.True(fill[0].Meshes > 0 && fill.Max(c => c.Textures) > 0, $"nothing drawn?\n{run.Stdout}");

            // What the levels leave behind varies by a mesh or two with the level played last; something kept
            // per load would add one for each of the 20 loads.
            const int Slack = 2;
            var most = fill.Max(c => c.Meshes);
            Assert.All(loads, c => Assert.True(c.Meshes <= most + Slack, $"load {c.N}: {c.Meshes} meshes live, {most} after every level once\n{run.Stdout}"));
            Assert.True(loads[^1].Meshes <= loads[0].Meshes + Slack, run.Stdout);
            Assert.All(loads, c => Assert.True(c.Textures <= fill.Max(f => f.Textures), $"load {c.N}: {c.Textures} textures\n{run.Stdout}"));
            Assert.All(counts, c => Assert.Equal(fill[0].Programs, c.Programs));

            // Afresh, every level once more: the same as the first time, not the first time's on top.
            Assert.True(restart.Max(c => c.Meshes) <= most + Slack, run.Stdout);
            Assert.True(restart.Max(c => c.Textures) <= fill.Max(c => c.Textures), run.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }
}
