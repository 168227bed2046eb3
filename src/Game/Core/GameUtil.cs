using System.Numerics;
using Engine.Mathematics;

namespace Game.Core;

/// <summary>
/// Stateless helpers shared by the whole game. A range is a two-component vector whose x is taken as the
/// lower end and y as the upper end; nothing here reorders a range.
/// </summary>
public static partial class GameUtil
{
    public static float Clamp(Vector2 range, float input)
    {
        if (input < range.X) return range.X;
        if (input > range.Y) return range.Y;
        return input;
    }

    public static int Clamp(Vector2Int range, int input)
    {
        if (input < range.X) return range.X;
        if (input > range.Y) return range.Y;
        return input;
    }

    /// <summary>Maps <paramref name="input"/> from <paramref name="range"/> onto <paramref name="toRange"/>, limited to it.</summary>
    public static float Remap(Vector2 range, float input, Vector2 toRange)
    {
        var t = range.X == range.Y ? 0f : Math.Clamp((input - range.X) / (range.Y - range.X), 0f, 1f);
        return Clamp(toRange, toRange.X + (toRange.Y - toRange.X) * t);
    }

    public static float Remap(Vector2Int range, float input, Vector2 toRange) => Remap(new Vector2(range.X, range.Y), input, toRange);

    public static float Lerp(Vector2 range, float percent) => range.X + (range.Y - range.X) * Math.Clamp(percent, 0f, 1f);

    public static float ClampLerp(Vector2 range, float ratio) => Clamp(range, Lerp(range, ratio));

    public static float Max(Vector2 range) => range.Y;

    public static float Min(Vector2 range) => range.X;

    public static bool HigherThan(Vector3 origin, Vector3 compare) => origin.Y > compare.Y;

    public static bool LowerThan(Vector3 origin, Vector3 compare) => origin.Y < compare.Y;

    public static bool IsNear(float input, float compare, float torrence) => MathF.Abs(input - compare) < torrence;

    /// <summary>min &lt; input &lt; max: both ends excluded.</summary>
    public static bool InRangeX(float input, float min, float max) => min < input && input < max;

    public static bool NotZeroMagnitue(Vector3 v) => v.LengthSquared() > 1e-15f;

    public static bool NotZeroMagnitue(Vector2 v) => v.LengthSquared() > 1e-15f;

    public static Vector3 SetX(Vector3 v, float value) { v.X = value; return v; }
    public static Vector3 SetY(Vector3 v, float value) { v.Y = value; return v; }
    public static Vector3 SetZ(Vector3 v, float value) { v.Z = value; return v; }

    /// <summary>
    /// <paramref name="orgVec"/> turned by <paramref name="amount"/> degrees about an axis picked from
    /// <paramref name="direction"/>: forward → right, back → left, up → forward, down → back, right → up,
    /// left → down, anything else → right.
    /// </summary>
    public static Vector3 Rotate(Vector3 orgVec, Vector3 direction, float amount)
    {
        Vector3 axis;
        if (Near(direction, Vector3.UnitZ)) axis = Vector3.UnitX;
        else if (Near(direction, -Vector3.UnitZ)) axis = -Vector3.UnitX;
        else if (Near(direction, Vector3.UnitY)) axis = Vector3.UnitZ;
        else if (Near(direction, -Vector3.UnitY)) axis = -Vector3.UnitZ;
        else if (Near(direction, Vector3.UnitX)) axis = Vector3.UnitY;
        else if (Near(direction, -Vector3.UnitX)) axis = -Vector3.UnitY;
        else axis = Vector3.UnitX;
        return Vector3.Transform(orgVec, Quaternion.CreateFromAxisAngle(axis, amount * (MathF.PI / 180f)));
    }

    public static Vector3 Rotate90(Vector3 orgVec, Vector3 direction) => Rotate(orgVec, direction, 90f);

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
