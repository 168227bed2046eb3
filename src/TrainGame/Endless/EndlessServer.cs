using System.Collections.Concurrent;
using Engine.Logging;
using Engine.SceneData;
using Engine.Scenes;
using Game.Level;
using LevelMaking;

namespace TrainGame.Endless;

/// <summary>
/// Makes endless levels ready off the frame: one worker at a time takes the levels asked for in order and tries
/// their candidates (<see cref="EndlessCandidates"/>), at most <see cref="Tries"/>, each written to the same file
/// name in a private folder and played by the <see cref="ILevelProver"/>; the first proven one is served, built from
/// its text. When none is, a designed level is served instead, with one warning. The frame only looks up finished
/// levels (<see cref="Ready"/>); results are kept in memory for the run. <see cref="Dispose"/> stops the
/// worker (killing a proof under way) and removes the folder.
/// </summary>
public sealed class EndlessServer : IEndlessLevels, IDisposable
{
    public const int Tries = 8;
    /// <summary>The one file name every candidate is proved under.</summary>
    public const string ProofFileName = "candidate.scene.json";

    readonly ILevelProver prover;
    readonly int designedLevels;
    readonly Func<int, int, int, string> candidate;
    // Made off the frame: the proven text, or null when none was.
    readonly ConcurrentDictionary<(int, int), string?> proven = new();
    // Handed out on the main thread, each made once.
    readonly Dictionary<(int, int), EndlessLevel> served = new();
    readonly ConcurrentQueue<string> notes = new();
    readonly object gate = new();
    readonly Queue<(int Seed, int N)> queue = new();
    readonly HashSet<(int, int)> asked = new();
    readonly CancellationTokenSource stop = new();
    Task worker = Task.CompletedTask;
    DirectoryInfo? folder;
    bool factsRead;

    /// <param name="prover">What plays each candidate.</param>
    /// <param name="designedLevels">How many designed levels there are to fall back on (build indices 1 to it).</param>
    /// <param name="candidate">The text of candidate k of (seed, n); <see cref="EndlessCandidates.Text"/> unless a test gives its own.</param>
    /// <param name="cache">Proofs kept between runs (none: every level is proved in this run).</param>
    public EndlessServer(ILevelProver prover, int designedLevels, Func<int, int, int, string>? candidate = null, ProofCache? cache = null)
    {
        this.prover = prover;
        this.designedLevels = designedLevels;
        this.candidate = candidate ?? EndlessCandidates.Text;
        this.cache = cache;
    }

    readonly ProofCache? cache;

    /// <summary>One line per candidate tried ("SEED:N#k outcome detail"), for tests and measurements.</summary>
    public IReadOnlyCollection<string> Notes => notes;

    public int DailySeed(DateOnly date) => EndlessLevels.DailySeed(date);

    public void Prepare(int seed, int n)
    {
        if (n < 1) return;
        if (!factsRead)
        {
            // The generator's facts come from the game's templates through the engine's assets: read here, on the
            // main thread, so the worker only ever reads them.
            Facts.ContentRoot = Content.Root;
            _ = Facts.Train;
            factsRead = true;
        }
        lock (gate)
        {
            if (stop.IsCancellationRequested || !asked.Add((seed, n))) return;
            queue.Enqueue((seed, n));
            if (worker.IsCompleted) worker = Task.Run(Work);
        }
    }

    public EndlessLevel? Ready(int seed, int n)
    {
        if (served.TryGetValue((seed, n), out var level)) return level;
        if (!proven.TryGetValue((seed, n), out var text)) return null;
        if (text == null)
        {
            level = new EndlessLevel(seed, n, null, Fallback(n));
            Log.Warning($"endless level {EndlessLevels.Name(seed, n)}: none of its {Tries} candidates was won with 3 stars by the bot; designed level {level.FallbackLevel} is served instead.");
        }
        else
        {
            // Built from its text like a level file (the child that proved it read it the same way).
            var content = EndlessScenes.ContentName(seed, n);
            level = new EndlessLevel(seed, n, new BuildEntry(EndlessScenes.SceneName(seed, n), null, _ => SceneFiles.LoadText(content, text)));
        }
        served[(seed, n)] = level;
        return level;
    }

    /// <summary>The worker's current run: done once everything asked for so far is ready (a test waits on it, never the frame).</summary>
    public Task Idle()
    {
        lock (gate) return worker;
    }

    void Work()
    {
        while (true)
        {
            (int Seed, int N) next;
            lock (gate)
            {
                if (stop.IsCancellationRequested || !queue.TryDequeue(out next)) return;
            }
            proven[(next.Seed, next.N)] = Make(next.Seed, next.N);
        }
    }

    string? Make(int seed, int n)
    {
        var name = EndlessLevels.Name(seed, n);
        // Proved by an earlier run of this build, and the candidate's text is still the one it proved.
        if (cache?.Proven(seed, n) is { } known and >= 0 and < Tries)
        {
            try
            {
                var text = candidate(seed, n, known);
                if (cache.Holds(seed, n, known, text))
                {
                    notes.Enqueue($"{name}#{known} {ProofOutcome.Proven} from the proofs file");
                    return text;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                notes.Enqueue($"{name}#{known} {ex.GetType().Name}: {ex.Message}");
            }
        }
        for (var k = 0; k < Tries && !stop.IsCancellationRequested; k++)
        {
            try
            {
                var text = candidate(seed, n, k);
                var dir = Folder();
                var proofPath = Path.Combine(dir, ProofFileName);
                File.WriteAllText(proofPath, text);
                var proof = prover.Prove(proofPath, stop.Token);
                notes.Enqueue($"{name}#{k} {proof.Outcome} {proof.Detail}");
                if (!proof.Proven) continue;
                cache?.Add(seed, n, k, text);
                return text;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever went wrong with this candidate, it is not proven.
                notes.Enqueue($"{name}#{k} {ProofOutcome.Crashed} {ex.GetType().Name}: {ex.Message}");
            }
        }
        return null;
    }

    int Fallback(int n) => designedLevels < 1 ? 1 : 1 + (n - 1) % designedLevels;

    string Folder()
    {
        lock (gate) return (folder ??= Directory.CreateTempSubdirectory("train-endless-")).FullName;
    }

    public void Dispose()
    {
        Task running;
        lock (gate)
        {
            stop.Cancel();
            running = worker;
        }
        try { running.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        lock (gate)
        {
            try { folder?.Delete(recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
