using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Plays one configured squash-and-stretch on its own object, from the scale it had before its first frame.
/// <see cref="tweenAxis"/> is the stretch mode; the setting-change rules derive it from <see cref="stretchAxis"/>
/// and <see cref="lockAxis"/>. A By tween scales from the bound scale, a To tween from the scale it starts at
/// (after the jump to <see cref="a"/> of the <c>A_</c> types). <see cref="Play"/> does nothing outside play mode.
/// </summary>
public sealed class TweenStretch : Behaviour
{
    public enum Axis3 { X = 0, Y = 1, Z = 2 }

    public enum AxisLock { NONE = 0, X = 1, Y = 2, Z = 3 }

    public enum Type { A_To_B = 0, A_By_B = 1, To_B = 2, By_B = 3 }

    public Axis3 stretchAxis = Axis3.X;
    public AxisLock lockAxis = AxisLock.NONE;
    public StretchTween.Axis tweenAxis = StretchTween.Axis.NONE;
    public TweenEase easeType = TweenEase.OutElastic;
    public float time = 1f;
    /// <summary>Used only with an elastic easing.</summary>
    public float overshoot = 2f;
    public Type type = Type.By_B;
    /// <summary>Start value of the driven axis for <c>A_To_B</c> and <c>A_By_B</c>.</summary>
    public float a = 3f;
    /// <summary>End value (To) or factor (By).</summary>
    public float b = 1f;
    public StretchTween stretchTween = new();
    public TweenID mainTween;
    public Vector3 orgScale;

    bool captured;

    public bool hasLockAxis => lockAxis != AxisLock.NONE;
    public bool hasStartValue => type is Type.A_To_B or Type.A_By_B;
    public bool useToValue => type is Type.A_To_B or Type.To_B;
    public bool useByValue => type is Type.A_By_B or Type.By_B;
    public bool isEaseElastic => easeType is TweenEase.InElastic or TweenEase.OutElastic or TweenEase.InOutElastic;

    // Captured on waking too, so a Play bound to an event before the first frame never starts from a zero scale.
    protected override void Awake() => Capture();

    protected override void Start() => Capture();

    void Capture()
    {
        if (captured) return;
        orgScale = Transform.LocalScale;
        captured = true;
    }

    public void Play()
    {
        if (!EngineLoop.IsPlaying) return;
        Capture();
        mainTween.SkipToEnd();
        ResetScale();
        UpdateStartScale();
        UpdateStretchTweenLock();
        var tween = GetTween();
        if (tween == null) return;
        tween.setTweenId(ref mainTween).SetEase(easeType).SetTime(time);
        if (isEaseElastic) tween.SetOvershoot(overshoot);
    }

    public void Skip() => mainTween.SkipToEnd();

    public void Cancel()
    {
        mainTween.Cancel();
        ResetScale();
    }

    public TweenDescr? GetTween() => useByValue ? stretchTween.TweenBy(b, tweenAxis) : stretchTween.TweenTo(b, tweenAxis);

    public void ResetScale()
    {
        Transform.LocalScale = orgScale;
        stretchTween ??= new StretchTween();
        stretchTween.BindTo(Owner);
    }

    /// <summary>The <c>A_</c> types jump to the start stretch at <see cref="a"/>, computed from <see cref="orgScale"/>.</summary>
    public void UpdateStartScale()
    {
        if (!hasStartValue) return;
        Transform.LocalScale = hasLockAxis
            ? ScaleUtil.StretchTo2D(orgScale, a, tweenAxis)
            : ScaleUtil.StretchTo3D(orgScale, a, tweenAxis);
    }

    public void UpdateStretchTweenLock()
    {
        if (lockAxis is AxisLock.X or AxisLock.Y or AxisLock.Z)
            (stretchTween ??= new StretchTween()).lockAxis = (StretchTween.Axis)(int)lockAxis;
    }

    // ---------------- setting-change rules ----------------

    public bool IsStretchAndLockSameAxis() =>
        (stretchAxis, lockAxis) is (Axis3.X, AxisLock.X) or (Axis3.Y, AxisLock.Y) or (Axis3.Z, AxisLock.Z);

    /// <summary>A lock on the newly chosen driven axis is dropped.</summary>
    public void OnStretchAxisChanged()
    {
        if (IsStretchAndLockSameAxis()) lockAxis = AxisLock.NONE;
        UpdateTweenAxis();
    }

    /// <summary>A lock chosen on the driven axis moves the driven axis instead: X to Y, Y or Z to X.</summary>
    public void OnLockAxisChanged()
    {
        if (IsStretchAndLockSameAxis()) stretchAxis = stretchAxis == Axis3.X ? Axis3.Y : Axis3.X;
        UpdateTweenAxis();
    }

    public void UpdateTweenAxis() =>
        tweenAxis = StretchTween.Mode((StretchTween.Axis)((int)stretchAxis + 1), (StretchTween.Axis)(int)lockAxis);
}
