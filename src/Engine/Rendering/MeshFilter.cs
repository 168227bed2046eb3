using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component, IHullPoints
{
    /// <summary>The mesh as assigned (a generated mesh may be shared by many objects).</summary>
    public Mesh? sharedMesh;
    bool owned;

    /// <summary>This object's own copy of the mesh, made on first access, so changing it leaves other users alone.</summary>
    [JsonIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (sharedMesh == null || owned) return sharedMesh;
            sharedMesh = sharedMesh.Clone(sharedMesh.Name + " (Instance)");
            owned = true;
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            owned = value != null;
        }
    }

    object? IHullPoints.HullSource => sharedMesh;
    int IHullPoints.HullVersion => sharedMesh?.Version ?? -1;
    IReadOnlyList<Vector3> IHullPoints.HullPoints => sharedMesh?.Vertices ?? Array.Empty<Vector3>();
    int IHullPoints.HullPointCount => sharedMesh?.VertexCount ?? 0;
}
