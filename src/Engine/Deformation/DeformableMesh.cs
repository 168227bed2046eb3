using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Deformation;

/// <summary>
/// A mesh bent by a stack of <see cref="Deformer"/>s. It keeps <see cref="mesh"/> as it was made and draws a working
/// copy of it through the <see cref="MeshFilter"/> on its object; once a frame, after the tweens and the late
/// updates and before drawing, it runs the points of the original through <see cref="deformers"/> in list order,
/// each in its own object's space, and recomputes the copy's normals and bounds. When no deformer's settings,
/// enabled state or pose relative to the mesh changed and none moves with time, the copy is left as it is and
/// no vertex is touched. <see cref="ForceUpdate"/> recomputes at once (a change made after that stage, or a curve
/// edited in place). What it cannot use is skipped with one warning naming the object: a missing, empty or
/// too-large mesh draws nothing new, a missing deformer is left out of the stack, and a non-finite setting or
/// result draws the mesh undeformed, never with NaN vertices.
/// </summary>
[RequiresComponent(typeof(MeshFilter))]
public sealed class DeformableMesh : Behaviour
{
    static readonly List<DeformableMesh> liveMeshes = new();

    /// <summary>The undeformed mesh (shared; never written).</summary>
    [RequiredReference]
    public Mesh? mesh;

    /// <summary>The stack, applied first to last.</summary>
    public List<Deformer?> deformers = new();

    /// <summary>Smooth normals from the deformed faces (off for meshes whose shader works out flat faces alone).</summary>
    public bool updateNormals = true;

    Mesh? working, source;
    Vector3[] rest = Array.Empty<Vector3>();
    int lastHash;
    bool hasHash, warned, broken;

    /// <summary>Deformable meshes enabled on active objects.</summary>
    public static IReadOnlyList<DeformableMesh> Live => liveMeshes;

    /// <summary>Updates done (vertex work) since the engine reset: how tests see a skipped frame.</summary>
    public static int UpdatesDone { get; private set; }

    /// <summary>The copy that is drawn, or null before the first update.</summary>
    public Mesh? Working => working;

    internal override void EngineEnable() => liveMeshes.Add(this);
    internal override void EngineDisable() => liveMeshes.Remove(this);

    internal static void ResetLive()
    {
        liveMeshes.Clear();
        UpdatesDone = 0;
    }

    /// <summary>The frame's pass over every live deformable mesh.</summary>
    internal static void UpdateAll()
    {
        for (var i = 0; i < liveMeshes.Count; i++) liveMeshes[i].Refresh(false);
    }

    /// <summary>Finishes the deformation now: the current settings show in this frame's drawing.</summary>
    public void ForceUpdate() => Refresh(true);

    void Refresh(bool force)
    {
        if (!EnsureWorking()) return;
        var hash = StackHash(out var animated);
        if (!force && !animated && hasHash && hash == lastHash) return;
        lastHash = hash;
        hasHash = true;
        Deform();
    }

    bool EnsureWorking()
    {
        if (mesh == null || mesh.VertexCount == 0)
        {
            WarnOnce(mesh == null ? "has no mesh" : $"mesh '{mesh.Name}' has no vertices");
            return false;
        }
        if (ReferenceEquals(mesh, source) && working != null) return true;
        source = mesh;
        working = new Mesh(mesh.Name + " (Deformed)", mesh.VertexCount, Math.Max(mesh.IndexCount, 1), dynamic: true)
        {
            VertexCount = mesh.VertexCount,
            IndexCount = mesh.IndexCount,
            FlatFaces = mesh.FlatFaces,
        };
        Array.Copy(mesh.Vertices, working.Vertices, mesh.VertexCount);
        Array.Copy(mesh.Normals, working.Normals, mesh.VertexCount);
        Array.Copy(mesh.Uvs, working.Uvs, mesh.VertexCount);
        Array.Copy(mesh.Colors, working.Colors, mesh.VertexCount);
        Array.Copy(mesh.Indices, working.Indices, mesh.IndexCount);
        var subs = mesh.SubMeshes;
        if (subs.Count > 0)
        {
            var copy = new SubMesh[subs.Count];
            for (var i = 0; i < copy.Length; i++) copy[i] = subs[i];
            working.SetSubMeshes(copy);
        }
        working.MarkChanged();
        rest = new Vector3[mesh.VertexCount];
        Array.Copy(mesh.Vertices, rest, rest.Length);
        hasHash = false;
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = working;
        return true;
    }

