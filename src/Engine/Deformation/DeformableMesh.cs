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
        ParallelVertices = DefaultParallelVertices;
    }

    /// <summary>
    /// The frame's pass: each mesh plans on the main thread (settings, poses, what changed); the vertex work of the
    /// changed ones runs on spare cores when there is enough of it (<see cref="ParallelVertices"/>), else here.
    /// </summary>
    internal static void UpdateAll()
    {
        pending.Clear();
        var vertices = 0;
        for (var i = 0; i < liveMeshes.Count; i++)
        {
            var m = liveMeshes[i];
            if (!m.Plan(false)) continue;
            pending.Add(m);
            vertices += m.working!.VertexCount;
        }
        if (pending.Count > 1 && vertices >= ParallelVertices) DeformWorkers.Run(pending);
        else for (var i = 0; i < pending.Count; i++) pending[i].Deform();
        for (var i = 0; i < pending.Count; i++) pending[i].Report();
    }

    static readonly List<DeformableMesh> pending = new();

    /// <summary>
    /// Changed vertices in a frame above which the meshes are deformed on several cores (a 5,000-vertex mesh under
    /// three deformers takes about 0.15 ms on one). Below it the hand-over would cost more than it saves.
    /// </summary>
    public static int ParallelVertices { get; set; } = DefaultParallelVertices;

    const int DefaultParallelVertices = 40000;

    /// <summary>Finishes the deformation now: the current settings show in this frame's drawing.</summary>
    public void ForceUpdate()
    {
        if (!Plan(true)) return;
        Deform();
        Report();
    }

    // Main thread: decides whether the copy must be redone and takes every deformer's pose and settings in.
    bool Plan(bool force)
    {
        if (!EnsureWorking()) return false;
        var hash = StackHash(out var animated);
        if (!force && !animated && hasHash && hash == lastHash) return false;
        lastHash = hash;
        hasHash = true;
        UpdatesDone++;
        var count = deformers.Count;
        if (steps.Length < count) steps = new Step[count];
        stepCount = 0;
        problem = null;
        if (FirstBadSetting() is { } bad)
        {
            problem = bad;
            return true;
        }
        var meshWorld = Transform.LocalToWorldMatrix;
        var time = Engine.Timing.Time.TimeAsFloat;
        for (var i = 0; i < count; i++)
        {
            var d = deformers[i];
            if (d == null || !d.IsAlive || !d.IsActiveAndEnabled) continue;
            Matrix4x4 toLocal = Matrix4x4.Identity, toMesh = Matrix4x4.Identity;
            if (!ReferenceEquals(d.Owner, Owner))
            {
                toLocal = meshWorld * d.Transform.WorldToLocalMatrix;
                if (!Matrix4x4.Invert(toLocal, out toMesh)) { WarnOnce($"deformer {d.GetType().Name} on '{d.Owner.Name}' has a flat scale"); continue; }
            }
            d.PrepareAt(time);
            steps[stepCount++] = new Step(d, toLocal, toMesh);
        }
        return true;
    }

    readonly record struct Step(Deformer Deformer, Matrix4x4 ToLocal, Matrix4x4 ToMesh);

    Step[] steps = Array.Empty<Step>();
    int stepCount;
    string? problem;

    // Any thread: the vertex work on this mesh's own arrays.
    internal void Deform()
    {
        var w = working!;
        var n = w.VertexCount;
        var points = w.Vertices.AsSpan(0, n);
        rest.AsSpan(0, n).CopyTo(points);
        if (problem == null)
        {
            try
            {
                for (var i = 0; i < stepCount; i++) steps[i].Deformer.Apply(points, steps[i].ToLocal, steps[i].ToMesh);
                if (!AllFinite(points)) problem = "the stack made non-finite points; drawn undeformed";
            }
            catch (Exception e)
            {
                // A kind that throws may be running on a worker thread: never let it out, report it on the main one.
                problem = $"a deformer failed ({e.GetType().Name}: {e.Message}); drawn undeformed";
            }
            if (problem != null) rest.AsSpan(0, n).CopyTo(points);
        }
        Finish(w, points);
    }

    // Main thread, after the vertex work: one warning for what went wrong, and a fresh one allowed once it is fixed.
    void Report()
    {
        if (problem != null)
        {
            broken = true;
            WarnOnce(problem);
        }
        else if (broken) { broken = false; warned = false; }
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
