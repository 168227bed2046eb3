using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.Tweening;

namespace Game.Core;

public static partial class GameUtil
{
    public static TransformData Copy(Transform t) =>
        new(t.Position, t.Rotation, t.LocalPosition, t.LocalRotation, t.LocalScale);

    /// <summary>Restores the local pose and scale of a snapshot (its world fields are not used).</summary>
    public static void RestoreLocal(Transform t, TransformData data)
    {
        t.LocalPosition = data.localPosition;
        t.LocalRotation = data.localRotation;
        t.LocalScale = data.localScale;
    }

    /// <summary><paramref name="worldVec"/> in the space of the transform's parent (which must exist).</summary>
    public static Vector3 ToLocalPos(Transform t, Vector3 worldVec) =>
        (t.Parent ?? throw new InvalidOperationException($"'{t.Owner.Name}' has no parent.")).InverseTransformPoint(worldVec);

    /// <summary>Re-parents under <paramref name="parent"/> and resets the local pose and scale.</summary>
    public static void SetAsChild(SceneObject so, Transform parent)
    {
        var t = so.Transform;
        t.SetParent(parent, true);
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Destroys every child's object, last child first (at the end of the frame).</summary>
    public static void DestroyAllChildren(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(parent.GetChild(i).Owner);
    }

    static float FrameLerp(float lerpSpeed) => Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);

    /// <summary>Turns the world rotation part of the way toward <paramref name="rotation"/>; call every frame.</summary>
    public static void LerpRotation(Transform t, Quaternion rotation, float lerpSpeed) =>
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, rotation, FrameLerp(lerpSpeed)));

    public static void LerpRotation(Transform t, Vector3 direction, float lerpSpeed) =>
        LerpRotation(t, MathUtil.LookRotation(direction, Vector3.UnitY), lerpSpeed);

    public static void LerpPosition(Transform t, Vector3 targetPos, float lerpSpeed)
    {
        var p = t.Position;
        t.Position = p + (targetPos - p) * FrameLerp(lerpSpeed);
    }

    public static void LerpScale(Transform t, Vector3 targetScale, float lerpSpeed)
    {
        var s = t.LocalScale;
        t.LocalScale = s + (targetScale - s) * FrameLerp(lerpSpeed);
    }

    /// <summary>Turns the transform to face <paramref name="target"/> over 1 s (a value tween on its object).</summary>
    public static TweenDescr TweenLookAt(Transform t, Vector3 target)
    {
        var start = t.Rotation;
        var dir = target - t.Position;
        var goal = dir.LengthSquared() > 0f ? MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : start;
        return TweenEngine.Value(t.Owner, 0f, 1f, 1f)
            .SetOnUpdate(v => t.Rotation = Quaternion.Normalize(Quaternion.Lerp(start, goal, v)));
    }

    public static void ScaleAroundRelative(Transform t, Vector3 pivot, Vector3 scaleFactor)
    {
        t.LocalPosition = pivot + (t.LocalPosition - pivot) * scaleFactor;
        t.LocalScale *= scaleFactor;
    }

    public static void ScaleAround(Transform t, Vector3 pivot, Vector3 newScale)
    {
        var ratio = newScale / t.LocalScale;
        t.LocalPosition = pivot + (t.LocalPosition - pivot) * ratio;
        t.LocalScale = newScale;
    }

    /// <summary>
    /// Turns <paramref name="rot"/> smoothly toward <paramref name="target"/> the short way, damping each
    /// component critically; <paramref name="deriv"/> carries the turn's velocity between frames.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time, float maxSpeed = -1f)
    {
        var dt = Time.DeltaTime;
        if (dt < float.Epsilon) return rot;
        var sign = Quaternion.Dot(rot, target) > 0f ? 1f : -1f;
        target = new Quaternion(target.X * sign, target.Y * sign, target.Z * sign, target.W * sign);
        var r = new Vector4(
            Smoothing.Damp(rot.X, target.X, ref deriv.X, time, maxSpeed, dt),
            Smoothing.Damp(rot.Y, target.Y, ref deriv.Y, time, maxSpeed, dt),
            Smoothing.Damp(rot.Z, target.Z, ref deriv.Z, time, maxSpeed, dt),
            Smoothing.Damp(rot.W, target.W, ref deriv.W, time, maxSpeed, dt));
        r = Vector4.Normalize(r);
        var d = new Vector4(deriv.X, deriv.Y, deriv.Z, deriv.W);
        d -= r * (Vector4.Dot(d, r) / Vector4.Dot(r, r));
        deriv = new Quaternion(d.X, d.Y, d.Z, d.W);
        return new Quaternion(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>Spins <paramref name="amount"/> whole turns about a local axis over 0.8 s, easing in-out cubic.</summary>
    public static TweenDescr Spin(Transform t, Vector3 aroundAxis, float amount) =>
        t.TweenRotateAroundLocal(aroundAxis, amount * 360f, 0.8f).SetEase(TweenEase.InOutCubic);

    public static TweenDescr SpinX(Transform t, float amount) => Spin(t, Vector3.UnitX, amount);
    public static TweenDescr SpinY(Transform t, float amount) => Spin(t, Vector3.UnitY, amount);
    public static TweenDescr SpinZ(Transform t, float amount) => Spin(t, Vector3.UnitZ, amount);

    public static TweenDescr AutoSpinX(Transform t, float amount) => SpinX(t, amount).SetEase(TweenEase.Linear).SetRepeat(-1);
    public static TweenDescr AutoSpinY(Transform t, float amount) => SpinY(t, amount).SetEase(TweenEase.Linear).SetRepeat(-1);
    public static TweenDescr AutoSpinZ(Transform t, float amount) => SpinZ(t, amount).SetEase(TweenEase.Linear).SetRepeat(-1);
}
