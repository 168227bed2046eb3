using Engine.Cameras;
using Engine.Core;
using Engine.Input;

namespace Game.Camera;

/// <summary>
/// Keeps the framing alike in portrait and landscape windows: the cameras' vertical field of view is
/// <see cref="portraitFov"/> up to a 9:16 window and <see cref="landscapeFov"/> from 16:9 on, blended by the
/// logarithm of the aspect between. A wide window otherwise shows so much ground that the train looks lost in it.
/// </summary>
public sealed class AspectFieldOfView : Behaviour
{
    public VirtualCamera[] cameras = [];
    public float portraitFov = 55f;
    public float landscapeFov = 38f;

    const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    /// <summary>The vertical field of view for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public float FovFor(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) return portraitFov;
        var t = (MathF.Log(width / height) - MathF.Log(PortraitAspect)) / (MathF.Log(LandscapeAspect) - MathF.Log(PortraitAspect));
        t = Math.Clamp(t, 0f, 1f);
        return portraitFov + (landscapeFov - portraitFov) * t;
    }

    protected override void Update()
    {
        if (cameras == null) return;
        var fov = FovFor(PlayerInput.ScreenWidth, PlayerInput.ScreenHeight);
        foreach (var cam in cameras)
            if (cam != null && cam.IsAlive && cam.lens.fieldOfView != fov) cam.lens.fieldOfView = fov;
    }
}
