/*
 * Runs the ragdoll sandbox in two separate child processes, one stopping at frame 20 and one at
 * frame 260, and compares how tall the coloured figures stand in the two screenshots. RagdollShots
 * does both runs in its constructor; xUnit builds it once as the class fixture, passes it to the
 * test class and disposes it afterwards, which deletes the folder. Without a display the
 * constructor returns early, so the results stay null and the pixel arrays empty, and the test
 * body can only run where there is a display.
 */
using Engine.Rendering;
using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>The ragdoll sandbox drawn before and after the hit: the nearest bystanders stand, then lie tumbled.</summary>
public sealed class RagdollShots : IDisposable
{
    public RagdollShots()
    {
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("ragdolls");
        Standing = Shoot(20, out StandingPixels);
        Tumbled = Shoot(260, out TumbledPixels);
    }

    GameProcess.Result Shoot(int frame, out Color32[] pixels)
    {
        var png = Path.Combine(Directory, $"ragdolls{frame}.png");
        var run = GameProcess.Run(new[]
        {
            "--scene", global::Sandbox.RagdollSandboxScene.Name, "--frames", frame.ToString(), "--window", "540x960", "--seed", "5",
            "--screenshot", png, "--settings", GameProcess.SettingsFile(Directory, name: $"settings{frame}.json"),
        });
        // A missing or unreadable screenshot becomes an empty array instead of an exception, so
        // the fixture still gets built and the test can report the child's exit code and error
        // text.
        pixels = (File.Exists(png) ? Images.Read(png, out _, out _) : null) ?? Array.Empty<Color32>();
        return run;
    }

    public string Directory { get; } = "";
    public GameProcess.Result? Standing { get; }
    public GameProcess.Result? Tumbled { get; }
    public readonly Color32[] StandingPixels = Array.Empty<Color32>();
    public readonly Color32[] TumbledPixels = Array.Empty<Color32>();

    public void Dispose()
    {
        // The folder name is still empty when no run was made. The property hides the System.IO
        // class of the same name, hence the full name here.
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

public class RagdollScreenshotTests : IClassFixture<RagdollShots>
{
    readonly RagdollShots shots;

    public RagdollScreenshotTests(RagdollShots shots) => this.shots = shots;

    /// <summary>
    /// The teal and purple figure pixels on the near left verge, and the longest unbroken upright run of them in
    /// one column (a standing figure is a tall run, a lying one short).
    /// </summary>
    static (int Count, int TallestRun) Figures(Color32[] pixels)
    {
        // The scan covers x 0..219 and y 400..639 with a row width of 540, so it needs the 540x960
        // shot; an empty array would throw, which is why the test checks the exit codes first.
        int n = 0, tallest = 0;
        for (var x = 0; x < 220; x++)
        {
            var run = 0;
            for (var y = 400; y < 640; y++)
            {
                var c = pixels[y * 540 + x];
                var teal = c.G > 150 && c.B > 140 && c.R < 120;
                var purple = c.B > 150 && c.R > 60 && c.R < 150 && c.G < 110;
                var dark = c.R < 90 && c.G < 90 && c.B < 120;   // the trousers
                if (teal || purple) n++;
                // && binds tighter than ||, so a dark pixel can extend a run but not start one:
                // going down a column, teal, dark, dark, ground gives 1, 2, 3, 0. This keeps dark
                // scenery from passing as a figure.
                run = teal || purple || dark && run > 0 ? run + 1 : 0;
                tallest = Math.Max(tallest, run);
            }
        }
        return (n, tallest);
    }

    [DisplayFact]
    public void TheNearBystandersStandUpBeforeTheHitAndLieTumbledAfterIt()
    {
        Assert.True(shots.Standing!.ExitCode == 0, $"exit {shots.Standing.ExitCode}: {shots.Standing.Stderr}");
        Assert.True(shots.Tumbled!.ExitCode == 0, $"exit {shots.Tumbled.ExitCode}: {shots.Tumbled.Stderr}");
        var standing = Figures(shots.StandingPixels);
        var tumbled = Figures(shots.TumbledPixels);
        Assert.True(standing.Count > 60, $"only {standing.Count} figure pixels before the hit");
        Assert.True(tumbled.Count > 30, $"only {tumbled.Count} figure pixels after the hit");
        Assert.True(standing.TallestRun > 30, $"the standing figures are {standing.TallestRun} px tall");
        // The limit is relative to the first shot: figures 40 px tall before the hit must rise
        // less than 28 px after it.
        Assert.True(tumbled.TallestRun < standing.TallestRun * 0.7f, $"after the hit the figures rise {tumbled.TallestRun} px, standing {standing.TallestRun}");
    }
}
