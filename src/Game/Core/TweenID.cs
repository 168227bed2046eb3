using Engine.Tweening;

namespace Game.Core;

/// <summary>
/// A value handle naming at most one running tween or sequence. It is never cleared when the tween
/// ends: it goes stale, and every query and command on it then finds nothing.
/// </summary>
public struct TweenID
{
    public const int NULL_TWEEN_ID = -1;

    public int? ID;

    public TweenID(int id) { ID = id; }

    public readonly int unwrapValue => ID ?? NULL_TWEEN_ID;
    public readonly bool isTweening => TweenEngine.IsTweening(unwrapValue);
    public readonly bool isNotTweening => !isTweening;
    public readonly TweenDescr? tween => unwrapValue == NULL_TWEEN_ID ? null : TweenEngine.Descr(unwrapValue);

    public static implicit operator TweenID(int id) => new(id);
    public static implicit operator int(TweenID handle) => handle.unwrapValue;

    /// <summary>Stops the tween without its completion callback; nothing for an empty or stale handle.</summary>
    public readonly void Cancel() => TweenEngine.Cancel(unwrapValue);

    public readonly void SkipToEnd() => TweenEngine.SkipToEnd(unwrapValue);

    /// <summary>Moves the running tween to <paramref name="ratio"/> of its time and applies it; null when nothing runs.</summary>
    public readonly TweenDescr? UpdateRatio(float ratio)
    {
        var t = tween;
        return t == null ? null : t.GoToRatio(ratio);
    }

    public override readonly string ToString() => ID.HasValue ? $"TweenID({ID.Value})" : "TweenID(empty)";
}
