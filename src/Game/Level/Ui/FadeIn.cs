using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Level.Ui;

/// <summary>
/// Each time its object is shown, fades its canvas group from <see cref="from"/> to <see cref="to"/> over
/// <see cref="duration"/> seconds (easing in and out, on unscaled time), so a screen never cuts in one frame. It
/// changes only how the subtree looks: buttons under it take clicks from the first frame. A curtain over a new
/// scene (from 1 to 0, on a graphic that takes no hits) is the same component.
/// </summary>
public sealed class FadeIn : Behaviour
{
    public float from;
    public float to = 1f;
    public float duration = 0.2f;
    public TweenID fadeTween;

    CanvasGroup? group;

    protected override void OnEnable()
    {
        group ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        group.alpha = from;
        group.TweenAlphaUI(to, duration).SetEase(TweenEase.InOutSine).SetIgnoreTimeScale().setTweenId(ref fadeTween);
    }

    protected override void OnDisable()
    {
        fadeTween.Cancel();
        if (group != null) group.alpha = to;
    }
}
