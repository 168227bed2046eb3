using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Input;
using TrainGame.Tests.Drawing;

namespace TrainGame.Tests;

/// <summary>
/// Odd files and odd endings through the built game in a child process, so a hang or a crash fails the test
/// instead of taking the test run down.
/// </summary>
[Collection(nameof(RunEndingTests))]   // runs the game in child processes: in parallel with the other such classes
public sealed partial class RunEndingTests : IDisposable
{
    readonly string dir = GameProcess.TempDirectory("run-ending");

    public void Dispose() => Directory.Delete(dir, true);

    string Settings => Path.Combine(dir, "settings.json");

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int MakeFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Signal(int pid, int signal);

    const int SigInt = 2, SigTerm = 15;

    // A test run started as a background job inherits Ctrl+C ignored, and so does the game it starts (as any
    // program started from a background job does); the game ends on SIGTERM the same way, so that is sent instead.
    static int StopSignal() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
        && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SigInt - 1))) != 0 ? SigTerm : SigInt;

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [LinuxTheory]
    [InlineData("--scene")]
    [InlineData("--validate")]
    [InlineData("--replay")]
    [InlineData("--settings")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void APipeGivenAsAFileIsRefusedInOneLineInsteadOfHanging(string option)
    {
        var fifo = Path.Combine(dir, "pipe.json");
        Assert.Equal(0, MakeFifo(fifo, 0x1B6));
        string[] args = option == "--settings"
            ? ["--headless", "--frames", "2", "--settings", fifo]
            : [option, fifo, "--headless", "--frames", "2", "--settings", Settings];
        if (option == "--validate") args = ["--validate", fifo];
        // A file written to: refused before the window opens.
        if (option == "--screenshot") args = ["--screenshot", fifo, "--frames", "2", "--settings", Settings];
        var r = GameProcess.Run(args, timeoutSeconds: 60);

        var all = Lines(r.Stdout + r.Stderr).Where(l => l.Contains("pipe")).ToArray();
        var line = Assert.Single(all);
        Assert.Contains("named pipe (FIFO)", line);
        Assert.Contains(fifo, line);
        Assert.DoesNotContain("   at ", r.Stderr);
        // A settings file that cannot be used leaves play going on in memory; the others stop the run.
        Assert.Equal(option == "--settings" ? 0 : option == "--validate" ? 1 : 2, r.ExitCode);
    }

    [Fact]
    public void ADirectoryAsTheSettingsFileIsOneWarningAndTheRunGoesOn()
    {
        Directory.CreateDirectory(Settings);
        var r = GameProcess.Run(["--headless", "--frames", "3", "--settings", Settings]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("frames=3", r.Stdout);
        var warning = Assert.Single(Lines(r.Stderr));
        Assert.Contains("is a directory", warning);
    }

    [LinuxFact]
    public void RecordingToAFullDiskIsOneLineAndExit1()
    {
        // /dev/full can be opened, but writes to it fail with "no space left", which stands for a
        // full disk.
        var r = GameProcess.Run(["--headless", "--frames", "3", "--record", "/dev/full", "--settings", Settings]);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains("/dev/full", line);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [LinuxFact]
    public async Task CtrlCEndsAnOpenEndedRunCleanlyWithTheRecordingComplete()
    {
        var recording = Path.Combine(dir, "run.rec");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TrainGame.dll"), "--headless", "--record", recording, "--seed", "4", "--settings", Settings })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            // The game says it runs until interrupted once it is listening for Ctrl+C: signal it then.
            var notice = await p.StandardError.ReadLineAsync();
            Assert.NotNull(notice);
            Assert.Contains("Ctrl+C", notice);
            Assert.Equal(0, Signal(p.Id, StopSignal()));
            var rest = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            Assert.Equal(GameHost.Interrupted, p.ExitCode);
            Assert.Equal("", await rest);

            var result = Lines(await stdout).Single(l => l.StartsWith("result:", StringComparison.Ordinal));
            var frames = int.Parse(result[(result.LastIndexOf('=') + 1)..]);
            Assert.True(frames > 0);
            var replay = InputReplay.Load(recording, GameHost.RecordingProgram);
            Assert.False(replay.EndedEarly);
            Assert.Equal(frames, replay.FrameCount);
            Assert.Equal(4, replay.Seed);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
