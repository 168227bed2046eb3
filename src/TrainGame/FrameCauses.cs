using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Runtime;

namespace TrainGame;

/// <summary>
/// What a frame spent its time on, for --stats: the wall time between one piece of the frame and the next is put
/// on the piece that ran (a behaviour's hook, a module row, the physics library's step), and the three costliest
/// pieces of the current frame are kept. Nothing is named or formatted until the summary, so watching costs a
/// timestamp per piece and allocates nothing.
/// </summary>
public sealed class FrameCauses : IFrameProbe
{
    public const int Kept = 3;

    readonly string?[] stages = new string?[Kept];
    readonly object?[] pieces = new object?[Kept];
    readonly long[] ticks = new long[Kept];
    long last;

    public void BeginFrame()
    {
        Array.Clear(stages);
        Array.Clear(pieces);
        Array.Clear(ticks);
        last = Stopwatch.GetTimestamp();
    }

    public void After(string stage, object? piece)
    {
        var now = Stopwatch.GetTimestamp();
        var spent = now - last;
        last = now;
        // The same piece marked twice in a row (a stage of several rows) adds up rather than splitting.
        for (var i = 0; i < Kept; i++)
        {
            if (stages[i] == null) break;
            if (ReferenceEquals(stages[i], stage) && ReferenceEquals(pieces[i], piece))
            {
                ticks[i] += spent;
                Bubble(i);
                return;
            }
        }
        if (spent <= ticks[Kept - 1]) return;
        stages[Kept - 1] = stage;
        pieces[Kept - 1] = piece;
        ticks[Kept - 1] = spent;
        Bubble(Kept - 1);
    }

    void Bubble(int i)
    {
        for (; i > 0 && ticks[i] > ticks[i - 1]; i--)
        {
            (stages[i], stages[i - 1]) = (stages[i - 1], stages[i]);
            (pieces[i], pieces[i - 1]) = (pieces[i - 1], pieces[i]);
            (ticks[i], ticks[i - 1]) = (ticks[i - 1], ticks[i]);
        }
    }

    /// <summary>Copies the current frame into <paramref name="into"/> without allocating.</summary>
    public void CopyTo(Snapshot into)
    {
        for (var i = 0; i < Kept; i++)
        {
            into.Stages[i] = stages[i];
            into.Pieces[i] = pieces[i];
            into.Ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        }
    }

    public sealed record Snapshot(string?[] Stages, object?[] Pieces, double[] Ms)
    {
        public static Snapshot Empty() => new(new string?[Kept], new object?[Kept], new double[Kept]);

        /// <summary>"Physics library 18.2ms, FixedUpdate Obstacle on Crate 0.4ms, …".</summary>
        public override string ToString()
        {
            var parts = new List<string>(Kept);
            for (var i = 0; i < Kept; i++)
                if (Stages[i] is { } stage) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:F1}ms", Describe(stage, Pieces[i]), Ms[i]));
            return parts.Count == 0 ? "nothing marked" : string.Join(", ", parts);
        }
    }

    internal static string Describe(string stage, object? piece) => piece switch
    {
        null => stage,
        EngineModule m => stage + " " + m.Name,
        Component c => stage + " " + c.GetType().Name + " on " + OwnerName(c),
        SceneObject o => stage + " " + o.Name,
        _ => stage + " " + piece.GetType().Name,
    };

    static string OwnerName(Component c)
    {
        try { return c.Owner.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}
