using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Spins its object <see cref="amount"/> turns about a local <see cref="axis"/> over <see cref="time"/>, from its first
/// frame on: once, repeated <see cref="loop"/> times (−1 forever) or back and forth <see cref="loop"/> trips (−1 or 0
/// forever). <see cref="Play"/> again first jumps the running spin to its end, so a replay starts where it ended.
/// </summary>
public sealed class TweenRotation : Behaviour
{
    public enum LoopType
    {
        NONE = 0,
        Repeat = 1,
        PingPong = 2,
    }

    /// <summary>Local spin axis; normalised in place at each play (a zero axis stays zero).</summary>
    public Vector3 axis;
    public float amount = 1f;
    public float time = 1f;
    public TweenEase easeType = TweenEase.Linear;
    public LoopType loopType = LoopType.NONE;
    public int loop = -1;
    public TweenID spinTween;

    protected override void Start() => Play();

    public void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        if (axis.LengthSquared() > 0f && float.IsFinite(axis.LengthSquared())) axis = Vector3.Normalize(axis);
        spinTween.SkipToEnd();
        var d = GameUtil.Spin(Transform, axis, amount).SetTime(time).setTweenId(ref spinTween);
        d.SetEase(easeType);
        if (loopType == LoopType.PingPong) d.SetLoopPingPong(loop);
        // A count of 0 is one run here, where the engine would read it as forever.
        else if (loopType == LoopType.Repeat) d.SetRepeat(loop == 0 ? 1 : loop);
    }
}
