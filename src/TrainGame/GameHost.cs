using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Files;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Game.Core;
using Game.Level;

namespace TrainGame;

/// <summary>
/// Start-up and the frame loop shared by the headless runner and the window: settings, seed, input
/// source, build list, the first scene, the stop conditions, statistics and the result line. A run ends the
/// same way whatever stops it (its frame count, the level's end, the window closing, Ctrl+C): the recording
/// is completed and the result line printed.
/// </summary>
public sealed class GameHost
{
    public const float HeadlessDelta = 1f / 60f;
    /// <summary>The folder of the user's settings under their config folder.</summary>
    public const string SettingsFolder = "train-game";
    /// <summary>The first word of the game's recordings.</summary>
    public const string RecordingProgram = "train-input";
    /// <summary>Exit code of a run ended by a signal (128 + SIGINT, as shells report it).</summary>
    public const int Interrupted = 130;

    readonly Options options;
    readonly FrameStats stats = new();
    FrameCauses? causes;
    double loadedAt;
    readonly RideWatch rideWatch = new();
    readonly Stopwatch wall = new();
    InputReplay? replay;
    InputRecorder? recorder;
    volatile bool stopRequested;
    // The problems of a scene that could not be loaded during the run (its file changed or went away).
    IReadOnlyList<SceneProblem>? loadFailure;
    Endless.EndlessServer? endless;
    int frames;
    int? endedAt;
    (Outcome Outcome, int[] Figures, int Level, string? Endless)? ended;

    /// <summary>Frames --until-end runs on after the level is won or failed.</summary>
    public const int FramesAfterEnd = 30;

    public GameHost(Options options) { this.options = options; }

    public int FramesRun => frames;

    // Once per process: a host started again (tests) finds the code compiled.
    static Task? warmed;
    const int WarmupWorkers = 2;

    /// <summary>
    /// Compiles the game's own code on worker threads while start-up reads the content, so the first level's first
    /// frame runs compiled code instead of compiling it on the main thread (about half that frame's time).
    /// </summary>
    static Task Warm() => warmed ??= CodeWarmup.Start(CodeWarmup.WithLocalReferences(new[] { typeof(GameHost).Assembly }), WarmupWorkers);

