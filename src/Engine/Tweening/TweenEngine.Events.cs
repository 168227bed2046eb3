using Engine.Core;
using Engine.Logging;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    public const int EventIdCount = 20;
    public const int ListenersPerEvent = 30;

    // The table outlives scene loads: slots of destroyed owners are skipped, cleared at dispatch and reused.
    static readonly SceneObject?[,] listenerOwners = new SceneObject?[EventIdCount, ListenersPerEvent];
    static readonly Action<EventRecord>?[,] listenerCallbacks = new Action<EventRecord>?[EventIdCount, ListenersPerEvent];
    static readonly int[] listenerTop = new int[EventIdCount];

    static void ResetListeners()
    {
        Array.Clear(listenerOwners);
        Array.Clear(listenerCallbacks);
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
        for (var i = 0; i < ListenersPerEvent; i++)
        {
            var o = listenerOwners[eventId, i];
            var cb = listenerCallbacks[eventId, i];
            if (o == null || !o.IsAlive || cb == null)
            {
                listenerOwners[eventId, i] = owner;
                listenerCallbacks[eventId, i] = callback;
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
        for (var i = 0; i < top; i++)
        {
            var o = listenerOwners[eventId, i];
            var cb = listenerCallbacks[eventId, i];
            if (cb == null) continue;
            if (o == null || !o.IsAlive)
            {
                listenerOwners[eventId, i] = null;
                listenerCallbacks[eventId, i] = null;
                continue;
            }
            try { cb(new EventRecord(eventId, data)); }
            catch (Exception ex)
            {
                Log.Error($"A listener of event {eventId} on '{o.Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        var t = listenerTop[eventId];
        while (t > 0 && listenerCallbacks[eventId, t - 1] == null) t--;
        listenerTop[eventId] = t;
    }

    /// <summary>Listeners registered for the event whose owners are alive.</summary>
    public static int ListenerCount(int eventId)
    {
        if ((uint)eventId >= EventIdCount) return 0;
        var n = 0;
        for (var i = 0; i < listenerTop[eventId]; i++)
        {
            var o = listenerOwners[eventId, i];
            if (listenerCallbacks[eventId, i] != null && o != null && o.IsAlive) n++;
        }
        return n;
    }
}
