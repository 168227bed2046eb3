using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Shakes its own object's local position along the chosen axes, each axis a little after the one before (the
/// k-th of n starts k/n of an interval late). Started from scene wiring; the game's code never calls
/// <see cref="Shake"/>. With the defaults and all three axes: starts at 0, 0.02 and 0.04 s, completion at 0.3 s.
/// </summary>
public sealed class Vibrator : Behaviour
{
    public float shakeAmount = 0.2f;
    public float shakeInterval = 0.06f;
    public int repeatTimes = 4;
    public bool ignoreTimescale = true;
    public bool _x, _y, _z;
    public TweenID shakeTweenX, shakeTweenY, shakeTweenZ;
    public TweenID callbackTween;
    public int idx;
    public int axisCount;

    readonly Action complete;
    bool warned;

    public Vibrator() => complete = CompleteCallback;

    /// <summary>The stagger of the next axis; each read advances it.</summary>
    public float newDelay => shakeInterval * idx++ / axisCount;

    public void Shake()
    {
        Cancel();
        UpdateAxisAndIndex();
        if (axisCount == 0)
        {
            if (!warned) Log.Warning($"Vibrator on '{Name}': no axis is set (_x, _y, _z); nothing shakes.");
            warned = true;
            return;
        }
        if (_x) ShakeX();
        if (_y) ShakeY();
        if (_z) ShakeZ();
        var timer = this.After(newDelay + shakeInterval * repeatTimes, complete);
        if (ignoreTimescale) timer.SetIgnoreTimeScale();
        timer.setTweenId(ref callbackTween);
    }

    /// <summary>Snaps every running shake to its end (the object back where it started) and drops the completion.</summary>
    public void Cancel()
    {
        shakeTweenX.SkipToEnd();
        shakeTweenY.SkipToEnd();
        shakeTweenZ.SkipToEnd();
        callbackTween.Cancel();
    }

    public void UpdateAxisAndIndex()
    {
        idx = 0;
        axisCount = (_x ? 1 : 0) + (_y ? 1 : 0) + (_z ? 1 : 0);
    }

    public TweenDescr ShakeX() => Setup(Transform.TweenLocalPosByX(shakeAmount, shakeInterval)).setTweenId(ref shakeTweenX);
    public TweenDescr ShakeY() => Setup(Transform.TweenLocalPosByY(shakeAmount, shakeInterval)).setTweenId(ref shakeTweenY);
    public TweenDescr ShakeZ() => Setup(Transform.TweenLocalPosByZ(shakeAmount, shakeInterval)).setTweenId(ref shakeTweenZ);

    public void CompleteCallback() { }

    TweenDescr Setup(TweenDescr d)
    {
        d.SetEase(TweenEase.Shake).SetRepeat(repeatTimes).SetDelay(newDelay);
        if (ignoreTimescale) d.SetIgnoreTimeScale();
        return d;
    }
}
