using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The outline look: renderers on <see cref="Layer"/> are drawn a second time by the back end as an inverted
/// hull, this mesh's copy with every vertex pushed out by <see cref="Width"/> along its normal and only back
/// faces drawn, in <see cref="Color"/>. The hull's normals are averaged over all vertices that share a
/// position, so a flat-shaded model (split vertices at every hard edge) swells as one closed shell instead of
/// cracking open along its edges.
/// </summary>
public static class OutlineHull
{
    /// <summary>The render layer whose objects are outlined.</summary>
    public const int Layer = 3;

    public static Color Color = new(1f, 1f, 1f);
    /// <summary>How far the hull stands out, in the model's units.</summary>
    public static float Width = 0.06f;

    sealed class Entry
    {
        public readonly Mesh Hull;
        public int SourceVersion = int.MinValue;
        public Entry(Mesh hull) { Hull = hull; }
    }

    static readonly ConditionalWeakTable<Mesh, Entry> hulls = new();
    static readonly Dictionary<Vector3, int> slots = new();
    static Vector3[] sums = new Vector3[64];

    /// <summary>The hull of <paramref name="source"/>, remade only when the source changed since the last call.</summary>
    public static Mesh For(Mesh source)
    {
        if (!hulls.TryGetValue(source, out var e))
        {
            e = new Entry(new Mesh(source.Name + " (outline)", Math.Max(1, source.Vertices.Length), Math.Max(1, source.Indices.Length), source.IsDynamic));
            hulls.Add(source, e);
        }
        if (e.SourceVersion != source.Version)
        {
            if (e.Hull.GpuData == null || (e.Hull.Vertices.Length >= source.VertexCount && e.Hull.Indices.Length >= source.IndexCount)) Build(source, e.Hull);
            else
            {
                // An uploaded hull cannot grow: start a new one for the larger source.
                hulls.Remove(source);
                return For(source);
            }
            e.SourceVersion = source.Version;
        }
        return e.Hull;
    }

    /// <summary>Writes the hull of <paramref name="source"/> into <paramref name="hull"/>: same vertices and triangles, normals averaged per position.</summary>
    public static void Build(Mesh source, Mesh hull)
    {
        var n = source.VertexCount;
        hull.EnsureCapacity(n, source.IndexCount);
        if (sums.Length < n) sums = new Vector3[Math.Max(n, sums.Length * 2)];
        slots.Clear();
        var verts = source.Vertices;
        var normals = source.Normals;
        Span<int> slotOf = n <= 4096 ? stackalloc int[n] : new int[n];
        var unique = 0;
        for (var i = 0; i < n; i++)
        {
            if (!slots.TryGetValue(verts[i], out var s))
            {
                s = unique++;
                slots.Add(verts[i], s);
                sums[s] = Vector3.Zero;
            }
            slotOf[i] = s;
            sums[s] += normals[i];
        }
        var hv = hull.Vertices;
        var hn = hull.Normals;
        for (var i = 0; i < n; i++)
        {
            hv[i] = verts[i];
            var sum = sums[slotOf[i]];
            var len = sum.Length();
            // Opposite faces can cancel (a sheet seen from both sides): fall back to the vertex's own normal.
            hn[i] = len > 1e-5f ? sum / len : normals[i];
        }
        Array.Copy(source.Indices, hull.Indices, source.IndexCount);
        hull.VertexCount = n;
        hull.IndexCount = source.IndexCount;
        hull.MarkChanged();
    }

    /// <summary>Back to the default look (engine reset).</summary>
    public static void ResetLook()
    {
        Color = new Color(1f, 1f, 1f);
        Width = 0.06f;
    }
}
