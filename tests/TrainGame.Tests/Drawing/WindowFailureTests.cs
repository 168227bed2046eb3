/*
 * Starts the game in child processes under conditions it cannot fully satisfy and checks how it
 * reports them. Failures that end the run are told apart by exit code: 3 when no window can be
 * had, 2 for refused arguments and 1 when the screenshot cannot be written. An unusable font or an
 * oversized window costs only one warning line and the run still ends with 0. The tests that need
 * files work in their own temporary folder and delete it at the end.
 */
namespace TrainGame.Tests.Drawing;

[Collection(nameof(WindowFailureTests))]   // runs the game in child processes: in parallel with the other such classes
public class WindowFailureTests
{
    /// <summary>
    /// Only a path is made here, not a file. The GUID keeps test processes that run at the same
    /// time from sharing settings.
    /// </summary>
    static readonly string Settings = Path.Combine(Path.GetTempPath(), "window-failure-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void NoDisplayEndsWithOneMessageAndAnExitCode()
    {
        var r = GameProcess.Run(new[] { "--frames", "3", "--settings", Settings }, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // Both display failures end with 3, so the message tells them apart: "no display" here,
        // "cannot open a window" in the next test.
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

    [DisplayTheory]
    [InlineData("missing", "does not exist")]
    [InlineData("random bytes", "is not a TrueType or OpenType font")]
    [InlineData("cut short", "runs past the end of the file")]
    [InlineData("a pipe", "named pipe (FIFO)")]
    public void AFontThatCannotBeUsedIsOneWarningAndTheBuiltInFontDraws(string what, string expected)
    {
        // A copy of the built game with its font replaced; the font is checked before the native rasteriser
        // sees it (random bytes crash it, a pipe blocks it).
        var dir = GameProcess.TempDirectory("badfont");
        try
        {
            string? font = null;
            foreach (var f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(AppContext.BaseDirectory, f);
                var to = Path.Combine(dir, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // The font is left out of the copy and only its target path is kept, so each case
                // below starts with no font there.
                if (rel.EndsWith(".ttf", StringComparison.Ordinal)) { font = to; continue; }
                File.Copy(f, to);
            }
            Assert.NotNull(font);
            // The good bytes come from the test's own output folder, by mapping the target path
            // back, since the copy has no font to read.
            var real = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, Path.GetRelativePath(dir, font)));
            // "missing" has no case on purpose of the data row: the file simply stays absent.
            switch (what)
            {
                case "random bytes":
                    var noise = new byte[real.Length];
                    // The fixed seed gives the same noise on each run, so a failure can be
                    // repeated.
                    new Random(38).NextBytes(noise);
                    File.WriteAllBytes(font, noise);
                    break;
                // The first third keeps the table directory at the start of the file, so it still
                // looks like a font while tables it lists lie beyond the end.
                case "cut short": File.WriteAllBytes(font, real[..(real.Length / 3)]); break;
                case "a pipe": Assert.Equal(0, RunEndingTests.MakeFifo(font, 0x1B6)); break;
            }
            var png = Path.Combine(dir, "shot.png");
            // Opening a pipe for reading waits for a writer, and none comes here, so the run is
            // given a time limit.
            var r = GameProcess.Run(new[] { "--frames", "3", "--screenshot", png, "--settings", GameProcess.SettingsFile(dir) }, gameDirectory: dir, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, r.Stderr);
            // Assert.Single demands exactly one line and returns it, so any second message on the
            // error stream fails the test too.
            var warning = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, warning);
            Assert.Contains("built-in font", warning);
            Assert.Contains("result: level=1", r.Stdout);
            Assert.NotNull(Engine.Raylib.Images.Read(png, out _, out _));
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenEndsTheRunWholeThenSaysSo()
    {
        var dir = GameProcess.TempDirectory("noshot");
        try
        {
            // A file where the screenshot's folder should be.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            // The path leads through a regular file, so the write fails whatever permissions the
            // user has.
            var png = Path.Combine(dir, "taken", "shot.png");
            var recording = Path.Combine(dir, "run.input");
            var r = GameProcess.Run(new[] { "--frames", "60", "--screenshot", png, "--record", recording, "--settings", GameProcess.SettingsFile(dir) });
            Assert.Equal(1, r.ExitCode);
            var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The result line must be the last one and count all 60 frames, which shows that the
            // failed screenshot did not cut the run short. Dropping empty entries keeps the final
            // newline from becoming the last line.
            Assert.StartsWith("result: level=1 outcome=running", lines[^1]);
            Assert.EndsWith("frames=60", lines[^1].Trim());
            var error = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot write the screenshot", error);
            Assert.Contains(png, error);
            Assert.DoesNotContain("   at ", r.Stderr);
            // Reading the recording back proves it was finished properly, with all 60 frames,
            // although the process ended with an error code.
            var replay = Engine.Input.InputReplay.Load(recording, GameHost.RecordingProgram);
            Assert.False(replay.EndedEarly);
            Assert.Equal(60, replay.FrameCount);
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
            // Twice the width may differ from the height by 2 px to allow for rounding: a height
            // of 1001 with a width of 500 gives 1000, which lies within 999..1003.
            Assert.InRange(w * 2, h - 2, h + 2);
        }
        finally { Directory.Delete(dir, true); }
    }
}
