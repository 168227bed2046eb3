using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;
using Engine.Tweening;

namespace Game.Core;

public static partial class TweenExt
{
    // ---- absolute targets ----

    public static TweenDescr TweenPos(this Transform t, Vector3 to, float time) => TweenEngine.Move(t, to, time);

    /// <summary>World move to (x, y), keeping the current world z.</summary>
    public static TweenDescr TweenPos(this Transform t, Vector2 to, float time) => TweenEngine.Move(t, new Vector3(to.X, to.Y, t.Position.Z), time);

    /// <summary>
    /// World move along straight lines through the points, first to last, evenly by distance. Fewer than two
    /// points: ignored with a warning (the descriptor returned never runs).
    /// </summary>
    public static TweenDescr TweenPos(this Transform t, Vector3[] points, float time) => TweenEngine.Move(t, points, time);

    /// <summary>World move along a bezier path (its control points follow the 3n + 1 rule).</summary>
    public static TweenDescr TweenPos(this Transform t, BezierPath path, float time) => TweenEngine.Move(t, path, time);

    public static TweenDescr TweenLocalPos(this Transform t, Vector3 to, float time) => TweenEngine.MoveLocal(t, to, time);
    public static TweenDescr TweenLocalPos(this Transform t, BezierPath path, float time) => TweenEngine.MoveLocal(t, path, time);

    /// <summary>World move along an engine path from its start to its end, at an even speed by distance.</summary>
    public static TweenDescr TweenPos(this Transform t, SplinePath path, float time) => TweenEngine.Move(t, path, time);

    /// <summary>Local move along an engine path: its points (in the path object's space) are taken as local positions.</summary>
    public static TweenDescr TweenLocalPos(this Transform t, SplinePath path, float time) => TweenEngine.MoveLocal(t, path, time);

    public static TweenDescr TweenPosX(this Transform t, float x, float time) => TweenEngine.MoveX(t, x, time);
    public static TweenDescr TweenPosY(this Transform t, float y, float time) => TweenEngine.MoveY(t, y, time);
    public static TweenDescr TweenPosZ(this Transform t, float z, float time) => TweenEngine.MoveZ(t, z, time);
    public static TweenDescr TweenLocalPosX(this Transform t, float x, float time) => TweenEngine.MoveLocalX(t, x, time);
    public static TweenDescr TweenLocalPosY(this Transform t, float y, float time) => TweenEngine.MoveLocalY(t, y, time);
    public static TweenDescr TweenLocalPosZ(this Transform t, float z, float time) => TweenEngine.MoveLocalZ(t, z, time);

    /// <summary>World move through every point on a smooth curve.</summary>
    public static TweenDescr TweenPosSpline(this Transform t, Vector3[] points, float time) => TweenEngine.MoveSpline(t, points, time);
    public static TweenDescr TweenLocalPosSpline(this Transform t, Vector3[] points, float time) => TweenEngine.MoveSplineLocal(t, points, time);

    /// <summary>World move along an engine path (the same move as <see cref="TweenPos(Transform, SplinePath, float)"/>).</summary>
    public static TweenDescr TweenPosSpline(this Transform t, SplinePath path, float time) => TweenEngine.Move(t, path, time);

    public static TweenDescr TweenAngle(this Transform t, Vector3 euler, float time) => TweenEngine.Rotate(t, euler, time);
    public static TweenDescr TweenAngleLocal(this Transform t, Vector3 euler, float time) => TweenEngine.RotateLocal(t, euler, time);
    public static TweenDescr TweenAngleX(this Transform t, float angle, float time) => TweenEngine.RotateX(t, angle, time);
    public static TweenDescr TweenAngleY(this Transform t, float angle, float time) => TweenEngine.RotateY(t, angle, time);
    public static TweenDescr TweenAngleZ(this Transform t, float angle, float time) => TweenEngine.RotateZ(t, angle, time);

    /// <summary>Adds <paramref name="angle"/> degrees about a world axis.</summary>
    public static TweenDescr TweenRotateAround(this Transform t, Vector3 axis, float angle, float time) => TweenEngine.RotateAround(t, axis, angle, time);

    /// <summary>Adds <paramref name="angle"/> degrees about an axis in the object's own space.</summary>
    public static TweenDescr TweenRotateAroundLocal(this Transform t, Vector3 axis, float angle, float time) => TweenEngine.RotateAroundLocal(t, axis, angle, time);

    public static TweenDescr TweenScale(this Transform t, Vector3 to, float time) => TweenEngine.Scale(t, to, time);
    public static TweenDescr TweenScaleX(this Transform t, float x, float time) => TweenEngine.ScaleX(t, x, time);
    public static TweenDescr TweenScaleY(this Transform t, float y, float time) => TweenEngine.ScaleY(t, y, time);
    public static TweenDescr TweenScaleZ(this Transform t, float z, float time) => TweenEngine.ScaleZ(t, z, time);

    // ---- follows (never end; stop with either object) ----

    public static TweenDescr FollowDamp(this Transform t, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f) =>
        TweenEngine.FollowDamp(t, target, prop, smoothTime, maxSpeed);

