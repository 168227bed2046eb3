using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Throws its object along a ballistic arc to <see cref="offset"/> from where it stands: up to <see cref="height"/>
/// above the start in <see cref="timeToHeight"/> seconds, then down under the same pull to the landing point's
/// height. Across, it moves evenly (through <see cref="tweenType"/>) from the start to the landing point; with linear
/// easing it lands exactly on it. A landing higher than the apex cannot be reached falling: such a throw is refused
/// with a warning and the object stays put.
/// </summary>
public sealed class ThrowMotion : Behaviour
{
    public Vector3 offset;
    public TweenEase tweenType = TweenEase.Linear;
    public float timeToHeight = 0.3f;
    public float height = 3f;
    public TweenID mainTween;

    Vector3 start, end;
    float rise, pull, duration;
    Action<float>? update;

    /// <summary>The landing point's height above the start.</summary>
    public float dropMaxDistance => offset.Y;

    public void Play()
    {
        start = Transform.Position;
        end = start + offset;
        rise = 2f * height / timeToHeight;
        pull = -rise / timeToHeight;
        var fall = 2f * (height - offset.Y) / -pull;
        if (!(timeToHeight > 0f) || !float.IsFinite(rise) || !(fall >= 0f) || !float.IsFinite(fall))
        {
            Log.Warning($"ThrowMotion on '{Name}': no arc rises {height} in {timeToHeight} s and comes down {offset.Y} from the start; the throw is skipped.");
            return;
        }
        duration = timeToHeight + MathF.Sqrt(fall);
        update ??= Apply;
        this.Tween(0f, 1f, duration).SetEase(tweenType).SetOnUpdate(update).setTweenId(ref mainTween);
    }

    public void Cancel() => mainTween.Cancel();

    void Apply(float t)
    {
        var across = Math.Clamp(t, 0f, 1f);
        var p = start + (end - start) * across;
        var time = duration * t;
        p.Y = start.Y + rise * time + pull * time * time * 0.5f;
        Transform.Position = p;
    }
}
