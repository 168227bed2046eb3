using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Timing;

namespace Sandbox;

/// <summary>
/// Drives the camera sandbox: slides the subject along the road, sways the two-camera mix and its lens shift,
/// and on a timeline (or on keys: C toggles the overview camera, Space fires the impulse) switches to the
/// overview camera, shakes it and hands back.
/// </summary>
public sealed class CameraDirector : Behaviour
{
    public Transform? subject;
    public MixingCamera? mix;
    public SceneObject? overview;
    public ImpulseSource? impulse;
    public float subjectSpeed = 1f;
    public float lensShiftSway = 0.08f;
    /// <summary>Seconds into the run of the scripted steps; a negative time skips that step.</summary>
    public float overviewOnAt = 1.5f, impulseAt = 3.5f, overviewOffAt = 5f;

    float previousTime;

    protected override void Update()
    {
        var now = Time.TimeAsFloat;
        if (subject != null) subject.Position += new Vector3(0f, 0f, subjectSpeed * Time.DeltaTime);
        if (mix != null)
        {
            var lerp = 0.5f + 0.5f * MathF.Sin(now * 0.8f);
            mix.SetWeight(0, 1f - lerp);
            mix.SetWeight(1, lerp);
            var cams = mix.ChildCameras;
            for (var i = 0; i < cams.Count; i++) cams[i].lens.lensShift = new Vector2(lensShiftSway * MathF.Sin(now * 1.3f), 0f);
        }
        if (Crossed(overviewOnAt, now)) overview?.SetActive(true);
        if (Crossed(impulseAt, now)) impulse?.GenerateImpulse();
        if (Crossed(overviewOffAt, now)) overview?.SetActive(false);
        if (PlayerInput.GetKeyDown(InputKey.C) && overview != null) overview.SetActive(!overview.ActiveSelf);
        if (PlayerInput.GetKeyDown(InputKey.Space)) impulse?.GenerateImpulse();
        previousTime = now;
    }

    bool Crossed(float at, float now) => at >= 0f && previousTime < at && now >= at;
}
