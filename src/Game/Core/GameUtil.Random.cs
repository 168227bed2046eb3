using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Core;

public static partial class GameUtil
{
    /// <summary>True when a uniform draw in [0, 1] is at least 0.5.</summary>
    public static bool RandomBool() => Heads(Rng.Value);

    public static float RandomSign() => Heads(Rng.Value) ? 1f : -1f;

    internal static bool Heads(float u) => u >= 0.5f;

    /// <summary>Uniform in the closed interval [range.x, range.y].</summary>
    public static float Random(Vector2 range) => Rng.Range(range.X, range.Y);

    /// <summary>An element at a uniform index in [0, count); the collection must not be empty.</summary>
    public static T Random<T>(T[] items) => items[Rng.Range(0, items.Length)];

    public static T Random<T>(IReadOnlyList<T> items) => items[Rng.Range(0, items.Count)];

    public static Vector3 RandomInCircleXY(float magnitute)
    {
        var c = Rng.InsideUnitCircle;
        return new Vector3(c.X * magnitute, c.Y * magnitute, 0f);
    }

    public static Vector3 RandomInCircleXZ(float magnitute)
    {
        var c = Rng.InsideUnitCircle;
        return Rotate(new Vector3(c.X, c.Y, 0f), Vector3.UnitZ, 90f) * magnitute;
    }

    public static Vector3 RandomInCircleYZ(float magnitute)
    {
        var c = Rng.InsideUnitCircle;
        return Rotate(new Vector3(c.X, c.Y, 0f), Vector3.UnitX, 90f) * magnitute;
    }

    public static void RandomRotation(Transform t) => t.Rotation = Rng.Rotation;

    /// <summary>Turns the transform about <paramref name="center"/> by a whole number of degrees in [0, 360) about a random axis.</summary>
    public static void RandomRotation(Transform t, Vector3 center)
    {
        var axis = Rng.InsideUnitSphere;
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var angle = Rng.Range(0, 360);
        t.RotateAround(center, axis, angle);
    }
}
