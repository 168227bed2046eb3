using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Moves its object by <see cref="offset"/> (world or local) over <see cref="time"/>, once or back and forth,
/// from its first frame on; <see cref="Play"/> again starts a new move from where the last one ends.
/// </summary>
public sealed class TweenPosition : Behaviour
{
    public Vector3 offset = new(0f, 1f, 0f);
    public float time = 1f;
    public bool local;
    public TweenEase tweenType = TweenEase.Linear;
    public bool loop;
    /// <summary>Back-and-forth trips while <see cref="loop"/> is on; −1 or 0 means forever.</summary>
    public int loopPingPong;
    public TweenID moveTween;

    protected override void Start() => Play();

    public void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        moveTween.SkipToEnd();
        var d = GetTween().SetEase(tweenType).SetTime(time);
        if (loop) d.SetLoopPingPong(loopPingPong);
        d.setTweenId(ref moveTween);
    }

    /// <summary>Jumps the running move to its end.</summary>
    public void Reset() => moveTween.SkipToEnd();

    public void Cancel() => moveTween.Cancel();

    /// <summary>The running move stops after two more legs.</summary>
    public void CancelLoop() => moveTween.tween?.SetLoopPingPong(1);

    /// <summary>The bare relative move by <see cref="offset"/>, 1 s long.</summary>
    public TweenDescr GetTween() => local ? Transform.TweenLocalPosBy(offset, 1f) : Transform.TweenPosBy(offset, 1f);
}
