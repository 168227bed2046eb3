using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Tweening;
using Engine.Timing;
using Game.Core;
using Game.Input;

namespace Game.Camera;

/// <summary>
/// Frames the train: blends the first two children of <see cref="mixCam"/> by <see cref="mixLerp"/> (weight
/// 1 − mixLerp on the first, mixLerp on the second), changed through short eased tweens; a lowering blend waits
/// <see cref="lerpDownDelay"/> first. Every frame both cameras lean sideways after the drag (lens shift).
/// The scene's singleton: the newest one wins.
/// </summary>
public sealed class CameraManager : Behaviour
{
    [RequiredReference] public MixingCamera? mixCam;
    /// <summary>Held for the cameras' set-up; nothing here reads it.</summary>
    public Transform? cameraAgent;
    public bool enableLensShift = true;
    [RequiredReference] public VirtualCamera? cam1;
    [RequiredReference] public VirtualCamera? cam2;
    public Vector2 lensShiftRange;
    public float mixLerp;
    public float lerpTime = 0.2f;
    public float lerpDownDelay = 0.2f;
    public static CameraManager? instance;
    public float lensShiftVel;
    public TweenID mixCamTween;

    readonly Action<float> onBlend;

    public CameraManager() => onBlend = OnBlend;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    /// <summary>Blends toward <paramref name="lerp"/> on the current instance; nothing (with a warning) when there is none.</summary>
    public static void SetMixCam(float lerp)
    {
        if (instance == null || !instance.IsAlive)
        {
            Log.Warning("CameraManager.SetMixCam: no camera manager in the scene; the framing stays as it is.");
            return;
        }
        instance.TweenMixCam(lerp);
    }

    /// <summary>Starts a blend from the current <see cref="mixLerp"/> toward <paramref name="targetLerp"/> (limited to [0, 1]), replacing a running one.</summary>
    public void TweenMixCam(float targetLerp)
    {
        var target = Math.Clamp(targetLerp, 0f, 1f);
        var from = mixLerp;
        var delay = target < from ? lerpDownDelay : 0f;
        this.Tween(from, target, TweenExt.DefaultValueTweenTime)
            .SetDelay(delay)
            .SetEase(TweenEase.OutSine)
            .setTweenId(ref mixCamTween)
            .SetTime(lerpTime)
            .SetOnUpdate(onBlend);
    }

    void OnBlend(float value)
    {
        mixLerp = value;
        OnMixCamUpdate();
    }

    /// <summary>Writes the two weights from <see cref="mixLerp"/>.</summary>
    public void OnMixCamUpdate()
    {
        if (mixCam == null || !mixCam.IsAlive) return;
        mixCam.SetWeight(0, 1f - mixLerp);
        mixCam.SetWeight(1, mixLerp);
    }

    /// <summary>Every frame: both cameras' horizontal lens shift eases (1 s, critically damped) toward the drag's place in the range.</summary>
    protected override void Update()
    {
        if (!enableLensShift) return;
        if (cam1 == null || !cam1.IsAlive) return;
        // Reduced motion: the view eases back to straight and stays there.
        var target = Options.PlayerOptions.ReducedMotion ? 0f : GameUtil.Clamp(lensShiftRange, GameInput.Drag.GetX(lensShiftRange));
        var shift = Smoothing.Damp(cam1.lens.lensShift.X, target, ref lensShiftVel, 1f, -1f, Time.DeltaTime);
        cam1.lens.lensShift = new Vector2(shift, 0f);
        if (cam2 != null && cam2.IsAlive) cam2.lens.lensShift = cam1.lens.lensShift;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }
}
