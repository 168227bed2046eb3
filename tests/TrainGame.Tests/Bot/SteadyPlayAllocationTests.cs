using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Game.Effects;
using TrainGame.Bot;

namespace TrainGame.Tests.Bot;

/// <summary>
/// Steady play allocates nothing on the game thread: a shipped level played twice in one process (the second play
/// warm, as a retry is), and every frame of the second ride, from a second after steering begins to the ending,
/// must allocate 0 B. A failure names the frame, the stage and the piece that allocated. Played with the bot on
/// every level, and from one tap on the level of lone passengers (two stations, sixteen alone, crates), on the level
/// with the most passengers, whose straight ride hits blocks and traps, and on the long-train level, cut at a trap. The physics library's own work is left
/// out: it grows its contact tables when new pairs first touch (a crate's pieces landing), inside a world made anew
/// with each level.
/// </summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "steady-alloc-" + Guid.NewGuid().ToString("N"));

    public SteadyPlayAllocationTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        FrameProbe.Current = null;
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A tap at frame 10 and nothing more: the train rides straight down the middle.</summary>
    string OneTap(int level)
    {
        var path = Path.Combine(dir, $"tap-{level}.input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1, [(GameHost.LevelHeader, $"{level} Level{level:00}")]);
        for (var f = 1; f <= 4000; f++)
            rec.Write(new InputFrame { DeltaTime = GameHost.HeadlessDelta, Pointer = new Vector2(270, 600), PointerHeld = f is >= 10 and < 14, ScreenSize = new Vector2(540, 960) });
        return path;
    }

    GameHost Start(string[] args)
    {
        Assert.True(CommandLine.TryParse([.. args, "--settings", Path.Combine(dir, "settings.json")], out var options, out var error), error);
        var h = new GameHost(options);
        Assert.Null(h.Start(TextWriter.Null));
        h.InstallInput(null);
        GameSounds.Prepare();
        return h;
    }

    /// <summary>Frames after steering begins that still count as start-up.</summary>
    const int Settle = 60;

    /// <summary>Measured plays after the warm one; a frame's bytes count only from a play in which no collection ran during it.</summary>
    const int MeasuredPlays = 3;

    /// <summary>The bot on every level of the build list; from one tap on levels 3, 9 and 11.</summary>
    public static TheoryData<string, int> Plays()
    {
        var plays = new TheoryData<string, int>();
        foreach (var level in AutoplayRunTests.LevelIndices()) plays.Add("bot", level);
        plays.Add("tap", 3);
        plays.Add("tap", 9);
        plays.Add("tap", 11);
        return plays;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void TheSecondRideOfALevelAllocatesNothingPerFrame(string play, int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        var args = play == "bot"
            ? new[] { "--headless", "--autoplay", "--until-end", "--level", n, "--seed", "1" }
            : ["--headless", "--until-end", "--replay", OneTap(level)];
        string? firstResult = null;
        // Frames whose bytes were seen only alongside a collection, waiting for a clean look in a later play.
        HashSet<int>? doubtful = null;
        var lastSpent = new List<AllocationProbe.Spent>();
        for (var round = 0; round <= MeasuredPlays; round++)
        {
            // A tidy heap before a measured play makes a collection during it less likely.
            if (round > 0) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
            var host = Start(args);
            var view = new SceneRoadView();
            var probe = new AllocationProbe();
            if (round > 0) FrameProbe.Current = probe;
            int? steerFrom = null, steerTo = null;
            while (!host.ShouldStop())
            {
                probe.BeginFrame(host.FramesRun + 1);
                host.RunFrame(GameHost.HeadlessDelta);
                probe.EndFrame();
                if (view.Steering) { steerFrom ??= host.FramesRun; steerTo = host.FramesRun; }
            }
            FrameProbe.Current = null;
            var result = new StringWriter();
            host.Finish(result, TextWriter.Null);
            EngineLoop.Reset();
            var line = result.ToString().Trim();
            Assert.Contains("result: level=" + n, line);
            if (round == 0) { firstResult = line; continue; }
            // The probe watches, it does not change the play.
            Assert.Equal(firstResult, line);
            Assert.True(steerFrom != null && steerTo - steerFrom > 20 * 60, $"the ride steered only from frame {steerFrom} to {steerTo}");
            var spent = probe.All.Where(s => s.Frame >= steerFrom + Settle && s.Frame <= steerTo && s.Stage != FrameProbe.PhysicsLibrary
                && (doubtful == null || doubtful.Contains(s.Frame))).ToList();
            var clean = spent.Where(s => !probe.Collected(s.Frame)).ToList();
            Assert.True(clean.Count == 0, Report(level, play, steerFrom + Settle, steerTo, clean));
            // Frames looked at again this time without a collection and allocating nothing are settled.
            var still = spent.Select(s => s.Frame).ToHashSet();
            if (doubtful != null) still.IntersectWith(doubtful.Where(probe.Collected));
            if (still.Count == 0) return;
            doubtful = still;
            lastSpent = spent;
        }
        Assert.Fail(Report(level, play, null, null, lastSpent) + "\n(each time a collection ran during these frames)");
    }

    static string Report(int level, string play, int? from, int? to, List<AllocationProbe.Spent> spent) =>
        $"steady play of level {level} ({play}, frames {from}..{to}) allocated {spent.Sum(s => s.Bytes)} B in {spent.Select(s => s.Frame).Distinct().Count()} frames:\n"
        + string.Join("\n", spent.Take(40).Select(s => $"  frame {s.Frame}, {s.Stage}, {s.Piece}: {s.Bytes} B"));
}
