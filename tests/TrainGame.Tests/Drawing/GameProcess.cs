using System.Diagnostics;

namespace TrainGame.Tests.Drawing;

/// <summary>Runs the built game as a child process, so a native crash cannot take the test host down.</summary>
public static class GameProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// The HOME every game started here gets unless a test gives its own: its ALSA config is the null sink, so a
    /// test that turns sound on is silent on a developer's speakers and has a working device with or without a
    /// sound card.
    /// </summary>
    public static readonly string QuietHome = MakeQuietHome();

    static string MakeQuietHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "traingame-tests-home-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        return home;
    }

    public static Result Run(string[] args, string? gameDirectory = null, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string program = "TrainGame.dll")
    {
        var dir = gameDirectory ?? AppContext.BaseDirectory;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Path.Combine(dir, program));
        psi.Environment["HOME"] = QuietHome;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var kv in environment)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDirectory(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A settings file that keeps the user's settings out of the run. Without <paramref name="sound"/> the game opens
    /// no sound device: ALSA's null sink is not paced and would keep a core busy for nothing. Post-processing is off
    /// unless asked for, so pixel checks of other features do not depend on a level's grading.
    /// </summary>
    public static string SettingsFile(string dir, bool msaa = false, bool batching = true, string name = "settings.json", bool fxaa = false, bool sound = false, bool postProcess = false)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "{\"formatVersion\":1,\"ints\":{\"graphics.msaa\":" + (msaa ? 1 : 0) +
            ",\"graphics.batching\":" + (batching ? 1 : 0) + ",\"graphics.fxaa\":" + (fxaa ? 1 : 0) +
            ",\"audio.device\":" + (sound ? 1 : 0) + ",\"graphics.postprocess\":" + (postProcess ? 1 : 0) + "},\"floats\":{},\"strings\":{}}");
        return path;
    }
}
