using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// The weight of a solid hit: when the train loses a cabin the whole game stands still for <see cref="frames"/>
/// fixed steps (<see cref="TimeScale.FramePause"/>) before the block flies and the camera shakes; when the level
/// fails, time sinks to <see cref="failTimeScale"/> over a second, so the crash plays out slowly under the fail
/// screen. The slow motion waits for the hit-stop (it starts on the scaled clock) and ends with the level.
/// </summary>
public sealed class HitStop : Behaviour
{
    public int frames = 4;
    public float failTimeScale = 0.3f;
    public TweenID slowTween;

    protected override void Awake()
    {
        this.Add(GameEvent.LostTrainCabin, Hit);
        this.Add(GameEvent.LevelFail, SlowDown);
    }

    public void Hit()
    {
        if (frames > 0 && !Options.PlayerOptions.ReducedMotion) TimeScale.FramePause(frames);
    }

    public void SlowDown()
    {
        if (!(failTimeScale >= 0f) || failTimeScale >= 1f) return;
        TimeScale.Tween(1f, failTimeScale).SetEase(Engine.Tweening.TweenEase.OutSine).SetDelay(0.01f).setTweenId(ref slowTween);
    }

    protected override void OnDestroy()
    {
        // Bound to no object, the slow motion would outlive the level: the next one starts at full speed.
        slowTween.Cancel();
        TimeScale.ResetTimeScale();
    }
}
