using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Shapes;
using Engine.Tweening;
using Game.Core;
using Game.Effects;
using Game.Tweens;
using System.Numerics;

namespace Game.Camera;

/// <summary>A closing ring on the object's disc that draws the eye to a point: radius, thickness and alpha tweened over <see cref="time"/>.</summary>
[RequiresComponent(typeof(Disc))]
public sealed class VisualFocus : SceneEffectBehavior
{
    public Vector2 radiusRange = new(5f, 0f);
    public Vector2 thickRange = new(0f, 1f);
    public Vector2 alphaRange = new(0f, 1f);
    public TweenEase easeType = TweenEase.OutSine;
    public float time = 0.5f;
    public TweenID colorTween, radiusTween, thickTween;


    public override void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        var d = DiscOrWarn();
        if (d == null) return;
        Owner.SetActive(true);
        d.TweenAlpha(alphaRange).SetTime(time).SetEase(easeType).setTweenId(ref colorTween);
        d.TweenRadius(radiusRange).SetTime(time).SetEase(easeType).setTweenId(ref radiusTween);
        d.TweenThick(thickRange).SetTime(time).SetEase(easeType).setTweenId(ref thickTween);
        if (destroyOnComplete) DestroyAfter(time);
    }

    public override void Hide()
    {
        colorTween.SkipToEnd();
        radiusTween.SkipToEnd();
        thickTween.SkipToEnd();
    }

    /// <summary>Set-up preview: the ring as it is at <see cref="SceneEffectBehavior.preview"/> of its time.</summary>
    public void OnPreview()
    {
        var d = DiscOrWarn();
        if (d == null) return;
        d.radius = radiusRange.X + (radiusRange.Y - radiusRange.X) * preview;
        d.thickness = GameUtil.ClampLerp(thickRange, preview);
        var c = d.color;
        c.A = GameUtil.ClampLerp(alphaRange, preview);
        d.color = c;
    }

}
