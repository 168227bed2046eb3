using System.Diagnostics;
using System.Globalization;

namespace TrainGame.Endless;

/// <summary>
/// Proves a level in a child process of the game's own executable (the engine's state is one per process): the
/// bot plays the file headless to its end with a fixed seed and a settings file of its own beside the level, and
/// the child's result line says how it went. Arguments go through the argument list, never a shell. A child that
/// takes longer than <see cref="Timeout"/> (or is cancelled) is killed with its tree; a child that dies, exits
/// with an error or prints no result line is <see cref="ProofOutcome.Crashed"/>: neither ever counts as proven.
/// </summary>
public sealed class ChildProcessProver : ILevelProver
{
    /// <summary>The longest level the generator makes is about a minute of play; headless runs several times faster.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    /// <summary>The bot's random source in every proof, so a level proves the same everywhere.</summary>
    public const int ProofSeed = 1;

    public const string SettingsFileName = "proof-settings.json";

    readonly string program;
    readonly string[] leading;

    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <param name="program">The executable to start.</param>
    /// <param name="leading">Arguments before the proof's own (the game's assembly, when the program is the dotnet host).</param>
    public ChildProcessProver(string program, IEnumerable<string>? leading = null)
    {
        this.program = program;
        this.leading = leading?.ToArray() ?? [];
    }

    /// <summary>This very game: its executable, or the dotnet host with the game's assembly when run through it.</summary>
    public static ChildProcessProver OfThisGame()
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the game's own executable is unknown");
        var name = Path.GetFileNameWithoutExtension(path);
        return string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase)
            ? new ChildProcessProver(path, [typeof(Program).Assembly.Location])
            : new ChildProcessProver(path);
    }

    /// <summary>The arguments of a proof of <paramref name="scenePath"/> (after <see cref="leading"/>).</summary>
    public static string[] ProofArguments(string scenePath, string settingsPath) =>
        ["--headless", "--autoplay", "--until-end", "--seed", ProofSeed.ToString(CultureInfo.InvariantCulture), "--scene", scenePath, "--settings", settingsPath];

    public Proof Prove(string scenePath, CancellationToken cancel)
    {
        var settings = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(scenePath))!, SettingsFileName);
        // Each proof starts from no settings: nothing a player set (or a proof before) steers the bot.
        File.Delete(settings);
        File.Delete(settings + ".bak");
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in leading) psi.ArgumentList.Add(a);
        foreach (var a in ProofArguments(scenePath, settings)) psi.ArgumentList.Add(a);
        using var child = new Process { StartInfo = psi };
        try { child.Start(); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new Proof(ProofOutcome.Crashed, "cannot start: " + ex.Message);
        }
        // The player's frames come first: the proof takes what the game leaves over.
        try { child.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        child.StandardInput.Close();
        var stdout = child.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = child.StandardError.ReadToEndAsync(CancellationToken.None);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try { child.WaitForExitAsync(limit.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException)
        {
            Kill(child);
            return new Proof(ProofOutcome.TimedOut, cancel.IsCancellationRequested ? "cancelled" : $"no end within {Timeout.TotalSeconds:0} s");
        }
        var output = stdout.GetAwaiter().GetResult();
        var errors = stderr.GetAwaiter().GetResult();
        if (child.ExitCode != 0) return new Proof(ProofOutcome.Crashed, $"exit code {child.ExitCode}: {FirstLine(errors)}");
        return Judge(output);
    }

    static void Kill(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    static string FirstLine(string text)
    {
        var line = text.AsSpan().TrimStart();
        var end = line.IndexOf('\n');
        return (end < 0 ? line : line[..end]).Trim().ToString();
    }

    /// <summary>The last result line of a run's output: proven only for a win with three stars.</summary>
    public static Proof Judge(string output)
    {
        string? result = null;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("result: ", StringComparison.Ordinal)) result = line;
        }
        if (result == null) return new Proof(ProofOutcome.Crashed, "no result line");
        string? outcome = null, stars = null;
        foreach (var word in result.Split(' '))
        {
            if (word.StartsWith("outcome=", StringComparison.Ordinal)) outcome = word["outcome=".Length..];
            else if (word.StartsWith("stars=", StringComparison.Ordinal)) stars = word["stars=".Length..];
        }
        return outcome == "win" && stars == "3" ? new Proof(ProofOutcome.Proven, result) : new Proof(ProofOutcome.NotWon, result);
    }
}
