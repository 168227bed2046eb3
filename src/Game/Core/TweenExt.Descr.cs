using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Core;

public static partial class TweenExt
{
    /// <summary>Cancels the tween the handle names (if it still runs), then makes the handle name <paramref name="descr"/>.</summary>
    public static TweenDescr setTweenId(this TweenDescr descr, ref TweenID handle)
    {
        // Storing the same tween again must not cancel it.
        if (handle.unwrapValue != descr.Id) handle.Cancel();
        handle = descr.Id;
        return descr;
    }

    /// <summary>Makes the handle name the chain; cancels nothing.</summary>
    public static TweenSequence setTweenId(this TweenSequence sequence, ref TweenID handle)
    {
        handle = (int)sequence.id;
        return sequence;
    }

    /// <summary>Passed time := time × <paramref name="ratio"/>, applied at once.</summary>
    public static TweenDescr GoToRatio(this TweenDescr descr, float ratio) => descr.SetPassed(descr.Time * ratio).UpdateNow();

    /// <summary>Moves the passed time on by time × <paramref name="ratio"/>, only while that stays inside the run.</summary>
    public static TweenDescr AddRatio(this TweenDescr descr, float ratio)
    {
        var t = descr.Passed + descr.Time * ratio;
        if (t > 0f && t < descr.Time) descr.SetPassed(t).UpdateNow();
        return descr;
    }

    /// <summary>Puts the tween on the manual clock, which jumps in coarse steps (see <see cref="TweenManualTime"/>).</summary>
    public static TweenDescr UseStopMotion(this TweenDescr descr)
    {
        TweenManualTime.EnsureInstance();
        return descr.SetUseManualTime();
    }

    public static TweenDescr bind(this TweenDescr descr, SceneObject so) => descr.Bind(so);
    public static TweenDescr bind(this TweenDescr descr, Component c) => descr.Bind(c.Owner);

    public static TweenDescr flip(this TweenDescr descr) => descr.Flip();

    public static TweenDescr startFrom(this TweenDescr descr, float value) => descr.SetFrom(value).UpdateNow();
    public static TweenDescr startFrom(this TweenDescr descr, Vector3 value) => descr.SetFrom(value).UpdateNow();
    public static TweenDescr startFrom(this TweenDescr descr, Color value) => descr.SetFrom(value).UpdateNow();

    /// <summary>Start := range.x, end := (range.y, 0, 0).</summary>
    public static TweenDescr setRange(this TweenDescr descr, Vector2 range) => descr.SetFrom(range.X).SetTo(new Vector3(range.Y, 0, 0));

    /// <summary>A colour tween starts from this alpha, keeping its start colour.</summary>
    public static TweenDescr setFromAlpha(this TweenDescr descr, float alpha) => descr.SetFromAlpha(alpha);

    /// <summary>The descriptor becomes its own on-update parameter.</summary>
    public static TweenDescr setOnUpdateParmaSelf(this TweenDescr descr) => descr.SetOnUpdateParam(descr);

    public static TweenDescr AppendTo(this TweenDescr descr, SequenceTween sequence)
    {
        sequence.AppendTween(descr);
        return descr;
    }

    public static TweenDescr JoinTo(this TweenDescr descr, SequenceTween sequence)
    {
        sequence.JoinTween(descr);
        return descr;
    }
}