    /// <summary>Prepares the run; returns an exit code when it cannot start.</summary>
    public int? Start(TextWriter stderr)
    {
        var warm = Warm();
        GameModule.Install();
        EngineLoop.Reset();
        EngineLoop.Headless = options.Headless;
        try
        {
            Prefs.Use(SettingsStore.Open(options.Settings ?? SettingsStore.DefaultPath(SettingsFolder)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Play goes on with settings in memory; nothing is written over an unusable location.
            Log.Warning($"settings: cannot use {LogText.Quote(options.Settings ?? SettingsStore.DefaultPath(SettingsFolder), 200)} ({ex.Message}); settings stay in memory for this run.");
            Prefs.Use(null);
        }
        // Read once now, so a bad key is told at the start.
        Game.Options.PlayerOptions.Load();

        if (options.Replay != null)
        {
            // A path that names no readable file is the command line's fault (2), like --scene; a file that is not a whole recording is the file's (1).
            try { replay = InputReplay.Load(options.Replay, RecordingProgram); }
            catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"TrainGame: cannot replay {LogText.Quote(options.Replay, 200)}: {ex.Message}");
                return ex is FormatException ? 1 : 2;
            }
            if (replay.FrameCount == 0)
            {
                stderr.WriteLine($"TrainGame: cannot replay {LogText.Quote(options.Replay, 200)}: it holds no frames{(replay.EndedEarly ? " (it was cut short in its header)" : "")}.");
                return 1;
            }
            PlayerInput.Source = replay;
        }

        if (replay != null && options.Seed is { } asked && replay.Seed is { } made && asked != made)
        {
            stderr.WriteLine($"TrainGame: the recording {LogText.Quote(options.Replay, 200)} was made with --seed {made}; it cannot replay with --seed {asked}.");
            return 2;
        }
        var seed = options.Seed ?? replay?.Seed ?? Environment.TickCount;
        Rng.Seed(seed);

        Content.Setup();
        var problems = new List<SceneProblem>();
        SceneManager.SetBuildList(Content.BuildList(problems));
        // A sandbox or test scene needs no levels; a game run refuses a build list it cannot play.
        if (options.Scene == null && problems.Count == 0) LevelChecks.Check(SceneManager.BuildList, Content.BuildListPath, problems, includeFileProblems: true);
        if (Refuse(problems, stderr)) return 1;
        // The endless levels are made and proved beside the game, in child processes of its own.
        if (options.Scene == null && !options.TemplateLevels)
        {
            // Kept beside the settings (a test's own file keeps them in its own folder).
            var settingsPath = Path.GetFullPath(options.Settings ?? SettingsStore.DefaultPath(SettingsFolder));
            var proofs = Directory.Exists(Path.GetDirectoryName(settingsPath)) ? new Endless.ProofCache(Path.Combine(Path.GetDirectoryName(settingsPath)!, Endless.ProofCache.FileName)) : null;
            Game.Level.EndlessRunner.levels = endless = new Endless.EndlessServer(Endless.ChildProcessProver.OfThisGame(), LevelLoader.levelCount, cache: proofs);
        }
        var playLevel = options.Level;
        if (replay != null && RecordedPlace(replay, stderr, ref playLevel) is { } refused) return refused;
        BuildEntry entry;
        if (options.Scene != null && Content.NamedScene(options.Scene) is { } named) entry = named;
        else if (options.Scene != null)
        {
            // A scene named on the command line is a plain file path, not a content path.
            var full = Path.GetFullPath(options.Scene);
            if (FileCheck.NotARegularFile(full) is { } why)
            {
                stderr.WriteLine($"TrainGame: --scene {LogText.Quote(options.Scene, 200)} {why}.");
                return 2;
            }
            entry = new BuildEntry(BuildListFile.SceneName(full), full);
        }
        else if (options.TemplateLevels) entry = Content.TemplateLauncher;
        else if (options.Endless is var (endlessSeed, endlessN))
        {
            // Made from its text and read like a level file; a text with problems never starts, as a file's.
            if (EndlessScenes.TryText(endlessSeed, endlessN, stderr) is not { } text) return 1;
            (entry, var textProblems) = EndlessScenes.Entry(endlessSeed, endlessN, text);
            if (Refuse(textProblems, stderr)) return 1;
        }
        else
        {
            if (playLevel is { } first)
            {
                // A recording of the random phase (past the last level) starts where it started; asked for, such a level is outside the list.
                if (first >= SceneManager.SceneCountInBuildSettings && !(replay != null && options.Level == null))
                {
                    stderr.WriteLine($"TrainGame: --level {first} is outside the build list (0..{SceneManager.SceneCountInBuildSettings - 1}).");
                    return 2;
                }
                // The launcher starts the run as always, but progress lives in memory from this level on:
                // a tester's run never moves the player's place.
                LevelLoader.detachedLevel = Math.Max(first, 1);
            }
            entry = SceneManager.BuildList[0];
        }
        // A scene with errors never starts: its problems are printed instead.
        if (entry.Path != null && Refuse(SceneFiles.Validate(entry.Path), stderr)) return 1;

        if (options.Record != null)
        {
            try { recorder = new InputRecorder(options.Record, RecordingProgram, seed, RecordedHeader(entry)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"TrainGame: cannot record to {LogText.Quote(options.Record, 200)}: {ex.Message}");
                return 1;
            }
            PlayerInput.StartRecording(recorder);
        }
        SceneManager.SceneLoaded += _ => heldAfterLoad = FramesHeldAfterLoad;
        if (options.Stats) WatchFrames();
        Engine.Physics.Physics.WarmUp();
        EngineLoop.IsPlaying = true;
        // Done by now on a machine with a spare core; otherwise the first level waits for it here, in start-up.
        warm.Wait();
        try { SceneManager.LoadNow(entry); }
        catch (SceneLoadException ex)
        {
            // Changed between the check and the load.
            PlayerInput.StopRecording();
            Refuse(ex.Problems, stderr);
            return 1;
        }
        // The bot's drags are worth seeing in a window; a headless run shows nobody anything.
        if (Game.Input.TouchCursor.Wanted(options.ShowTouches, byDefault: options.Autoplay && !options.Headless)) Game.Input.TouchCursor.Place();
        return null;
    }

