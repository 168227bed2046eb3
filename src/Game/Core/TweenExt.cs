using Engine.Core;
using Engine.Tweening;

namespace Game.Core;

/// <summary>
/// The game's access to the tween engine: the event bus and timers, descriptor operations and the
/// transform and value tween shortcuts. Every tween made here is bound to the object it was called on
/// and ends silently with it.
/// </summary>
public static partial class TweenExt
{
    // ---- the event bus ----

    /// <summary>Registers <paramref name="callback"/> for <paramref name="e"/>, owned by the component's object.</summary>
    public static void Add(this Component owner, GameEvent e, Action<EventRecord> callback) =>
        TweenEngine.AddListener(owner.Owner, (int)e, callback);

    /// <summary>As the record-taking form, through a new adapter: registering the same callback twice calls it twice.</summary>
    public static void Add(this Component owner, GameEvent e, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TweenEngine.AddListener(owner.Owner, (int)e, _ => callback());
    }

    /// <summary>Raises <paramref name="e"/> with no payload; every listener has run when this returns.</summary>
    public static void Dispatch(this Component? component, GameEvent e) => TweenEngine.DispatchEvent((int)e);

    public static void Dispatch(this Component? component, GameEvent e, object? payload) => TweenEngine.DispatchEvent((int)e, payload);

    // ---- timers (scaled game time unless changed on the descriptor) ----

    public static TweenDescr After(this Component c, float delay, Action callback) => TweenEngine.DelayedCall(c.Owner, delay, callback);

    public static TweenDescr After(this Component c, float delay, Action<object?> callback, object? arg = null) =>
        TweenEngine.DelayedCall(c.Owner, delay, callback, arg);

    public static TweenDescr After(this SceneObject so, float delay, Action callback) => TweenEngine.DelayedCall(so, delay, callback);

    public static TweenDescr After(this SceneObject so, float delay, Action<object?> callback, object? arg = null) =>
        TweenEngine.DelayedCall(so, delay, callback, arg);

    /// <summary>Calls <paramref name="callback"/> every <paramref name="interval"/> until cancelled or the object is destroyed.</summary>
    public static TweenDescr Every(this Component c, float interval, Action callback) => c.After(interval, callback).SetRepeat(-1);

    /// <summary>On completion the tween raises <paramref name="e"/> with no payload.</summary>
    public static TweenDescr setOnComplete(this TweenDescr descr, GameEvent e) =>
        descr.SetOnComplete(() => TweenEngine.DispatchEvent((int)e));
}
