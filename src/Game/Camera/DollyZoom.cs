using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;

namespace Game.Camera;

/// <summary>
/// Couples a virtual camera's vertical field of view (degrees) and its framing body's distance so the view's
/// width at the subject stays <see cref="width"/>: setting one recomputes the other. <see cref="Push"/> tweens the
/// distance from where it is to <see cref="pushDistance"/> (the subject holds its size while the view widens).
/// </summary>
[RequiresComponent(typeof(VirtualCamera))]
public sealed class DollyZoom : Behaviour
{
    const float HalfAngle = 0.008726646f, Degree = 0.017453292f;

    public float fieldOfView;
    public float distance;
    public float width = 5f;
    /// <summary>Where <see cref="Push"/> takes the camera distance, over <see cref="pushTime"/> s (unscaled).</summary>
    public float pushDistance = 4f;
    public float pushTime = 1.2f;
    public TweenID pushTween;

    VirtualCamera? cam;
    bool warned;
    static readonly Action<float, object?> writeDistance = static (v, o) => ((DollyZoom)o!).SetDistance(v);

    public VirtualCamera? virtualCam => cam != null && cam.IsAlive ? cam : cam = GetComponent<VirtualCamera>();

    /// <summary>The camera's framing body: only a camera with a follow target frames its subject at a distance.</summary>
    public FramingBody? framingTransposer => virtualCam is { } c && c.follow != null ? c.body : null;

    public float _fieldOfView
    {
        get => virtualCam?.lens.fieldOfView ?? fieldOfView;
        set
        {
            var c = virtualCam;
            if (c == null) return;
            var lens = c.lens;
            lens.fieldOfView = value;
            c.lens = lens;
        }
    }

    public float _distance
    {
        get => framingTransposer?.cameraDistance ?? distance;
        set { if (framingTransposer is { } b) b.cameraDistance = value; }
    }

    public void StoreWidth()
    {
        if (!Ready()) return;
        fieldOfView = _fieldOfView;
        distance = _distance;
        width = 2f * distance * MathF.Tan(fieldOfView * HalfAngle);
    }

    public void ChangeFOV()
    {
        if (!Ready()) return;
        _fieldOfView = fieldOfView;
        distance = width / (2f * MathF.Tan(fieldOfView * HalfAngle));
        _distance = distance;
    }

    public void ChangeDistance()
    {
        if (!Ready()) return;
        _distance = distance;
        fieldOfView = 2f * MathF.Atan(width / distance * 0.5f) / Degree;
        _fieldOfView = fieldOfView;
    }

    public void SetFieldOfView(float input)
    {
        fieldOfView = input;
        ChangeFOV();
    }

    public void SetDistance(float input)
    {
        distance = input;
        ChangeDistance();
    }

    /// <summary>Keeps the present width and moves the camera to <see cref="pushDistance"/>, widening or narrowing the lens to match.</summary>
    public void Push()
    {
        if (!Ready()) return;
        StoreWidth();
        this.Tween(distance, pushDistance, pushTime).SetEase(TweenEase.InOutSine).SetIgnoreTimeScale()
            .SetOnUpdate(writeDistance, this).setTweenId(ref pushTween);
    }

    bool Ready()
    {
        if (framingTransposer != null) return true;
        if (!warned)
            Log.Warning(virtualCam == null
                ? $"DollyZoom on '{Name}': no VirtualCamera on the object; the zoom does nothing."
                : $"DollyZoom on '{Name}': the camera has no framing body (no follow target); the zoom does nothing.");
        warned = true;
        return false;
    }
}
