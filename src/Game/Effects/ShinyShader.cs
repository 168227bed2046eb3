using Engine.Tweening;
using Game.Core;
using Game.Options;

namespace Game.Effects;

/// <summary>
/// A shine sweep (the band runs across from 0 to 1, its two edges at different easings) and a blink (the edges
/// close in from both ends to the middle). The overlay is hidden except while one of them runs. With reduced motion
/// neither runs.
/// </summary>
public sealed class ShinyShader : ShinyShaderBase
{
    readonly Action blink;

    public ShinyShader() => blink = Blink;

    // An overlay first shown by a sweep starts during it: only an idle one hides.
    protected override void Start()
    {
        if (edgeATween.isNotTweening && edgeBTween.isNotTweening) Hide();
    }

    public void Shine()
    {
        if (PlayerOptions.ReducedMotion || !FindMaterial()) return;
        Owner.SetActive(true);
        var t = shinyDuration / timeScale;
        EdgeStart(0f, 1f).SetTime(t).SetEase(TweenEase.InSine);
        EdgeEnd(0f, 1f).SetTime(t).SetEase(TweenEase.OutSine);
    }

    public void Blink()
    {
        if (PlayerOptions.ReducedMotion || !FindMaterial()) return;
        Owner.SetActive(true);
        var delay = contrastDelay / timeScale;
        var t = blinkDuration / timeScale;
        EdgeStart(0f, blinkMidPos).SetDelay(delay).SetTime(t).SetEase(TweenEase.OutExpo);
        EdgeEnd(1f, blinkMidPos).SetDelay(delay).SetTime(t).SetEase(TweenEase.OutExpo);
    }

    public void ShinyAndBlink()
    {
        Shine();
        this.After((contrastDelay + shinyDuration) / timeScale, blink);
    }
}