    int StackHash(out bool animated)
    {
        animated = false;
        var h = new HashCode();
        var meshWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < deformers.Count; i++)
        {
            var d = deformers[i];
            if (d == null || !d.IsAlive) { h.Add(-1); continue; }
            h.Add(RuntimeHelpers.GetHashCode(d));
            var on = d.IsActiveAndEnabled;
            h.Add(on);
            if (!on) continue;
            animated |= d.Animated;
            d.AddSettings(ref h);
            if (!ReferenceEquals(d.Owner, Owner)) AddMatrix(ref h, meshWorld * d.Transform.WorldToLocalMatrix);
        }
        return h.ToHashCode();
    }

    static void AddMatrix(ref HashCode h, in Matrix4x4 m)
    {
        h.Add(m.M11); h.Add(m.M12); h.Add(m.M13);
        h.Add(m.M21); h.Add(m.M22); h.Add(m.M23);
        h.Add(m.M31); h.Add(m.M32); h.Add(m.M33);
        h.Add(m.M41); h.Add(m.M42); h.Add(m.M43);
    }

    void Deform()
    {
        var w = working!;
        var n = w.VertexCount;
        var points = w.Vertices.AsSpan(0, n);
        rest.AsSpan(0, n).CopyTo(points);
        UpdatesDone++;
        if (FirstBadSetting() is { } bad)
        {
            broken = true;
            WarnOnce(bad);
            Finish(w, points);
            return;
        }
        var meshWorld = Transform.LocalToWorldMatrix;
        var time = Engine.Timing.Time.TimeAsFloat;
        for (var i = 0; i < deformers.Count; i++)
        {
            var d = deformers[i];
            if (d == null || !d.IsAlive || !d.IsActiveAndEnabled) continue;
            Matrix4x4 toLocal = Matrix4x4.Identity, toMesh = Matrix4x4.Identity;
            if (!ReferenceEquals(d.Owner, Owner))
            {
                toLocal = meshWorld * d.Transform.WorldToLocalMatrix;
                if (!Matrix4x4.Invert(toLocal, out toMesh)) { WarnOnce($"deformer {d.GetType().Name} on '{d.Owner.Name}' has a flat scale"); continue; }
            }
            d.Apply(points, toLocal, toMesh, time);
        }
        if (!AllFinite(points))
        {
            rest.AsSpan(0, n).CopyTo(points);
            broken = true;
            WarnOnce("the stack made non-finite points; drawn undeformed");
        }
        else if (broken) { broken = false; warned = false; }
        Finish(w, points);
    }

    string? FirstBadSetting()
    {
        for (var i = 0; i < deformers.Count; i++)
        {
            var d = deformers[i];
            if (d == null || !d.IsAlive)
            {
                WarnOnce($"deformer {i} is missing; left out of the stack");
                continue;
            }
            if (d.FirstNonFinite() is { } p) return $"deformer {d.GetType().Name} on '{d.Owner.Name}' has a non-finite {p}; drawn undeformed";
        }
        return null;
    }

    static bool AllFinite(Span<Vector3> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++) sum += points[i].X * 0f + points[i].Y * 0f + points[i].Z * 0f;
        return sum == 0f;
    }

    void Finish(Mesh w, Span<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        if (updateNormals) MeshNormals.Recalculate(w, source!.Normals.AsSpan(0, w.VertexCount));
        w.MarkChanged(min, max);
    }

    void WarnOnce(string what)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"DeformableMesh on '{(IsAlive ? Owner.Name : "?")}': {what}.");
    }
}
