using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// The global tween engine: a pool of <see cref="Capacity"/> tweens advanced once per frame after the
/// behaviours' Update, the sequence nodes and the event-listener table.
/// A tween id holds its slot in the low 16 bits and a creation counter in the high 16, so an id goes
/// stale once its tween ended, even when the slot runs another tween. Every command ignores stale ids.
/// Cancelling never runs a completion callback; a tween whose object is destroyed ends silently at its
/// next update.
/// </summary>
[SkipLocalsInit]
public static partial class TweenEngine
{
    public const int Capacity = 500;

    /// <summary>The id that names nothing.</summary>
    public const int NoId = -1;

    static readonly TweenDescr[] pool = new TweenDescr[Capacity];
    static readonly int[] free = new int[Capacity];
    static int freeCount;
    static int highest = -1;
    static int running;
    static ushort creations;
    static int pass;
    static bool updating;
    static bool overflowLogged;

    // Handed out when every slot is taken or a call is ignored: settings chain on it harmlessly and it never runs.
    static readonly TweenDescr overflow = new();

    static TweenEngine()
    {
        for (var i = 0; i < Capacity; i++) pool[i] = new TweenDescr { slot = i };
        RefillFree();
    }

    /// <summary>Seconds a tween on <see cref="TweenClock.Manual"/> advances per frame (set by the manual-time driver).</summary>
    public static float ManualDelta { get; set; }

    /// <summary>Frame count of the last frame the engine advanced its tweens in.</summary>
    public static int LastUpdateFrame { get; private set; } = -1;

    /// <summary>Tweens running now.</summary>
    public static int Count => running;

    static void RefillFree()
    {
        freeCount = 0;
        for (var i = Capacity - 1; i >= 0; i--) free[freeCount++] = i;
    }

    /// <summary>Drops every tween, sequence and listener (engine reset).</summary>
    internal static void Reset()
    {
        for (var i = 0; i < Capacity; i++) { Unlink(pool[i]); pool[i].Clear(); }
        ResetOwnerLinks();
        RefillFree();
        highest = -1;
        running = 0;
        updating = false;
        overflowLogged = false;
        ManualDelta = 0f;
        LastUpdateFrame = -1;
        ResetSequences();
        ResetListeners();
    }

    internal static TweenDescr Take(TweenType type)
    {
        if (freeCount == 0)
        {
            if (!overflowLogged)
            {
                overflowLogged = true;
                Log.Error($"All {Capacity} tween slots are in use; new tweens are dropped (their handles stay empty).");
            }
            return StandIn(type);
        }
        var slot = free[--freeCount];
        var t = pool[slot];
        t.Clear();
        t.counter = ++creations;
        t.run.active = true;
        t.setup.type = type;
        t.run.bornPass = updating ? pass : -1;
        if (slot > highest) highest = slot;
        running++;
        return t;
    }

    /// <summary>
    /// A descriptor that never runs (id -1), for a call that refuses its input: settings chain on it harmlessly.
    /// It is shared, so read nothing back from it.
    /// </summary>
    public static TweenDescr NoTween(TweenType type = TweenType.None) => StandIn(type);

    static TweenDescr StandIn(TweenType type)
    {
        overflow.Clear();
        overflow.setup.type = type;
        return overflow;
    }

    static void Kill(TweenDescr t)
    {
        if (!t.run.active || t.slot < 0) return;
        Unlink(t);
        t.Clear();
        free[freeCount++] = t.slot;
        running--;
    }

    /// <summary>Advances every tween by one frame (the loop calls it after the behaviours' Update).</summary>
    internal static void Update()
    {
        pass++;
        updating = true;
        var from = 0;
        try
        {
            // The guard sits outside the loop so the loop itself stays tight; a throwing tween is
            // stopped and the pass resumes after it.
            while (true)
            {
                try
                {
                    Advance(from, Time.DeltaTime, Time.UnscaledDeltaTime, ManualDelta);
                    break;
                }
                catch (Exception ex)
                {
                    var t = pool[cursor];
                    Log.Error($"A tween ({t.setup.type}{OwnerName(t)}) threw {ex.GetType().Name}: {ex.Message}; it is stopped.\n{ex.StackTrace}");
                    if (t.run.active && t.counter == cursorCounter) Kill(t);
                    from = cursor + 1;
                }
            }
        }
        finally { updating = false; }
        while (highest >= 0 && !pool[highest].run.active) highest--;
        ReleaseFinishedChains();
        LastUpdateFrame = Time.FrameCount;
    }

