using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Level.Ui;

/// <summary>
/// Each time its object is shown, grows it from <see cref="from"/> times its laid-out scale back to that scale
/// after <see cref="delay"/> seconds, overshooting a little (ease out-back), on unscaled time so a slowed or
/// paused game still answers. A screen's title and button placed in a row with rising delays pop one after another.
/// </summary>
public sealed class PopIn : Behaviour
{
    public float from = 0.4f;
    public float duration = 0.35f;
    public float delay;
    public TweenID popTween;

    Vector3 size;
    bool hasSize;

    protected override void OnEnable()
    {
        // The scale it has when first shown is its layout size; every later showing starts over from it.
        if (!hasSize) { size = Transform.LocalScale; hasSize = true; }
        Transform.LocalScale = size * from;
        Transform.TweenScale(size, duration).SetEase(TweenEase.OutBack).SetDelay(delay).SetIgnoreTimeScale().setTweenId(ref popTween);
    }

    protected override void OnDisable()
    {
        popTween.Cancel();
        if (hasSize) Transform.LocalScale = size;
    }
}
