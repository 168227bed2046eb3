using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Components;
using Game.Core;

namespace Game.Train;

/// <summary>
/// Shows, hides and highlights a cabin model: showing pops the <see cref="visual"/> in with an elastic scale and
/// outlines it for 0.6 s (the outline layer); hiding shrinks it away. Bound to scene events; no game code calls it.
/// </summary>
public sealed class TrainBody : Behaviour
{
    public Transform? visual;
    /// <summary>The cabin's shake, started by scene wiring; nothing here calls it.</summary>
    public Effects.Vibrator? vibrator;
    public TweenID outlineTween;
    public TweenID scaleTween;

    /// <summary>Seconds the outline shows after <see cref="Show"/>.</summary>
    public const float OutlineTime = 0.6f;

    readonly Action toPlayerLayer;
    readonly Action deactivate;

    public TrainBody()
    {
        toPlayerLayer = () => SetVisualLayer(Layer.Player);
        deactivate = () => Owner.SetActive(false);
    }

    public void Show()
    {
        if (Owner.ActiveSelf) return;
        Owner.SetActive(true);
        if (!EngineLoop.IsPlaying || !HasVisual) return;
        SetVisualLayer(Layer.Outline);
        this.After(OutlineTime, toPlayerLayer).setTweenId(ref outlineTween);
        visual!.LocalScale = Vector3.Zero;
        visual.TweenScale(Vector3.One, 1.1f).SetEase(TweenEase.OutElastic).SetOvershoot(4f).setTweenId(ref scaleTween);
    }

    public void Hide()
    {
        if (!Owner.ActiveSelf) return;
        if (!EngineLoop.IsPlaying || !HasVisual)
        {
            Owner.SetActive(false);
            return;
        }
        outlineTween.Cancel();
        SetVisualLayer(Layer.Player);
        visual!.LocalScale = Vector3.One;
        visual.TweenScale(Vector3.Zero, 0.2f).SetEase(TweenEase.InBack).SetOvershoot(2f).setTweenId(ref scaleTween).SetOnComplete(deactivate);
    }

    public void HideImmediate() => Owner.SetActive(false);

    /// <summary>Swells the visual to 1.4 times and back once.</summary>
    public TweenDescr? HighLightScale()
    {
        if (!HasVisual) return null;
        visual!.LocalScale = Vector3.One;
        return visual.TweenScaleBy(1.4f, 1f).SetLoopPingPong(1).SetEase(TweenEase.OutSine).setTweenId(ref scaleTween);
    }

    public void GetPessanger() { }

    bool HasVisual => visual != null && visual.IsAlive;

    void SetVisualLayer(int layer)
    {
        if (HasVisual) visual!.Owner.Layer = layer;
    }
}
