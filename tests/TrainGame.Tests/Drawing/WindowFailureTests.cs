namespace TrainGame.Tests.Drawing;

[Collection(nameof(WindowFailureTests))]   // runs the game in child processes: in parallel with the other such classes
public class WindowFailureTests
{
    static readonly string Settings = Path.Combine(Path.GetTempPath(), "window-failure-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void NoDisplayEndsWithOneMessageAndAnExitCode()
    {
        var r = GameProcess.Run(new[] { "--frames", "3", "--settings", Settings }, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);   // no stack trace
    }

    [Fact]
    public void ADisplayThatCannotBeOpenedEndsWithOneMessageInsteadOfACrash()
    {
        var r = GameProcess.Run(new[] { "--frames", "3", "--settings", Settings }, environment: new Dictionary<string, string?> { ["DISPLAY"] = ":1999" });
        Assert.Equal(3, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot open a window", lines[0]);
        Assert.Contains(":1999", lines[0]);
    }

    [Fact]
    public void ScreenshotWithoutTheWindowIsRefused()
    {
        var r = GameProcess.Run(new[] { "--headless", "--frames", "1", "--screenshot", Path.Combine(Path.GetTempPath(), "never.png"), "--settings", Settings });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--screenshot", r.Stderr);
    }

    [DisplayFact]
    public void MissingFontEndsWithOneMessageAndAnExitCode()
    {
        // A copy of the built game without its font.
        var dir = GameProcess.TempDirectory("nofont");
        try
        {
            foreach (var f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(AppContext.BaseDirectory, f);
                if (rel.EndsWith(".ttf", StringComparison.Ordinal)) continue;
                var to = Path.Combine(dir, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var r = GameProcess.Run(new[] { "--frames", "3", "--settings", GameProcess.SettingsFile(dir) }, gameDirectory: dir);
            Assert.Equal(3, r.ExitCode);
            Assert.Contains("font file", r.Stderr);
            Assert.Contains("not found", r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void AWindowLargerThanTheScreenOpensShrunkToItWithAWarning()
    {
        var dir = GameProcess.TempDirectory("bigwindow");
        try
        {
            var png = Path.Combine(dir, "big.png");
            var r = GameProcess.Run(new[] { "--scene", Content.SandboxName, "--frames", "2", "--window", "8000x16000", "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) });
            Assert.True(r.ExitCode == 0, r.Stderr);
            var warning = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--window 8000x16000 is larger than the screen", warning);
            Assert.NotNull(Engine.Raylib.Images.Read(png, out var w, out var h));
            // The window keeps its shape (1:2) and fits the display (CI's virtual screen is 1280x1024).
            Assert.InRange(h, 64, 4096);
            Assert.InRange(w * 2, h - 2, h + 2);
        }
        finally { Directory.Delete(dir, true); }
    }
}