    static int cursor;
    static ushort cursorCounter;

    static void Advance(int from, float scaled, float unscaled, float manual)
    {
        var p = pool;
        var currentPass = pass;
        var probe = Runtime.FrameProbe.Current;
        for (var i = from; i <= highest; i++)
        {
            var t = p[i];
            if (!t.run.active || t.run.bornPass == currentPass) continue;
            var dt = t.setup.clock switch
            {
                TweenClock.Unscaled => unscaled,
                TweenClock.Frames => 1f,
                TweenClock.Manual => manual,
                _ => scaled,
            };
            cursor = i;
            cursorCounter = t.counter;
            var owner = t.setup.owner;
            Step(t, dt);
            probe?.After("Tween", owner);
        }
    }

    static string OwnerName(TweenDescr t) => t.setup.owner != null ? $" on '{t.setup.owner.Name}'" : "";

    static bool Gone(TweenDescr t, ushort gen) => !t.run.active || t.counter != gen;

    // A transform tween's owner is its transform's object, so the owner alone tells; the rarer
    // component targets (widgets, colours, follow targets) are checked only when present.
    static bool TargetsAlive(TweenDescr t)
    {
        if (t.setup.owner != null && t.setup.owner.IsDestroyed) return false;
        if (!t.setup.otherTargets) return true;
        if (t.setup.target != null && !t.setup.target.IsAlive) return false;
        if (t.setup.colorTarget is Component c && !c.IsAlive) return false;
        // Only a follow tween has follow targets.
        if (t.setup.type != TweenType.Follow) return true;
        return (t.follow.target == null || t.follow.target.IsAlive)
            && (t.follow.color is not Component f || f.IsAlive);
    }

    static void Step(TweenDescr t, float dt)
    {
        var gen = t.counter;
        if (!TargetsAlive(t)) { Kill(t); return; }
        if (t.run.delayLeft > 0f)
        {
            t.run.delayLeft -= dt;
            if (t.run.delayLeft > 0f) return;
            dt = -t.run.delayLeft;
            t.run.delayLeft = 0f;
        }
        if (!t.run.started)
        {
            t.run.started = true;
            if (!t.run.initialised) t.Init();
            if (t.calls.onStart != null)
            {
                t.calls.onStart();
                if (Gone(t, gen)) return;
            }
        }
        if (t.setup.type == TweenType.Follow) { t.StepFollow(dt); return; }

        t.run.passed += dt;
        if (t.run.passed < t.setup.time) { t.Apply(t.CurrentRatio()); return; }
        EndOfRun(t, gen);
    }

    static void CarryOver(TweenDescr t)
    {
        t.run.passed = t.setup.time > 0f ? t.run.passed - t.setup.time : 0f;
        if (t.run.passed >= t.setup.time) t.run.passed = 0f;
    }

    static void EndOfRun(TweenDescr t, ushort gen)
    {
        switch (t.run.loop)
        {
            case TweenDescr.LoopKind.Restart:
                if (t.run.loopsLeft > 0) t.run.loopsLeft--;
                if (t.run.loopsLeft == 0) { Complete(t, gen, 1f); return; }
                CarryOver(t);
                if (t.setup.type == TweenType.DelayedCall) { CallBack(t); return; }
                t.Apply(t.CurrentRatio());
                return;
            case TweenDescr.LoopKind.PingPong:
                if (!t.run.backward)
                {
                    t.run.backward = true;
                    CarryOver(t);
                    t.Apply(t.CurrentRatio());
                    return;
                }
                if (t.run.loopsLeft > 0) t.run.loopsLeft--;
                if (t.run.loopsLeft == 0) { Complete(t, gen, 0f); return; }
                t.run.backward = false;
                CarryOver(t);
                if (t.setup.type == TweenType.DelayedCall) { CallBack(t); return; }
                t.Apply(t.CurrentRatio());
                return;
            default:
                Complete(t, gen, 1f);
                return;
        }
    }

