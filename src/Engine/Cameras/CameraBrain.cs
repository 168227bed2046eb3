using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Engine.Cameras;

/// <summary>
/// Sits on the main camera and gives it its view each frame: the highest-priority live virtual camera's.
/// When that camera changes, the view blends from the old one to the new one over
/// <see cref="defaultBlendTime"/> seconds (a blend interrupted by another change continues from the view
/// reached). The impulse shake is added to the camera's pose for drawing only: after the frame is drawn the
/// camera is put back exactly where the unshaken view has it. With no live virtual camera the camera is
/// left alone.
/// </summary>
public class CameraBrain : Behaviour
{
    public BlendStyle defaultBlendStyle = BlendStyle.EaseInOut;
    public float defaultBlendTime = 1f;
    /// <summary>Blends and damping run on real time instead of game time.</summary>
    public bool ignoreTimeScale;

    VirtualCamera? active;
    VirtualCamera? blendFrom;
    CameraState blendFromState;
    float blendElapsed, blendDuration;
    BlendStyle blendStyle;
    bool blending, hasOutput, shaken;
    CameraState output;
    Vector3 restorePosition;
    Quaternion restoreRotation;
    Camera? camera;


    /// <summary>The virtual camera the view is on, or blending toward.</summary>
    public VirtualCamera? ActiveVirtualCamera => active;
    public bool IsBlending => blending;
    /// <summary>How far the running blend is, 0 to 1 before easing; 1 when not blending.</summary>
    public float BlendProgress => blending && blendDuration > 0f ? MathF.Min(1f, blendElapsed / blendDuration) : 1f;
    /// <summary>The view given this frame: pose and lens, and the shake in <see cref="CameraState.PositionCorrection"/>.</summary>
    public CameraState State => output;

    internal override void EngineEnable()
    {
        hasOutput = false;
        CameraRuntime.AddBrain(this);
    }

    internal override void EngineDisable()
    {
        RemoveShake();
        CameraRuntime.RemoveBrain(this);
        active = null;
        blending = false;
    }

    public static float Ease(BlendStyle style, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }

    internal void Resolve()
    {
        var dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        CameraRuntime.UpdateCameras(dt);
        var best = CameraRuntime.Best();
        if (best == null)
        {
            active = null;
            blending = false;
            return;
        }
        if (best != active) StartBlend(best);

        CameraState view;
        if (blending)
        {
            var t = blendElapsed / blendDuration;
            // Summed frame times fall a rounding short of the duration; that last sliver is the end.
            if (t >= 0.9999f)
            {
                blending = false;
                view = best.state;
            }
            else
            {
                var from = blendFrom != null ? blendFrom.state : blendFromState;
                view = CameraState.Lerp(from, best.state, Ease(blendStyle, t));
                blendElapsed += dt;
            }
        }
        else view = best.state;

        output = view;
        hasOutput = true;
        Apply(view);
    }

    void StartBlend(VirtualCamera next)
    {
        if (hasOutput && defaultBlendStyle != BlendStyle.Cut && defaultBlendTime > 0f)
        {
            if (active == null)
            {
                // From no virtual camera: from wherever the camera was left.
                blendFromState = CurrentCameraView();
                blendFrom = null;
            }
            else if (blending)
            {
                // Mid-blend: from the view as it stands, without its shake.
                blendFromState = output;
                blendFromState.PositionCorrection = Vector3.Zero;
                blendFrom = null;
            }
            else blendFrom = active;
            blending = true;
            blendElapsed = 0f;
            blendDuration = defaultBlendTime;
            blendStyle = defaultBlendStyle;
        }
        else blending = false;
        active = next;
    }

    CameraState CurrentCameraView()
    {
        if (camera == null || !camera.IsAlive) camera = GetComponent<Camera>();
        var lens = camera != null ? new Lens(camera.fieldOfView, camera.lensShift) : output.Lens;
        return new CameraState(Transform.Position, Transform.Rotation, lens);
    }

    void Apply(in CameraState view)
    {
        var t = Transform;
        t.SetPositionAndRotation(view.Position, view.Rotation);
        if (camera == null || !camera.IsAlive) camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.fieldOfView = view.Lens.fieldOfView;
            camera.lensShift = view.Lens.lensShift;
        }
        if (view.PositionCorrection != Vector3.Zero)
        {
            restorePosition = t.LocalPosition;
            restoreRotation = t.LocalRotation;
            t.Position = view.FinalPosition;
            shaken = true;
        }
    }

    /// <summary>Puts the camera back on the unshaken view (after drawing).</summary>
    internal void RemoveShake()
    {
        if (!shaken) return;
        shaken = false;
        if (IsAlive) Transform.SetLocalPositionAndRotation(restorePosition, restoreRotation);
    }
}
