/*
 * Lists the managed bytes a game run allocates, by frame and by piece, and does nothing unless
 * ALLOC_DUMP holds the game's arguments. Dump plays the same run twice in one process through
 * hosts made by Start, and only the second play is probed and written out.
 */
using Engine.Runtime;
using Game.Effects;

namespace TrainGame.Tests.Bot;

public sealed class AllocDump
{
    static GameHost Start(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error)) throw new InvalidOperationException(error);
        var h = new GameHost(options);
        if (h.Start(TextWriter.Null) is { } code) throw new InvalidOperationException($"start failed: {code}");
        h.InstallInput(null);
        GameSounds.Prepare();
        return h;
    }

    [Fact]
    public void Dump()
    {
        var spec = Environment.GetEnvironmentVariable("ALLOC_DUMP");
        if (spec == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "allocdump-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Split on single spaces, so no argument can contain one. The settings path points the run
        // at the temporary folder.
        var args = spec.Split(' ').Concat(["--settings", Path.Combine(dir, "s.json")]).ToArray();
        // One-time costs such as JIT compilation and static initialisation fall mostly in the
        // first play.
        for (var play = 0; play < 2; play++)
        {
            var h = Start(args);
            var probe = new AllocProbe();
            if (play == 1) FrameProbe.Current = probe;
            var totals = new List<long>();
            while (!h.ShouldStop())
            {
                probe.BeginFrame(h.FramesRun + 1);
                var before = GC.GetAllocatedBytesForCurrentThread();
                h.RunFrame(GameHost.HeadlessDelta);
                totals.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            var result = new StringWriter();
            h.Finish(result, TextWriter.Null);
            FrameProbe.Current = null;
            // Engine state is class-wide, so it is reset after either play, before the continue.
            Engine.Runtime.EngineLoop.Reset();
            if (play == 0) continue;
            using var w = new StreamWriter("/tmp/h25/alloc.txt");
            w.WriteLine(result.ToString().Trim());
            for (var i = 0; i < totals.Count; i++) if (totals[i] > 0) w.WriteLine($"frame {i + 1}: {totals[i]} B");
            foreach (var s in probe.All) w.WriteLine($"  {s.Frame} {s.Stage} {s.Piece} {s.Bytes}");
        }
        Directory.Delete(dir, true);
    }
}
