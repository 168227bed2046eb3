namespace Engine.Deformation;

/// <summary>
/// A profile for the curve kinds: values at evenly spaced points of [0, 1], read with linear interpolation and
/// held at the ends. Empty reads 0.
/// </summary>
public static class DeformCurve
{
    public static float Evaluate(float[]? keys, float t)
    {
        if (keys == null || keys.Length == 0) return 0f;
        if (keys.Length == 1 || !(t > 0f)) return keys[0];
        if (t >= 1f) return keys[^1];
        var x = t * (keys.Length - 1);
        var i = (int)x;
        return keys[i] + (keys[i + 1] - keys[i]) * (x - i);
    }
}
