using Engine.Core;
using Engine.Logging;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    public const int EventIdCount = 20;
    public const int ListenersPerEvent = 30;

    // The table outlives scene loads: slots of destroyed owners are skipped, cleared at dispatch and reused.
    struct Slot
    {
        public SceneObject? owner;
        public Action<EventRecord>? callback;
    }

    // Event e's slots are [e * ListenersPerEvent, (e + 1) * ListenersPerEvent).
    static readonly Slot[] listeners = new Slot[EventIdCount * ListenersPerEvent];
    static readonly int[] listenerTop = new int[EventIdCount];

    static void ResetListeners()
    {
        Array.Clear(listeners);
        Array.Clear(listenerTop);
    }

    /// <summary>
    /// Registers <paramref name="callback"/> for event <paramref name="eventId"/> (0–19), owned by <paramref name="owner"/>.
    /// Takes the first slot whose owner is destroyed or empty; an earlier slot with the same owner and an
    /// equal callback (same target and method) means nothing is added. All 30 slots taken: logs an error, adds nothing.
    /// </summary>
    public static void AddListener(SceneObject owner, int eventId, Action<EventRecord> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if ((uint)eventId >= EventIdCount)
        {
            Log.Error($"Event id {eventId} is outside 0..{EventIdCount - 1}; listener of '{owner.Name}' not added.");
            return;
        }
        var slots = listeners.AsSpan(eventId * ListenersPerEvent, ListenersPerEvent);
        for (var i = 0; i < slots.Length; i++)
        {
            var o = slots[i].owner;
            var cb = slots[i].callback;
            if (o == null || !o.IsAlive || cb == null)
            {
                slots[i].owner = owner;
                slots[i].callback = callback;
                if (i + 1 > listenerTop[eventId]) listenerTop[eventId] = i + 1;
                return;
            }
            if (ReferenceEquals(o, owner) && cb.Equals(callback)) return;
        }
        Log.Error($"Event {eventId} has all {ListenersPerEvent} listener slots taken; the listener of '{owner.Name}' is dropped.");
    }

    /// <summary>
    /// Calls every listener of <paramref name="eventId"/> whose owner lives, in slot order, each with a fresh
    /// <see cref="EventRecord"/>; clears the slots of destroyed owners. Listeners may dispatch in turn.
    /// </summary>
    public static void DispatchEvent(int eventId, object? data = null)
    {
        if ((uint)eventId >= EventIdCount) return;
        var top = listenerTop[eventId];
        var first = eventId * ListenersPerEvent;
        // The calls run in a loop of their own without a handler inside it (a handler per call keeps the loop's
        // values out of registers); a throw is caught here and the loop goes on after the listener that threw.
        var at = 0;
        while (at < top)
        {
            try { CallListeners(eventId, data, first, top, ref at); }
            catch (Exception ex)
            {
                var name = listeners[first + at].owner?.Name ?? "?";
                Log.Error($"A listener of event {eventId} on '{name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                at++;
            }
        }
        var t = listenerTop[eventId];
        while (t > 0 && listeners[first + t - 1].callback == null) t--;
        listenerTop[eventId] = t;
    }

    /// <summary>Calls the live listeners from slot <paramref name="at"/> on; <paramref name="at"/> names the one being called, and ends at <paramref name="top"/>.</summary>
    static void CallListeners(int eventId, object? data, int first, int top, ref int at)
    {
        var slots = listeners;
        for (var i = at; i < top; i++)
        {
            ref var slot = ref slots[first + i];
            var cb = slot.callback;
            if (cb == null) continue;
            var o = slot.owner;
            if (o == null || !o.IsAlive)
            {
                slot = default;
                continue;
            }
            at = i;
            cb(new EventRecord(eventId, data));
        }
        at = top;
    }

    /// <summary>Listeners registered for the event whose owners are alive.</summary>
    public static int ListenerCount(int eventId)
    {
        if ((uint)eventId >= EventIdCount) return 0;
        var n = 0;
        for (var i = 0; i < listenerTop[eventId]; i++)
        {
            var slot = listeners[eventId * ListenersPerEvent + i];
            if (slot.callback != null && slot.owner != null && slot.owner.IsAlive) n++;
        }
        return n;
    }
}