    public static TweenDescr FollowLinear(this Transform t, Transform target, FollowProp prop, float moveSpeed) =>
        TweenEngine.FollowLinear(t, target, prop, moveSpeed);

    public static TweenDescr FollowSpring(this Transform t, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f,
        float friction = 2f, float accelRate = 0.5f) =>
        TweenEngine.FollowSpring(t, target, prop, smoothTime, maxSpeed, friction, accelRate);

    public static TweenDescr FollowBounceOut(this Transform t, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f,
        float friction = 2f, float accelRate = 0.5f, float hitDamping = 0.9f) =>
        TweenEngine.FollowBounceOut(t, target, prop, smoothTime, maxSpeed, friction, accelRate, hitDamping);

    // ---- relative targets, computed once from the current value ----

    public static TweenDescr TweenScaleBy(this Transform t, float factor, float time) => TweenEngine.Scale(t, t.LocalScale * factor, time);
    public static TweenDescr TweenScaleByX(this Transform t, float factor, float time) => TweenEngine.ScaleX(t, t.LocalScale.X * factor, time);
    public static TweenDescr TweenScaleByY(this Transform t, float factor, float time) => TweenEngine.ScaleY(t, t.LocalScale.Y * factor, time);
    public static TweenDescr TweenScaleByZ(this Transform t, float factor, float time) => TweenEngine.ScaleZ(t, t.LocalScale.Z * factor, time);

    public static TweenDescr TweenPosBy(this Transform t, Vector3 offset, float time) => TweenEngine.Move(t, t.Position + offset, time);
    public static TweenDescr TweenPosByX(this Transform t, float offset, float time) => TweenEngine.MoveX(t, t.Position.X + offset, time);
    public static TweenDescr TweenPosByY(this Transform t, float offset, float time) => TweenEngine.MoveY(t, t.Position.Y + offset, time);
    public static TweenDescr TweenPosByZ(this Transform t, float offset, float time) => TweenEngine.MoveZ(t, t.Position.Z + offset, time);

    public static TweenDescr TweenLocalPosBy(this Transform t, Vector3 offset, float time) => TweenEngine.MoveLocal(t, t.LocalPosition + offset, time);
    public static TweenDescr TweenLocalPosByX(this Transform t, float offset, float time) => TweenEngine.MoveLocalX(t, t.LocalPosition.X + offset, time);
    public static TweenDescr TweenLocalPosByY(this Transform t, float offset, float time) => TweenEngine.MoveLocalY(t, t.LocalPosition.Y + offset, time);
    public static TweenDescr TweenLocalPosByZ(this Transform t, float offset, float time) => TweenEngine.MoveLocalZ(t, t.LocalPosition.Z + offset, time);

    // ---- immediate setters ----

    public static void SetPosX(this Transform t, float x) { var p = t.Position; p.X = x; t.Position = p; }
    public static void SetPosY(this Transform t, float y) { var p = t.Position; p.Y = y; t.Position = p; }
    public static void SetPosZ(this Transform t, float z) { var p = t.Position; p.Z = z; t.Position = p; }
    public static void SetLocalPosX(this Transform t, float x) { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }
    public static void SetLocalPosY(this Transform t, float y) { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }
    public static void SetLocalPosZ(this Transform t, float z) { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }

    /// <summary>The colour of the material of the renderer on the transform's object.</summary>
    public static Color RendererColor(this Transform t)
    {
        var r = t.GetComponent<Renderer>() ?? throw new InvalidOperationException($"'{t.Owner.Name}' has no renderer.");
        return r.SharedMaterial?.Color ?? throw new InvalidOperationException($"The renderer of '{t.Owner.Name}' has no material.");
    }

    // ---- the hop ----

    /// <summary>
    /// Hops onto <paramref name="target"/> in <paramref name="time"/>: world x and z move there together
    /// while the height rises by <paramref name="height"/> above the line from the start height to the
    /// target height and comes back down onto it (half the time each way, easing out sine).
    /// </summary>
    public static TweenSequence TweenJump(this Transform t, Vector3 target, float height, float time)
    {
        var seq = TweenEngine.Sequence();
        seq.append(TweenEngine.MoveX(t, target.X, time));
        seq.join(TweenEngine.MoveZ(t, target.Z, time));
        var hop = new Hop(t, target.Y);
        var y = TweenEngine.Value(t.Owner, 0f, height, time * 0.5f)
            .SetEase(TweenEase.OutSine)
            .SetLoopPingPong(1)
            .SetOnStart(hop.Begin)
            .SetOnUpdate(hop.Apply, null);
        hop.descr = y;
        seq.join(y);
        return seq;
    }

    sealed class Hop(Transform t, float targetY)
    {
        internal TweenDescr? descr;
        int id = TweenEngine.NoId;
        float startY;

        internal void Begin()
        {
            startY = t.Position.Y;
            id = descr!.Id;
        }

        internal void Apply(float lift, object? _)
        {
            var d = descr!;
            if (d.Id != id || d.Time <= 0f) return;
            var progress = Math.Clamp((d.IsGoingBack ? d.Time + d.Passed : d.Passed) / (2f * d.Time), 0f, 1f);
            var p = t.Position;
            p.Y = startY + (targetY - startY) * progress + lift;
            t.Position = p;
        }
    }
}
