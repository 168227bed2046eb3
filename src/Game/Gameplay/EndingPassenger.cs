using Engine.Core;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Tweening;
using Game.Core;

namespace Game.Gameplay;

/// <summary>A passenger figure of the ending: it hops now and then, 0.8 up and back down, at random intervals.</summary>
public sealed class EndingPassenger : Behaviour, IPoolable
{
    public const float JumpHeight = 0.8f, JumpTime = 0.3f;

    readonly Action firstJump, jump;
    float interval;
    bool started;
    TweenID jumpTween, timerTween;

    public EndingPassenger()
    {
        firstJump = FirstJump;
        jump = Jump;
    }

    protected override void Start()
    {
        started = true;
        Schedule();
    }

    /// <summary>A figure taken from a pool starts its hops again; its first start already ran.</summary>
    public void OnSpawn()
    {
        if (started) Schedule();
    }

    public void OnRelease() { }

    /// <summary>The first hop after 0.7 to 1.7 s, then one every 0.7 to 2.7 s (one draw for the interval).</summary>
    void Schedule()
    {
        var first = Rng.Range(0.7f, 1.7f);
        interval = Rng.Range(0.7f, 2.7f);
        this.After(first, firstJump).setTweenId(ref timerTween);
    }

    void FirstJump()
    {
        Jump();
        this.Every(interval, jump).setTweenId(ref timerTween);
    }

    /// <summary>Up by 0.8 over 0.3 s, easing out, and back down: 0.6 s in all.</summary>
    public void Jump() =>
        Transform.TweenLocalPosByY(JumpHeight, JumpTime).SetEase(TweenEase.OutSine).SetLoopPingPong(1).setTweenId(ref jumpTween);
}