    /// <summary>Header names of a recording: the level it played (progress number and scene name) or the scene file.</summary>
    public const string LevelHeader = "level", SceneHeader = "scene", SceneFileHeader = "scene-sha256", EndlessHeader = "endless";

    /// <summary>The name a recording of the random phase gives its level: past the last one, the level is picked at random.</summary>
    public const string RandomLevelName = "random";

    /// <summary>What a recording says it was made on: the level the launcher starts (as a progress number) or the scene opened.</summary>
    (string Name, string Value)[] RecordedHeader(BuildEntry entry)
    {
        if (options.Endless is var (seed, n)) return [(EndlessHeader, LevelMaking.EndlessLevels.Name(seed, n))];
        if (options.Scene != null)
            return entry.Path != null && FileHash(entry.Path) is { } hash ? [(SceneHeader, entry.Name), (SceneFileHeader, hash)] : [(SceneHeader, entry.Name)];
        var level = LevelLoader.level;
        var name = level >= 1 && level < SceneManager.SceneCountInBuildSettings ? SceneManager.BuildList[level].Name : RandomLevelName;
        return [(LevelHeader, level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + name)];
    }

    /// <summary>
    /// Holds a replay to what its recording was made on: the same level of the same build list (which it then starts
    /// on, apart from the stored progress) or the same scene. Returns the exit code of a refusal, said in one line.
    /// </summary>
    int? RecordedPlace(InputReplay replay, TextWriter stderr, ref int? playLevel)
    {
        var file = LogText.Quote(options.Replay, 200);
        if (options.TemplateLevels && (replay.HeaderValues.ContainsKey(SceneHeader) || replay.HeaderValues.ContainsKey(LevelHeader)))
        {
            stderr.WriteLine($"TrainGame: the recording {file} was made on a level of the build list or a scene; it cannot replay the template levels.");
            return 2;
        }
        if (replay.HeaderValues.TryGetValue(EndlessHeader, out var endless))
        {
            if (!LevelMaking.EndlessLevels.TryParse(endless, out var seed, out var n))
            {
                stderr.WriteLine($"TrainGame: cannot replay {file}: its endless line is not SEED:N (got {LogText.Quote(endless, 80)}).");
                return 1;
            }
            if (options.Scene != null || options.Level != null || options.TemplateLevels || (options.Endless is { } asked && asked != (seed, n)))
            {
                stderr.WriteLine($"TrainGame: the recording {file} was made on endless level {endless}; replay it with --endless {endless} or alone.");
                return 2;
            }
            options.Endless = (seed, n);
            return null;
        }
        if (options.Endless is var (s0, n0))
        {
            stderr.WriteLine($"TrainGame: the recording {file} was not made on an endless level; it cannot replay --endless {LevelMaking.EndlessLevels.Name(s0, n0)}.");
            return 2;
        }
        if (replay.HeaderValues.TryGetValue(SceneHeader, out var scene))
        {
            var named = options.Scene == null ? null : Content.NamedScene(options.Scene);
            var askedPath = options.Scene == null ? null : named?.Path ?? Path.GetFullPath(options.Scene);
            var asked = options.Scene == null ? null : named?.Name ?? BuildListFile.SceneName(askedPath!);
            if (asked != scene)
            {
                stderr.WriteLine($"TrainGame: the recording {file} was made on the scene {LogText.Quote(scene, 80)}; replay it with --scene {scene}{(asked == null ? "" : $", not {LogText.Quote(asked, 80)}")}.");
                return 2;
            }
            // The name alone says nothing of the folder: a file of the same name elsewhere is another scene.
            if (replay.HeaderValues.TryGetValue(SceneFileHeader, out var madeHash) && askedPath != null && FileHash(askedPath) != madeHash)
            {
                stderr.WriteLine($"TrainGame: the recording {file} was made on another file named {LogText.Quote(scene, 80)}; {LogText.Quote(options.Scene, 200)} holds other content.");
                return 2;
            }
            return null;
        }
        if (!replay.HeaderValues.TryGetValue(LevelHeader, out var value))
        {
            // The first format does not say which level it played: it plays level 1 (or --level), and stored progress
            // stays as it is. A later file without the line is an input script made by hand: it plays from the progress.
            if (replay.FormatVersion == 1) playLevel ??= 1;
            return null;
        }
        var space = value.IndexOf(' ');
        if (space <= 0 || !int.TryParse(value.AsSpan(0, space), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) || level < 1)
        {
            stderr.WriteLine($"TrainGame: cannot replay {file}: its level line is not 'level N NAME' (got {LogText.Quote(value, 80)}).");
            return 1;
        }
        var name = value[(space + 1)..];
        var made = $"level {level} ({LogText.Quote(name, 80)})";
        if (options.Scene != null)
        {
            stderr.WriteLine($"TrainGame: the recording {file} was made on {made}; it cannot replay the scene {LogText.Quote(options.Scene, 120)}.");
            return 2;
        }
        if (playLevel is { } asked2 && Math.Max(asked2, 1) != level)
        {
            stderr.WriteLine($"TrainGame: the recording {file} was made on {made}; it cannot replay --level {asked2}.");
            return 2;
        }
        var count = SceneManager.SceneCountInBuildSettings;
        if (level >= count && name != RandomLevelName)
        {
            stderr.WriteLine($"TrainGame: the recording {file} was made on {made}, but this build has levels 1 to {count - 1} only.");
            return 2;
        }
        if (level < count && SceneManager.BuildList[level].Name != name)
        {
            stderr.WriteLine($"TrainGame: the recording {file} was made on {made}, but level {level} of this build is {LogText.Quote(SceneManager.BuildList[level].Name, 80)}.");
            return 2;
        }
        playLevel = level;
        return null;
    }

