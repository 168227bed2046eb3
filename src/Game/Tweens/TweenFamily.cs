using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// What the property tween families share: the default times, the checks every call makes (a missing target
/// fails at the call, naming the operation; a value that is not a finite number is refused with one warning and
/// a descriptor that never runs, id -1), the value tweens bound to a component or to nothing, and the forms
/// every family offers on a <see cref="TweenProperty{T, TValue}"/>: the range-forms and the alpha forms.
/// </summary>
public static class TweenFamily
{
    /// <summary>The time of a property tween unless its table says otherwise.</summary>
    public const float ShortTime = TweenExt.DefaultValueTweenTime;
    /// <summary>The time of colour tweens on materials, sprites, texts and plain images, and of rigid-body moves.</summary>
    public const float LongTime = 1f;

    /// <summary>Fails at the call when there is no target, naming the operation.</summary>
    public static void Check(object? target, string operation)
    {
        if (target == null) throw new ArgumentNullException(nameof(target), $"{operation} needs a target; it was given none.");
    }

    /// <summary>The name errors give a target: its object's name, or the material's.</summary>
    public static string NameOf(object? target) => target switch
    {
        Component c => c.Owner.Name,
        Material m => m.Name,
        MaterialProperty p => $"{p.material.Name}'s {p.name}",
        null => "(none)",
        _ => target.ToString() ?? target.GetType().Name,
    };

    /// <summary>True for a finite value; otherwise one warning naming the operation and target.</summary>
    public static bool Finite<TValue>(TValue value, string operation, object target) where TValue : unmanaged
    {
        if (IsFinite(value)) return true;
        Log.Warning($"{operation} on '{NameOf(target)}': {value} is not a finite value; no tween is made.");
        return false;
    }

    static bool IsFinite<TValue>(TValue value) where TValue : unmanaged
    {
        if (typeof(TValue) == typeof(float)) return float.IsFinite(Unsafe.As<TValue, float>(ref value));
        if (typeof(TValue) == typeof(Vector2)) { var v = Unsafe.As<TValue, Vector2>(ref value); return float.IsFinite(v.X) && float.IsFinite(v.Y); }
        if (typeof(TValue) == typeof(Vector3)) { var v = Unsafe.As<TValue, Vector3>(ref value); return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z); }
        if (typeof(TValue) == typeof(Color)) { var c = Unsafe.As<TValue, Color>(ref value); return float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A); }
        return true;
    }

    // ---- value tweens: on a component's object (the value tween `Tween`) and bound to the component, or on nothing ----

    internal static TweenDescr Value(object target, float from, float to, float time) =>
        target is Component c ? c.Tween(from, to, time).BindTarget(c) : TweenEngine.Value(null, from, to, time);

    internal static TweenDescr Value(object target, Vector2 from, Vector2 to, float time) =>
        target is Component c ? c.Tween(from, to, time).BindTarget(c) : TweenEngine.Value(null, from, to, time);

    internal static TweenDescr Value(object target, Vector3 from, Vector3 to, float time) =>
        target is Component c ? c.Tween(from, to, time).BindTarget(c) : TweenEngine.Value(null, from, to, time);

    internal static TweenDescr Value(object target, Color from, Color to, float time) =>
        target is Component c ? c.Tween(from, to, time).BindTarget(c) : TweenEngine.Value(null, from, to, time);

    // ---- the forms every family offers ----

    /// <summary>Range-form: from range.x to range.y; the current value is not read, so the property jumps to range.x at the first update.</summary>
    public static TweenDescr Range<T>(this TweenProperty<T, float> property, T target, Vector2 range) where T : class =>
        property.FromTo(target, range.X, range.Y);

    /// <summary>The to-form toward range.y with its start then set to range.x.</summary>
    public static TweenDescr ToThenFrom<T>(this TweenProperty<T, float> property, T target, Vector2 range) where T : class
    {
        property.Check(target);
        return Finite(range.X, property.Operation, target) ? property.To(target, range.Y).SetFrom(range.X) : TweenEngine.NoTween();
    }

    /// <summary>A colour tween toward the current red, green and blue with alpha <paramref name="alpha"/>.</summary>
    public static TweenDescr AlphaTo<T>(this TweenProperty<T, Color> property, T target, float alpha) where T : class
    {
        var c = property.Read(target);
        if (!Finite(alpha, property.Operation, target)) return TweenEngine.NoTween();
        c.A = alpha;
        return property.To(target, c);
    }

    /// <summary>The alpha to-form toward range.y, starting from alpha range.x.</summary>
    public static TweenDescr AlphaRange<T>(this TweenProperty<T, Color> property, T target, Vector2 range) where T : class
    {
        property.Check(target);
        return Finite(range.X, property.Operation, target) ? property.AlphaTo(target, range.Y).setFromAlpha(range.X) : TweenEngine.NoTween();
    }

    /// <summary>A float tween range.x → range.y; each update writes the colour with its current red, green and blue and the tweened alpha.</summary>
    public static TweenDescr AlphaValueRange<T>(this TweenProperty<T, Color> property, T target, Vector2 range) where T : class
    {
        property.Check(target);
        if (!Finite(range.X, property.Operation, target) || !Finite(range.Y, property.Operation, target)) return TweenEngine.NoTween();
        return Value(target, range.X, range.Y, property.Time).SetOnUpdate(property.WriteAlpha, target);
    }
}
