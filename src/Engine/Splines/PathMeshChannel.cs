using System.Numerics;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// One model laid along a <see cref="PathMesh"/>: <see cref="count"/> copies of <see cref="model"/> end to end
/// inside [<see cref="clipStart"/>, <see cref="clipEnd"/>], fractions of the mesh's used range (0 to its clip end).
/// The model's +Z runs along the path, +X to the path's right, +Y along its up; its Z extent fills one copy's share.
/// </summary>
public sealed class PathMeshChannel
{
    public Mesh? model;
    public int count = 1;
    public double clipStart;
    public double clipEnd = 1;
    /// <summary>x and y scale the cross-section; z below 1 leaves a gap between copies.</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>x sideways and y up in world units; z shifts the copies along the path.</summary>
    public Vector3 offset;
    /// <summary>Turn each copy round (half a turn about up), so the model's +Z faces towards percent 0.</summary>
    public bool reverse;

    // Cross-sections of the model: the distinct z values, and for each vertex the index of its own.
    internal Mesh? analysed;
    internal int analysedVersion = -1;
    internal int analysedVertices = -1;
    internal float[] ringZ = Array.Empty<float>();
    internal int ringCount;
    internal int[] ringOf = Array.Empty<int>();
    internal float minZ, maxZ;

    public PathMeshChannel() { }

    public PathMeshChannel(Mesh model, int count = 1, double clipStart = 0, double clipEnd = 1)
    {
        this.model = model;
        this.count = count;
        this.clipStart = clipStart;
        this.clipEnd = clipEnd;
    }

    internal void Analyse()
    {
        var m = model!;
        if (ReferenceEquals(analysed, m) && analysedVersion == m.Version && analysedVertices == m.VertexCount) return;
        var n = m.VertexCount;
        var zs = new float[n];
        for (var i = 0; i < n; i++) zs[i] = m.Vertices[i].Z;
        Array.Sort(zs);
        var u = 0;
        for (var i = 0; i < n; i++)
            if (u == 0 || zs[i] - zs[u - 1] > 1e-6f) zs[u++] = zs[i];
        ringZ = zs;
        ringCount = u;
        ringOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            var z = m.Vertices[i].Z;
            int lo = 0, hi = u - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (zs[mid] <= z + 1e-6f) lo = mid; else hi = mid - 1;
            }
            ringOf[i] = lo;
        }
        minZ = u > 0 ? zs[0] : 0;
        maxZ = u > 0 ? zs[u - 1] : 0;
        analysed = m;
        analysedVersion = m.Version;
        analysedVertices = n;
    }
}
