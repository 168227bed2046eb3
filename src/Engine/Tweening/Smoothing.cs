using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Per-frame smoothing toward a moving target. A max speed of -1 (any negative value) means no limit.
/// </summary>
public static class Smoothing
{
    public const float MinSmoothTime = 0.0001f;

    /// <summary>Critically damped step toward <paramref name="target"/>; never passes it.</summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector4(velocity, 0, 0, 0);
        var r = Damp(new Vector4(current, 0, 0, 0), new Vector4(target, 0, 0, 0), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = v.X;
        return r.X;
    }

    /// <summary>The critically damped step on a vector as a whole (the speed limit applies to its length).</summary>
    public static Vector4 Damp(Vector4 current, Vector4 target, ref Vector4 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var goal = target;
        if (maxSpeed >= 0f)
        {
            var maxChange = maxSpeed * smoothTime;
            var len = change.Length();
            if (len > maxChange && len > 0f) change *= maxChange / len;
        }
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (Vector4.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector4.Zero;
        }
        return result;
    }

    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector4(velocity, 0f);
        var r = Damp(new Vector4(current, 0f), new Vector4(target, 0f), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector3(v.X, v.Y, v.Z);
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>
    /// A damped spring: accelerates toward the target (<paramref name="accelRate"/>), loses speed to
    /// <paramref name="friction"/>; may swing past the target when friction is low.
    /// </summary>
    public static Vector4 Spring(Vector4 current, Vector4 target, ref Vector4 velocity, float smoothTime, float maxSpeed, float deltaTime,
        float friction = 2f, float accelRate = 0.5f)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        var stiffness = accelRate * 8f / (smoothTime * smoothTime);
        var damping = friction * 2f / smoothTime;
        velocity += ((target - current) * stiffness - velocity * damping) * deltaTime;
        if (maxSpeed >= 0f)
        {
            var len = velocity.Length();
            if (len > maxSpeed && len > 0f) velocity *= maxSpeed / len;
        }
        return current + velocity * deltaTime;
    }

    public static float Spring(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime,
        float friction = 2f, float accelRate = 0.5f)
    {
        var v = new Vector4(velocity, 0, 0, 0);
        var r = Spring(new Vector4(current, 0, 0, 0), new Vector4(target, 0, 0, 0), ref v, smoothTime, maxSpeed, deltaTime, friction, accelRate);
        velocity = v.X;
        return r.X;
    }

    /// <summary>Moves at a constant <paramref name="moveSpeed"/> toward the target and stops on it.</summary>
    public static Vector4 Linear(Vector4 current, Vector4 target, float moveSpeed, float deltaTime)
    {
        var d = target - current;
        var len = d.Length();
        var step = moveSpeed * deltaTime;
        if (len <= step || len == 0f) return target;
        return current + d * (step / len);
    }

    public static float Linear(float current, float target, float moveSpeed, float deltaTime)
    {
        var step = moveSpeed * deltaTime;
        var d = target - current;
        if (MathF.Abs(d) <= step) return target;
        return current + MathF.CopySign(step, d);
    }
}
