using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>
/// Triangles of vector shapes in world space with a colour per vertex, refilled every frame. The arrays
/// grow when needed and are kept, so a steady frame allocates nothing.
/// </summary>
public sealed class ShapeGeometry
{
    public Vector3[] Positions = new Vector3[768];
    public Color32[] Colors = new Color32[768];
    public int Count;

    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 ca, Color32 cb, Color32 cc)
    {
        if (Count + 3 > Positions.Length)
        {
            Array.Resize(ref Positions, Positions.Length * 2);
            Array.Resize(ref Colors, Colors.Length * 2);
        }
        Positions[Count] = a; Colors[Count++] = ca;
        Positions[Count] = b; Colors[Count++] = cb;
        Positions[Count] = c; Colors[Count++] = cc;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color) => Triangle(a, b, c, color, color, color);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }
}
