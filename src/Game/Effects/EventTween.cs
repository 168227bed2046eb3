using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Plays one tween of a setting from <see cref="range"/>.x to .y over <see cref="time"/> when a level moment
/// happens (<see cref="playOn"/>), or from its first frame when <see cref="playOnStart"/> is set; <see cref="pingPong"/>
/// trips there and back (−1 forever, 0 once one way). A second moment while it plays starts it again. What the
/// tween drives is the subclass's; one that cannot play (no target) does nothing. It listens from its start step
/// (so a component set up in code listens for the moment its fields name).
/// </summary>
public abstract class EventTween : Behaviour
{
    public GameEvent playOn = GameEvent.LevelComplete;
    public bool playOnStart;
    public Vector2 range = new(0f, 1f);
    public float time = 0.5f;
    public TweenEase ease = TweenEase.OutQuad;
    public int pingPong;
    public float delay;
    public TweenID playTween;

    protected override void Start()
    {
        if (playOnStart) Play();
        else this.Add(playOn, Play);
    }

    public void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        var d = MakeTween(range);
        if (d == null) return;
        d.SetTime(time).SetEase(ease).SetDelay(delay);
        if (pingPong != 0) d.SetLoopPingPong(pingPong);
        d.setTweenId(ref playTween);
    }

    public void Stop() => playTween.Cancel();

    /// <summary>The range-form tween of the driven setting, or null when there is nothing to drive.</summary>
    protected abstract TweenDescr? MakeTween(Vector2 range);
}