    /// <summary>A short fingerprint of a file's bytes; null when it cannot be read.</summary>
    static string? FileHash(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream))[..16];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The input the run plays on: a replay as loaded, the bot over <paramref name="device"/> with --autoplay, else the device.</summary>
    public void InstallInput(IInputSource? device)
    {
        if (replay != null) return;
        PlayerInput.Source = options.Autoplay ? new Bot.AutoPlayer(device) { PressButtons = !options.UntilEnd, Hold = options.Hold } : device;
    }

    /// <summary>The longest --until-end runs without --frames, in game seconds: a scene that never ends stops as running.</summary>
    public const double UntilEndCap = 600;

    static bool Refuse(IReadOnlyList<SceneProblem> problems, TextWriter stderr)
    {
        foreach (var p in problems) stderr.WriteLine("error: " + p);
        return problems.Count > 0;
    }

    /// <summary>
    /// Ends the run before its next frame on SIGINT, SIGTERM or SIGHUP. A second signal is not caught, so a
    /// run that does not come back to its loop can still be stopped.
    /// </summary>
    public IDisposable CatchStopSignals()
    {
        void Handle(PosixSignalContext ctx)
        {
            if (stopRequested) return;
            stopRequested = true;
            ctx.Cancel = true;
        }
        return new Registrations(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle));
    }

    sealed class Registrations(params PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose() { foreach (var r in all) r.Dispose(); }
    }

    /// <summary>Asks the run to end before its next frame, as a signal does.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>True when the run should end before another frame.</summary>
    public bool ShouldStop()
    {
        if (stopRequested || loadFailure != null) return true;
        if (recorder?.Failure != null) return true;
        if (options.Frames is { } n && frames >= n) return true;
        if (options.UntilEnd)
        {
            if (options.Frames == null && !RunReport.Ended && ended == null && Engine.Timing.Time.UnscaledTime >= UntilEndCap) return true;
            if (RunReport.Ended)
            {
                // A few more frames, so the screen that answers the end is drawn (and can be captured).
                endedAt ??= frames;
                ended = (RunReport.Outcome, RunReport.SaveFigures(), RunReport.Level ?? Math.Max(SceneManager.ActiveScene.BuildIndex, 0), PlayingEndless());
                if (frames - endedAt.Value >= FramesAfterEnd) return true;
            }
            else if (ended is { } e)
            {
                // Another level began within those frames (next or retry pressed): the run reports the one that ended.
                (RunReport.Outcome, RunReport.Level) = (e.Outcome, e.Level);
                RunReport.RestoreFigures(e.Figures);
                return true;
            }
        }
        if (replay != null && options.Frames == null && replay.Finished(frames + 1)) return true;
        return false;
    }

    internal int FramesKeptForStats => stats.Count;

    /// <summary>--stats: each scene's load is noted, and every frame's pieces are timed (unless a tool already watches them).</summary>
    void WatchFrames()
    {
        SceneManager.SceneLoaded += _ =>
        {
            stats.Loaded();
            loadedAt = Engine.Timing.Time.UnscaledTime;
        };
        if (FrameProbe.Current == null) FrameProbe.Current = causes = new FrameCauses();
    }

    /// <summary>With --stats, the file this environment variable names receives every frame's time (frame,ms).</summary>
    public const string FrameLogVariable = "TRAINGAME_FRAME_LOG";

    /// <summary>Seconds of play a scene has before its slow frames count against it: its first second.</summary>
    public const double LoadSettleSeconds = 1;

    /// <summary>
    /// The longest real delta the frames right after a scene load are given. The frame that loads a scene and the
    /// next, where its objects start, take far longer than a frame of play; their time would otherwise run the new
    /// level's clocks (moving traps, tweens) ahead before its first frame is seen, by as much as the load took, so
    /// where a trap stands when the player starts would depend on the machine.
    /// </summary>
    public const float AfterLoadDelta = 1f / 60f;
    const int FramesHeldAfterLoad = 2;
    int heldAfterLoad;

    public void RunFrame(float realDelta)
    {
        if (heldAfterLoad > 0)
        {
            heldAfterLoad--;
            realDelta = MathF.Min(realDelta, AfterLoadDelta);
        }
        // Frames per second count from the first frame, not from start-up or opening the window.
        if (frames == 0) wall.Restart();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        causes?.BeginFrame();
        var t0 = Stopwatch.GetTimestamp();
        try { EngineLoop.RunFrame(realDelta); }
        catch (SceneLoadException ex)
        {
            // A level or scene file edited or removed under the game: the next load or retry cannot build it.
            // The run ends here like any other, its result line printed and its recording whole.
            loadFailure = ex.Problems;
        }
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Kept per frame, so only when asked for: a game left running would otherwise grow by it forever.
        if (options.Stats)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var settled = Engine.Timing.Time.UnscaledTime - loadedAt > LoadSettleSeconds;
            stats.Add(ms, bytes, rideWatch.Riding, GC.CollectionCount(0) != collections, settled, causes);
        }
        frames++;
    }

    /// <summary>The endless level the active scene is ("SEED:N"), or null for any other scene.</summary>
    static string? PlayingEndless() =>
        SceneManager.FindObjectOfType<LevelHeader>(includeInactive: true) is { endless.Length: > 0 } header ? header.endless : null;

    public void RunHeadless()
    {
        while (!ShouldStop()) RunFrame(HeadlessDelta);
    }

    /// <summary>Prints the statistics (when asked) and the result line; returns the exit code.</summary>
    public int Finish(TextWriter stdout, TextWriter stderr)
    {
        wall.Stop();
        endless?.Dispose();
        if (causes != null && ReferenceEquals(FrameProbe.Current, causes)) FrameProbe.Current = null;
        PlayerInput.StopRecording();
        if (options.Stats)
        {
            stdout.WriteLine(stats.Summary(wall.Elapsed.TotalSeconds));
            // A developer's aid for plotting a run: the per-frame times, written where the variable says.
            if (Environment.GetEnvironmentVariable(FrameLogVariable) is { Length: > 0 } log)
            {
                try { using var w = new StreamWriter(log); stats.WriteFrames(w); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"TrainGame: cannot write the frame log {LogText.Quote(log, 200)}: {ex.Message}");
                }
            }
        }
        // The endless level played, after the usual fields: its name, as the level's header gives it.
        var endlessPlayed = ended is { } e ? e.Endless : PlayingEndless();
        stdout.WriteLine(RunReport.ResultLine(frames) + (endlessPlayed != null ? " endless=" + endlessPlayed : ""));
        if (loadFailure != null)
        {
            foreach (var p in loadFailure) stderr.WriteLine("error: " + p);
            return 1;
        }
        if (recorder?.Failure is { } failure)
        {
            stderr.WriteLine($"TrainGame: the recording {LogText.Quote(options.Record, 200)} could not be written ({failure}); it holds the frames before the failure.");
            return 1;
        }
        return stopRequested ? Interrupted : 0;
    }
}
