using System.Diagnostics;

namespace TrainGame.Tests;

/// <summary>
/// A bot run recorded by one game process replays to the same result line in fresh processes with other JIT
/// settings (identity hash codes, and with them Jitter2's pair tables, differ between processes).
/// </summary>
[Collection(nameof(CrossProcessReplayTests))]   // runs the game in child processes: in parallel with the other such classes
public sealed class CrossProcessReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "xreplay-" + Guid.NewGuid().ToString("N"));

    public CrossProcessReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use makes the delete throw IOException; the directory is then left
        // behind rather than failing a finished test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string Game(IEnumerable<string> args, params (string Name, string Value)[] env)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TrainGame.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--settings");
        psi.ArgumentList.Add(Path.Combine(dir, "settings.json"));
        foreach (var (name, value) in env) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Stderr drains in the background while stdout is read, since a child blocked on a full
        // stderr pipe would never close stdout.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"game exited {p.ExitCode}: {stderr.Result}");
        return output.Trim().Split('\n')[^1].Trim();
    }

    [Fact]
    public void ABotRunOfTheLevelWithTrapsReplaysInOtherProcesses()
    {
        var recording = Path.Combine(dir, "run.input");
        var recorded = Game(["--headless", "--autoplay", "--until-end", "--level", "3", "--seed", "5", "--record", recording]);
        Assert.StartsWith("result: level=3 outcome=win", recorded);
        // The empty set replays with unchanged settings, so a mismatch there does not come from a
        // JIT switch.
        foreach (var env in new (string, string)[][] { [], [("DOTNET_TieredCompilation", "0")], [("DOTNET_TieredPGO", "0")] })
            Assert.Equal(recorded, Game(["--headless", "--until-end", "--replay", recording], env));
    }
}
