using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>
/// A vector shape drawn in the world: flat geometry in its object's local XY plane (lines face the camera),
/// made into triangles every frame from its settings, so tweening a radius or a dash offset is just a
/// field write. Shapes are drawn after opaque meshes with alpha blending, two-sided.
/// </summary>
public abstract class Shape : Behaviour
{
    static readonly List<Shape> liveShapes = new();

    public Color color = Color.White;

    internal static void ResetLive() => liveShapes.Clear();

    /// <summary>Shapes enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<Shape> Live => liveShapes;

    internal override void EngineEnable() => liveShapes.Add(this);
    internal override void EngineDisable() => liveShapes.Remove(this);

    /// <summary>Adds this shape's triangles, in world space, seen from <paramref name="cameraPosition"/>.</summary>
    public abstract void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition);

    /// <summary>
    /// Dashes along a path: dash k covers [first + k·period, … + size], clipped to [0, length], with the
    /// pattern shifted by offset × period. Returns false when there is no dash pattern to draw.
    /// </summary>
    protected static bool DashPattern(float length, float size, float spacing, float offset, out float first, out float period)
    {
        period = size + spacing;
        first = 0f;
        if (size <= 0f || period <= 1e-6f || length <= 0f) return false;
        var shift = offset * period;
        shift -= MathF.Floor(shift / period) * period;
        first = shift - period;
        return true;
    }
}
