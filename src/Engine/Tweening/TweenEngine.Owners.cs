using Engine.Core;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    // Each object's running tweens form a list through these slot links, its head and count kept on the
    // object: cancelling an object with no tween returns at once, one with some walks only its own.
    static readonly int[] ownerNext = NewLinks(), ownerPrev = NewLinks();

    static int[] NewLinks()
    {
        var a = new int[Capacity];
        Array.Fill(a, -1);
        return a;
    }

    static void ResetOwnerLinks()
    {
        Array.Fill(ownerNext, -1);
        Array.Fill(ownerPrev, -1);
    }

    /// <summary>Puts a running pooled tween at the head of its owner's list.</summary>
    internal static void Link(TweenDescr t)
    {
        var so = t.setup.owner;
        if (so == null || !t.run.active || t.slot < 0) return;
        var s = t.slot;
        ownerPrev[s] = -1;
        ownerNext[s] = so.tweenHead;
        if (so.tweenHead >= 0) ownerPrev[so.tweenHead] = s;
        so.tweenHead = s;
        so.tweenCount++;
    }

    /// <summary>Takes a running pooled tween off its owner's list (before its owner changes or it is cleared).</summary>
    internal static void Unlink(TweenDescr t)
    {
        var so = t.setup.owner;
        if (so == null || !t.run.active || t.slot < 0) return;
        var s = t.slot;
        var p = ownerPrev[s];
        var n = ownerNext[s];
        if (p >= 0) ownerNext[p] = n;
        else so.tweenHead = n;
        if (n >= 0) ownerPrev[n] = p;
        ownerPrev[s] = ownerNext[s] = -1;
        so.tweenCount--;
    }
}
