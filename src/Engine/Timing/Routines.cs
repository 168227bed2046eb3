/*
 * Keeps one shared list of running routines and moves their iterators forward. Start runs a
 * routine at once up to its first yield; later steps come from Tick or, for those waiting on the
 * end of the frame, from EndOfFrame. Both go through Advance, which checks what each routine waits
 * on, and Step, which records the next wait or stops the routine.
 */
using Engine.Core;

namespace Engine.Timing;

/// <summary>Runs the routines of all behaviours: once a frame after tweens, and at the end of the frame.</summary>
public static class Routines
{
    static readonly List<Routine> running = new();
    static readonly List<Routine> work = new();

    internal static void Reset()
    {
        running.Clear();
        work.Clear();
    }

    public static int Count => running.Count;

    internal static Routine Start(Behaviour owner, IEnumerator<object?> body)
    {
        if (!owner.IsAlive) throw new InvalidOperationException("Cannot start a routine on a destroyed behaviour.");
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        running.Add(r);
        // The body may finish here, so the returned routine can already be stopped.
        Step(r);
        return r;
    }

    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> scaled seconds, <paramref name="count"/> times (negative: forever).</summary>
    public static Routine Repeat(Behaviour owner, float interval, Action action, int count = -1, float delay = 0)
    {
        return Start(owner, RepeatBody(interval, action, count, delay));
    }

    /// <summary>
    /// A count of 0 does nothing. After the last action one more interval passes before the routine
    /// ends.
    /// </summary>
    static IEnumerator<object?> RepeatBody(float interval, Action action, int count, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        for (var i = 0; count < 0 || i < count; i++)
        {
            action();
            yield return Wait.Seconds(interval);
        }
    }

    internal static void Unlist(Routine r) => running.Remove(r);

    internal static void Tick() => Advance(endOfFrame: false);

    internal static void EndOfFrame() => Advance(endOfFrame: true);

    static void Advance(bool endOfFrame)
    {
        if (running.Count == 0) return;
        work.Clear();
        // Steps can start or stop routines, which changes running, so the pass walks a copy.
        // Routines started meanwhile wait for a later pass.
        work.AddRange(running);
        var frame = Time.FrameCount;
        foreach (var r in work)
        {
            // An earlier routine in this pass may have stopped this one.
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive) { r.Stop(); continue; }
            var w = r.waitingOn;
            if (endOfFrame != (w is Wait.EndOfFrameWait)) continue;
            if (!endOfFrame)
            {
                if (r.readyFrame > frame) continue;
                // A stopped inner routine releases the outer one just as a finished one does.
                if (w is Routine inner) { if (inner.IsRunning) continue; }
                else if (w is Wait wait && !wait.Ready()) continue;
            }
            Step(r);
            Runtime.FrameProbe.Mark(endOfFrame ? "End-of-frame routine" : "Routine", r.Owner);
        }
        work.Clear();
    }

    static void Step(Routine r)
    {
        bool more;
        // An exception ends only this routine; the pass goes on with the others.
        try { more = r.body.MoveNext(); }
        catch (Exception ex)
        {
            Lifecycle.ReportRoutine(r, ex);
            r.Stop();
            return;
        }
        // The body may have stopped its own routine during MoveNext, so its new wait is not
        // recorded.
        if (!more || !r.IsRunning) { r.Stop(); return; }
        var y = r.body.Current;
        r.waitingOn = y;
        // Keeps Tick from stepping it twice in a frame. The end-of-frame pass ignores this, so
        // such a wait can end in the same frame.
        r.readyFrame = Time.FrameCount + 1;
        if (y is Wait w) w.Begin();
    }
}
