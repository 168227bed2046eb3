using Engine.Core;
using Engine.Tweening;

namespace Game.Core;

/// <summary>
/// Places tweens one after another (append) or beside the last appended one (join) by setting their
/// delays; keeps their ids so the whole sequence can be cancelled.
/// </summary>
public class SequenceTween
{
    public List<int> tweenIDs = new();
    /// <summary>Seconds from the sequence start to its current end.</summary>
    public float totalTime;
    /// <summary>Duration of the last appended tween.</summary>
    public float lastTweenTime;

    /// <summary>Where the last appended tween started.</summary>
    public float joinTime => totalTime - lastTweenTime;

    public SequenceTween AppendTween(TweenDescr t)
    {
        tweenIDs.Add(t.Id);
        t.SetDelay(totalTime);
        totalTime += t.Time;
        lastTweenTime = t.Time;
        return this;
    }

    /// <summary>Starts <paramref name="t"/> with the last appended tween; does nothing on an empty sequence.</summary>
    public SequenceTween JoinTween(TweenDescr t)
    {
        if (tweenIDs.Count == 0) return this;
        tweenIDs.Add(t.Id);
        t.SetDelay(joinTime);
        return this;
    }

    /// <summary>Calls back at the current end of the sequence.</summary>
    public SequenceTween AddCallback(Action callback, SceneObject? owner = null)
    {
        tweenIDs.Add(TweenEngine.DelayedCall(owner, totalTime, callback).Id);
        return this;
    }

    /// <summary>Calls back when the last appended tween starts.</summary>
    public SequenceTween JoinCallback(Action callback, SceneObject? owner = null)
    {
        tweenIDs.Add(TweenEngine.DelayedCall(owner, joinTime, callback).Id);
        return this;
    }

    public SequenceTween AddTime(float seconds)
    {
        totalTime += seconds;
        return this;
    }

    /// <summary>Makes the last section last <paramref name="seconds"/> (<see cref="lastTweenTime"/> is unchanged).</summary>
    public SequenceTween SetLastSectionTime(float seconds)
    {
        totalTime = totalTime - lastTweenTime + seconds;
        return this;
    }

    /// <summary>Cancels every tween of the sequence (without completion callbacks).</summary>
    public void Cancel()
    {
        for (var i = 0; i < tweenIDs.Count; i++) TweenEngine.Cancel(tweenIDs[i]);
    }
}
