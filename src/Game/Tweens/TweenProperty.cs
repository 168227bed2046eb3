using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Tweens;

/// <summary>
/// One property of one kind of target that the tween families drive: how to read it, how to write it, the
/// operation's name (for errors), its default time and an optional check of the target's state. Made once per
/// operation in a static field; starting a tween from it allocates nothing: the writer is made here, once, and
/// the target rides in the descriptor as its on-update parameter.
/// A component target binds the tween to its object and to itself (it ends silently with either); any other
/// target (a material) binds it to nothing, so it runs to its end whatever happens to the target's owners.
/// <typeparamref name="TValue"/> is float, <see cref="Vector2"/>, <see cref="Vector3"/> or <see cref="Color"/>.
/// </summary>
public sealed class TweenProperty<T, TValue> where T : class where TValue : unmanaged
{
    readonly Func<T, TValue> get;
    readonly Action<T, TValue> set;
    readonly Func<T, string?>? check;
    readonly Delegate write;

    /// <param name="operation">"Family.Operation", named in every error.</param>
    /// <param name="get">Reads the property's current value (the to-forms start from it).</param>
    /// <param name="set">Writes the tweened value.</param>
    /// <param name="time">The default duration.</param>
    /// <param name="check">Null when the target can take the operation, else what it lacks (a variant it does not draw).</param>
    public TweenProperty(string operation, Func<T, TValue> get, Action<T, TValue> set, float time = TweenFamily.ShortTime,
        Func<T, string?>? check = null)
        : this(operation, get, set, null, time, check) { }

    TweenProperty(string operation, Func<T, TValue> get, Action<T, TValue> set, Delegate? direct, float time, Func<T, string?>? check)
    {
        Operation = operation;
        Time = time;
        this.get = get;
        this.set = set;
        this.check = check;
        if (typeof(TValue) == typeof(float)) write = direct ?? new Action<float, object?>((v, o) => set((T)o!, Unsafe.As<float, TValue>(ref v)));
        else if (typeof(TValue) == typeof(Vector2)) write = direct ?? new Action<Vector2, object?>((v, o) => set((T)o!, Unsafe.As<Vector2, TValue>(ref v)));
        else if (typeof(TValue) == typeof(Vector3)) write = direct ?? new Action<Vector3, object?>((v, o) => set((T)o!, Unsafe.As<Vector3, TValue>(ref v)));
        else if (typeof(TValue) == typeof(Color))
        {
            write = direct ?? new Action<Color, object?>((v, o) => set((T)o!, Unsafe.As<Color, TValue>(ref v)));
            WriteAlpha = (a, o) =>
            {
                var target = (T)o!;
                var c = get(target);
                Unsafe.As<TValue, Color>(ref c).A = a;
                set(target, c);
            };
        }
        else throw new NotSupportedException($"{operation}: a tween of {typeof(TValue).Name} values is not supported.");
    }

    /// <summary>
    /// A property whose writer already takes the tween's form (value, target), so each frame's write is one call
    /// rather than a wrapper calling the setter: for the properties effects tween by the dozen.
    /// </summary>
    public static TweenProperty<T, TValue> Direct(string operation, Func<T, TValue> get, Action<TValue, object?> write,
        float time = TweenFamily.ShortTime, Func<T, string?>? check = null) =>
        new(operation, get, (target, v) => write(v, target), write, time, check);

    public string Operation { get; }

    /// <summary>Seconds the tween lasts until the caller sets another time.</summary>
    public float Time { get; }

    /// <summary>For colour properties: writes the tweened alpha into the current colour.</summary>
    internal Action<float, object?>? WriteAlpha { get; }

    /// <summary>The property's value now, after the target is checked.</summary>
    public TValue Read(T target)
    {
        Check(target);
        return get(target);
    }

    /// <summary>To-form: from the value the property holds now to <paramref name="to"/>.</summary>
    public TweenDescr To(T target, TValue to)
    {
        Check(target);
        return TweenFamily.Finite(to, Operation, target) ? Start(target, get(target), to) : TweenEngine.NoTween();
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>; the current value is not read.</summary>
    public TweenDescr FromTo(T target, TValue from, TValue to)
    {
        Check(target);
        return TweenFamily.Finite(from, Operation, target) && TweenFamily.Finite(to, Operation, target) ? Start(target, from, to) : TweenEngine.NoTween();
    }

    internal void Check(T target)
    {
        TweenFamily.Check(target, Operation);
        var problem = check?.Invoke(target);
        if (problem != null) throw new InvalidOperationException($"{Operation} on '{TweenFamily.NameOf(target)}': {problem}.");
    }

    TweenDescr Start(T target, TValue from, TValue to)
    {
        if (typeof(TValue) == typeof(float))
            return TweenFamily.Value(target, Unsafe.As<TValue, float>(ref from), Unsafe.As<TValue, float>(ref to), Time)
                .SetOnUpdate((Action<float, object?>)write, target);
        if (typeof(TValue) == typeof(Vector2))
            return TweenFamily.Value(target, Unsafe.As<TValue, Vector2>(ref from), Unsafe.As<TValue, Vector2>(ref to), Time)
                .SetOnUpdateVector2((Action<Vector2, object?>)write, target);
        if (typeof(TValue) == typeof(Vector3))
            return TweenFamily.Value(target, Unsafe.As<TValue, Vector3>(ref from), Unsafe.As<TValue, Vector3>(ref to), Time)
                .SetOnUpdateVector3((Action<Vector3, object?>)write, target);
        return TweenFamily.Value(target, Unsafe.As<TValue, Color>(ref from), Unsafe.As<TValue, Color>(ref to), Time)
            .SetOnUpdateColor((Action<Color, object?>)write, target);
    }
}
