/*
 * Follows an endless level from request to play: EndlessServer takes a request through Prepare,
 * its worker hands candidate texts to an ILevelProver, and Ready gives the answer once Idle
 * completes. Several tests use ScriptedProver, so that outcomes are fixed and the texts handed
 * over can be counted. Others run ChildProcessProver on the built game, judge result lines, or
 * pass one ProofCache file from server to server. One drives a GameHost while the proof is held
 * back, to show that frames do not wait for it.
 */
using Engine.Logging;
using Engine.Scenes;
using Game.Level;
using LevelMaking;
using TrainGame.Endless;

namespace TrainGame.Tests;

/// <summary>
/// Serving endless levels: candidates tried in order until the bot wins one with three stars, a designed level
/// (with one warning) when none is, crashed and hung children never counted as proven, a real child process
/// proving a level, and the game's frames running while a proof is under way.
/// </summary>
// In process (the default collection): the candidates are read through the engine's assets, and one test runs the game.
public sealed class EndlessServingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("endless-serving-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A prover that answers from a script, one outcome per candidate, and can be held until the test lets it go.</summary>
    sealed class ScriptedProver(params ProofOutcome[] outcomes) : ILevelProver
    {
        /// <summary>
        /// Open from the start, so a test that never touches it gets its proofs at once. Reset
        /// holds the worker inside Prove until Set is called or the token is cancelled.
        /// </summary>
        public readonly ManualResetEventSlim go = new(true);
        public readonly List<string> texts = new();
        public bool throwInstead;

        public Proof Prove(string scenePath, CancellationToken cancel)
        {
            go.Wait(cancel);
            lock (texts)
            {
                // The text is recorded before an outcome is chosen, so a call that throws still
                // counts as a try.
                texts.Add(File.ReadAllText(scenePath));
                if (throwInstead && texts.Count == 1) throw new IOException("the disk went away");
                // The call's position picks the outcome: the third call reads outcomes[2]. Past
                // the script's end the answer is NotWon, so an empty script proves nothing.
                var i = texts.Count - 1;
                return new Proof(i < outcomes.Length ? outcomes[i] : ProofOutcome.NotWon, "scripted");
            }
        }
    }

    /// <summary>
    /// Waits for the worker to go idle before asking Ready, which would otherwise be read too
    /// early. The time limit turns a stuck worker into a TimeoutException instead of a test that
    /// hangs.
    /// </summary>
    static async Task<EndlessLevel> Served(EndlessServer server, int seed, int n)
    {
        server.Prepare(seed, n);
        await server.Idle().WaitAsync(TimeSpan.FromSeconds(60));
        return server.Ready(seed, n) ?? throw new InvalidOperationException("not ready after the worker finished");
    }

    /// <summary>
    /// The number is the index of the first Proven outcome. In the last row that is 3, so the
    /// prover must have seen four texts, candidates 0 to 3 in order; a crash or a timeout costs one
    /// candidate just as a plain loss does.
    /// </summary>
    [Theory]
    [InlineData(new[] { ProofOutcome.Proven }, 0)]
    [InlineData(new[] { ProofOutcome.NotWon, ProofOutcome.Proven }, 1)]
    [InlineData(new[] { ProofOutcome.Crashed, ProofOutcome.TimedOut, ProofOutcome.NotWon, ProofOutcome.Proven }, 3)]
    public async Task FailedCandidatesAreSkippedAndTheFirstProvenIsServed(ProofOutcome[] script, int served)
    {
        var prover = new ScriptedProver(script);
        using var server = new EndlessServer(prover, 12);
        var level = await Served(server, 7, 3);
        Assert.False(level.IsFallback);
        Assert.Equal(served + 1, prover.texts.Count);
        for (var k = 0; k <= served; k++) Assert.Equal(EndlessCandidates.Text(7, 3, k), prover.texts[k]);
        Assert.Equal(EndlessScenes.SceneName(7, 3), level.Scene!.Name);
        // Asked again, it is not proved again.
        server.Prepare(7, 3);
        await server.Idle().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(served + 1, prover.texts.Count);
    }

    [Fact]
    public void CandidatesAreTheGeneratorsLevelFirstThenOthersAllNamedAsThatLevel()
    {
        var texts = Enumerable.Range(0, 4).Select(k => EndlessCandidates.Text(5, 9, k)).ToList();
        Assert.Equal(EndlessLevels.SceneText(5, 9), texts[0]);
        Assert.Equal(texts.Count, texts.Distinct().Count());
        Assert.All(texts, t => Assert.Contains("\"endless\": \"5:9\"", t, StringComparison.Ordinal));
        Assert.Equal(texts[2], EndlessCandidates.Text(5, 9, 2));
    }

    [Fact]
    public async Task WhenNoCandidateIsProvenADesignedLevelIsServedWithOneWarning()
    {
        // The script is empty and the first call throws, so candidate 0 ends in an exception and
        // the rest in NotWon. A text count equal to Tries shows that the exception used up one try
        // without stopping the worker.
        var prover = new ScriptedProver() { throwInstead = true };
        using var server = new EndlessServer(prover, 12);
        using var log = new LogCapture();
        var level = await Served(server, 3, 14);
        Assert.True(level.IsFallback);
        Assert.InRange(level.FallbackLevel, 1, 12);
        Assert.Equal(EndlessServer.Tries, prover.texts.Count);
        Assert.Equal(level, server.Ready(3, 14));
        Assert.Single(log.Warnings);
        Assert.Contains("3:14", log.Warnings.Single(), StringComparison.Ordinal);
        Assert.Contains(server.Notes, n => n.Contains("IOException", StringComparison.Ordinal));
    }

    /// <summary>
    /// Outcome and stars both count, and only behind the result: prefix; without it the child is
    /// taken as crashed even if the right words appear. The stars=30 row keeps a match on the mere
    /// prefix stars=3 from passing.
    /// </summary>
    [Theory]
    [InlineData("result: level=-1 outcome=win stars=3 score=4200 frames=2400", ProofOutcome.Proven)]
    [InlineData("loading\nresult: level=-1 outcome=win stars=2 score=3100 frames=2400\n", ProofOutcome.NotWon)]
    [InlineData("result: level=-1 outcome=fail stars=3 score=0 frames=900", ProofOutcome.NotWon)]
    [InlineData("result: level=-1 outcome=running stars=3 score=0 frames=36000", ProofOutcome.NotWon)]
    [InlineData("result: level=-1 outcome=win stars=30 score=1 frames=2", ProofOutcome.NotWon)]
    [InlineData("", ProofOutcome.Crashed)]
    [InlineData("outcome=win stars=3", ProofOutcome.Crashed)]
    public void OnlyAThreeStarWinInTheResultLineIsProven(string output, ProofOutcome expected) =>
        Assert.Equal(expected, ChildProcessProver.Judge(output).Outcome);

    /// <summary>
    /// Runs the TrainGame.dll that sits beside the tests, through the host named in
    /// DOTNET_HOST_PATH, or through dotnet from the search path when that variable is unset or
    /// empty.
    /// </summary>
    static ChildProcessProver Game(TimeSpan? timeout = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return new ChildProcessProver(string.IsNullOrEmpty(host) ? "dotnet" : host, [Path.Combine(AppContext.BaseDirectory, "TrainGame.dll")])
        {
            Timeout = timeout ?? ChildProcessProver.DefaultTimeout,
        };
    }

    [Fact]
    public void ARealChildProvesAnEndlessLevelAndACrashedOrHungOneIsNotProven()
    {
        var level = Path.Combine(dir, EndlessServer.ProofFileName);
        File.WriteAllText(level, EndlessCandidates.Text(11, 2, 0));
        var proof = Game().Prove(level, CancellationToken.None);
        Assert.True(proof.Proven, proof.ToString());
        Assert.Contains("outcome=win stars=3", proof.Detail, StringComparison.Ordinal);

        // Hung: killed at its time limit, with its tree, and never counted.
        var hung = Game(TimeSpan.FromSeconds(1)).Prove(level, CancellationToken.None);
        Assert.Equal(ProofOutcome.TimedOut, hung.Outcome);
        Assert.False(hung.Proven);

        // Crashed: a file that is no level makes the child exit with an error.
        File.WriteAllText(level, "{ not a scene");
        Assert.Equal(ProofOutcome.Crashed, Game().Prove(level, CancellationToken.None).Outcome);
        // No program at all.
        Assert.Equal(ProofOutcome.Crashed, new ChildProcessProver(Path.Combine(dir, "no-such-game")).Prove(level, CancellationToken.None).Outcome);
    }

    [Fact]
    public async Task TheGameRunsItsFramesWhileTheLevelIsProvedAndLoadsItOnTheFirstFrameItIsReady()
    {
        var host = new GameHost(new Options { Headless = true, Seed = 1, Settings = Path.Combine(dir, "settings.json") });
        Assert.Null(host.Start(TextWriter.Null));
        try
        {
            host.InstallInput(null);
            for (var i = 0; i < 5; i++) host.RunFrame(GameHost.HeadlessDelta);
            // Two outcomes are needed: the first for 31:1, the second for 31:2, which the server
            // proves while 31:1 is being played.
            var prover = new ScriptedProver(ProofOutcome.Proven, ProofOutcome.Proven);
            prover.go.Reset();
            using var server = new EndlessServer(prover, 12);
            // Both hooks are static: the running game finds the scripted server through levels,
            // and newSeed fixes the seed at 31 so that later checks can name the level.
            EndlessRunner.levels = server;
            EndlessProgress.newSeed = () => 31;
            var designed = SceneManager.ActiveScene;

            // Given up, the wait ends and nothing loads; asked again, it waits again.
            EndlessRunner.PlayEndless();
            host.RunFrame(GameHost.HeadlessDelta);
            var veil = SceneManager.FindObject("Veil");
            Assert.NotNull(veil);
            SceneManager.FindObject("Cancel")!.GetComponent<Engine.Ui.Button>()!.Click();
            Assert.Null(EndlessRunner.Waiting);
            Assert.False(veil!.ActiveInHierarchy);
            EndlessRunner.PlayEndless();
            // The proof is held until after these frames: a frame that waited on it would never return.
            for (var i = 0; i < 90; i++) host.RunFrame(GameHost.HeadlessDelta);
            // 5 frames after the start, 1 after the first request and 90 behind the closed gate
            // make 96.
            Assert.Equal(96, host.FramesRun);
            Assert.False(server.Idle().IsCompleted);
            Assert.Same(designed, SceneManager.ActiveScene);
            Assert.Equal(new EndlessRunner.Play(31, 1, false), EndlessRunner.Waiting);
            Assert.True(veil.ActiveInHierarchy);

            // Opening the gate lets the worker finish, but the level is loaded from the host's own
            // frames, so two are run before looking.
            prover.go.Set();
            await server.Idle().WaitAsync(TimeSpan.FromSeconds(60));
            host.RunFrame(GameHost.HeadlessDelta);
            host.RunFrame(GameHost.HeadlessDelta);
            Assert.Equal((31, 1), EndlessRunner.ActiveEndless());
            Assert.Null(EndlessRunner.Waiting);
            Assert.False(veil.ActiveInHierarchy);
            // The level after it is proved while this one is played.
            await server.Idle().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.NotNull(server.Ready(31, 2));
            // The run's result line names the level served, as it does one opened with --endless.
            var line = new StringWriter();
            host.Finish(line, TextWriter.Null);
            Assert.EndsWith(" endless=31:1", line.ToString().Trim(), StringComparison.Ordinal);
        }
        finally
        {
            // The engine loop is static, so it is reset even after a failed check; the server,
            // declared inside the try block, has been disposed by then.
            Engine.Runtime.EngineLoop.Reset();
        }
    }

    [Fact]
    public async Task AProofKeptByOneRunServesTheNextRunAtOnceButNotAnotherBuildsOrAChangedText()
    {
        var file = Path.Combine(dir, ProofCache.FileName);
        // Candidate 0 loses and candidate 1 wins, so the file has to remember which candidate was
        // proven; hence the 4:6#1 in the note checked below.
        var first = new ScriptedProver(ProofOutcome.NotWon, ProofOutcome.Proven);
        using (var server = new EndlessServer(first, 12, cache: new ProofCache(file, "build-a")))
            Assert.False((await Served(server, 4, 6)).IsFallback);
        Assert.Equal(2, first.texts.Count);

        // With an empty script a fresh proof could only lose, so a served level that is no
        // fallback must rest on the kept proof.
        var again = new ScriptedProver();
        using (var server = new EndlessServer(again, 12, cache: new ProofCache(file, "build-a")))
        {
            var level = await Served(server, 4, 6);
            Assert.False(level.IsFallback);
            Assert.Empty(again.texts);
            Assert.Contains(server.Notes, n => n.StartsWith("4:6#1 Proven", StringComparison.Ordinal));
        }

        // Another build's bot proves it again; so does a generator whose text for that candidate changed.
        var other = new ScriptedProver(ProofOutcome.Proven);
        using (var server = new EndlessServer(other, 12, cache: new ProofCache(file, "build-b")))
            await Served(server, 4, 6);
        Assert.Single(other.texts);
        var changed = new ScriptedProver(ProofOutcome.Proven);
        // The build is the one whose proof was just kept, so only the space added to the
        // candidate's text can make that proof unusable.
        using (var server = new EndlessServer(changed, 12, (seed, n, k) => EndlessCandidates.Text(seed, n, k) + " ", new ProofCache(file, "build-b")))
            await Served(server, 4, 6);
        Assert.Single(changed.texts);
    }

    /// <summary>
    /// The rows break the file in turn at the header (empty, then garbage), the candidate number
    /// (one), the missing third field, and the place (0, where the first is 1).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage\n")]
    [InlineData("endless-proofs 1 build-a\n4:6 one 0123456789abcdef0123456789abcdef\n")]
    [InlineData("endless-proofs 1 build-a\n4:6 1\n")]
    [InlineData("endless-proofs 1 build-a\n4:0 1 0123456789abcdef0123456789abcdef\n")]
    public async Task ABadProofsFileIsIgnoredWithOneWarningAndWrittenOver(string content)
    {
        var file = Path.Combine(dir, ProofCache.FileName);
        File.WriteAllText(file, content);
        using var log = new LogCapture();
        var prover = new ScriptedProver(ProofOutcome.Proven);
        using (var server = new EndlessServer(prover, 12, cache: new ProofCache(file, "build-a")))
            Assert.False((await Served(server, 4, 6)).IsFallback);
        Assert.Single(prover.texts);
        Assert.Single(log.Warnings);
        Assert.StartsWith("endless-proofs 1 build-a\n4:6 0 ", File.ReadAllText(file), StringComparison.Ordinal);
    }
}