    static void CallBack(TweenDescr t)
    {
        t.calls.callback?.Invoke();
        t.calls.callbackObject?.Invoke(t.calls.callbackParam);
    }

    static void Complete(TweenDescr t, ushort gen, float finalRatio)
    {
        if (t.setup.type != TweenType.DelayedCall)
        {
            t.run.passed = t.setup.time;
            t.Apply(finalRatio);
            if (Gone(t, gen)) return;
        }
        var cb = t.calls.callback;
        var cbObject = t.calls.callbackObject;
        var cbParam = t.calls.callbackParam;
        var done = t.calls.onComplete;
        var doneObject = t.calls.onCompleteObject;
        var doneParam = t.calls.onCompleteParam;
        // Free the slot first: a callback may start a tween that takes it.
        Kill(t);
        cb?.Invoke();
        cbObject?.Invoke(cbParam);
        done?.Invoke();
        doneObject?.Invoke(doneParam);
    }

    // ---- commands by id ----

    static int SlotOf(int id) => id & 0xFFFF;
    static ushort CounterOf(int id) => (ushort)((uint)id >> 16);

    /// <summary>The running tween <paramref name="id"/> names, or null (stale, empty or a sequence id).</summary>
    public static TweenDescr? Descr(int id)
    {
        if (id == NoId) return null;
        var slot = SlotOf(id);
        if (slot >= Capacity) return null;
        var t = pool[slot];
        return t.run.active && t.counter == CounterOf(id) ? t : null;
    }

    /// <summary>True only while the tween (or sequence chain) the id names runs.</summary>
    public static bool IsTweening(int id)
    {
        if (id == NoId) return false;
        var slot = SlotOf(id);
        if (slot < Capacity) return Descr(id) != null;
        return ChainOf(id) is { } head && ChainRunning(head);
    }

    /// <summary>True while any tween bound to <paramref name="so"/> runs.</summary>
    public static bool IsTweening(SceneObject? so) => so != null && so.tweenCount > 0;

    /// <summary>Stops the tween, or every tween of the sequence chain, the id names. No completion callback; stale ids are ignored.</summary>
    public static void Cancel(int id)
    {
        if (id == NoId) return;
        var slot = SlotOf(id);
        if (slot < Capacity)
        {
            var t = Descr(id);
            if (t != null) Kill(t);
            return;
        }
        if (ChainOf(id) is { } head) CancelChain(head);
    }

    /// <summary>Stops every tween bound to <paramref name="so"/>, without completion callbacks.</summary>
    public static void Cancel(SceneObject? so)
    {
        if (so == null) return;
        // Killing runs no callback, so nothing can join the list while it is walked.
        for (var s = so.tweenHead; s >= 0;)
        {
            var next = ownerNext[s];
            Kill(pool[s]);
            s = next;
        }
    }

    /// <summary>Stops every tween, without completion callbacks.</summary>
    public static void CancelAll()
    {
        for (var i = 0; i <= highest; i++) Kill(pool[i]);
    }

    /// <summary>If the tween runs: jumps to its end (its start for a ping-pong), applies that state and cancels it.</summary>
    public static void SkipToEnd(int id)
    {
        var t = Descr(id);
        if (t == null) return;
        if (t.setup.type != TweenType.DelayedCall && t.setup.type != TweenType.Follow)
        {
            if (!t.run.initialised) t.Init();
            var gen = t.counter;
            t.run.passed = t.setup.time;
            t.run.backward = t.run.loop == TweenDescr.LoopKind.PingPong;
            t.Apply(t.CurrentRatio());
            if (Gone(t, gen)) return;
        }
        Kill(t);
    }
}
