using System.Numerics;
using Engine.Rendering;

namespace Engine.Fracture;

/// <summary>
/// One convex piece cut from a model: its mesh with vertices around <see cref="Center"/> (the piece's centre
/// of volume, in the model's space), its volume and the distinct corner points its convex collider is built on.
/// </summary>
public sealed class FracturePiece
{
    internal FracturePiece(Mesh mesh, Vector3 center, float volume, Vector3[] corners)
    {
        Mesh = mesh;
        Center = center;
        Volume = volume;
        Corners = corners;
    }

    public Mesh Mesh { get; }
    public Vector3 Center { get; }
    public float Volume { get; }
    /// <summary>Corner points relative to <see cref="Center"/>.</summary>
    public IReadOnlyList<Vector3> Corners { get; }
}
