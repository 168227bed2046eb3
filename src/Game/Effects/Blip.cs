using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Shapes;
using Engine.Tweening;
using Game.Core;
using Game.Tweens;
using System.Numerics;

namespace Game.Effects;

/// <summary>
/// A ring on the object's own disc that pops in (radius and thickness from 0), stays, and widens out to nothing:
/// with the defaults it grows for 0.1 s, stays 0.2 s and fades over 0.3 s.
/// </summary>
[RequiresComponent(typeof(Disc))]
public sealed class Blip : SceneEffectBehavior
{
    public float showDuration = 0.1f;
    public float stayDuration = 0.2f;
    public float exitDuration = 0.3f;
    public float radius = 1f;
    public float thick = 0.5f;
    public TweenID radiusTween;
    public TweenID thickTween;
    TweenID exitTween;

    readonly Action disapear;

    public Blip() => disapear = Disapear;

    public override void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        var d = DiscOrWarn();
        if (d == null) return;
        Owner.SetActive(true);
        d.TweenRadius(new Vector2(0f, radius)).SetTime(showDuration).SetEase(TweenEase.InSine).setTweenId(ref radiusTween);
        d.TweenThick(new Vector2(0f, thick)).SetTime(showDuration).SetEase(TweenEase.InOutSine).setTweenId(ref thickTween);
        this.After(showDuration + stayDuration, disapear).setTweenId(ref exitTween);
    }

    public void Play(Vector3 position)
    {
        Transform.Position = position;
        Play();
    }

    public void Disapear()
    {
        var d = DiscOrWarn();
        if (d == null) return;
        d.TweenRadius(new Vector2(radius, radius + thick)).SetTime(exitDuration).SetEase(TweenEase.OutSine).setTweenId(ref radiusTween);
        d.TweenThick(new Vector2(thick, 0f)).SetTime(exitDuration).SetEase(TweenEase.InOutSine).setTweenId(ref thickTween);
        if (destroyOnComplete) DestroyAfter(exitDuration);
    }

    public override void Hide()
    {
        radiusTween.Cancel();
        thickTween.Cancel();
        exitTween.Cancel();
        var d = disc;
        if (d == null) return;
        d.radius = 0f;
        d.thickness = 0f;
    }

    /// <summary>Set-up preview: the ring at full size.</summary>
    public void OnRaidusAndThick()
    {
        var d = DiscOrWarn();
        if (d == null) return;
        d.radius = radius;
        d.thickness = thick;
        preview = 0.5f;
    }

    /// <summary>Set-up preview: the ring at <see cref="SceneEffectBehavior.preview"/> (0 to 1) of its life, growing to 0.5 and widening out after.</summary>
    public void OnPreview()
    {
        var d = DiscOrWarn();
        if (d == null) return;
        var p = Math.Clamp(preview, 0f, 1f);
        if (p <= 0.5f)
        {
            d.radius = radius * p * 2f;
            d.thickness = thick * p * 2f;
        }
        else
        {
            var k = (p - 0.5f) * 2f;
            d.radius = radius + thick * k;
            d.thickness = thick * (1f - k);
        }
    }

}
