using System.Numerics;
using Engine.Particles;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The dynamic meshes particle systems are drawn with, one per system while it lives. A destroyed system's mesh
/// goes back to a pool and the next system of the same capacity takes it, so effects made and destroyed all game
/// long (a dust puff per shatter) reuse a handful of meshes instead of leaking one each on the GPU.
/// </summary>
internal sealed class ParticleBatches
{
    public const int MaxQuads = Mesh.MaxVertices / 4;

    internal sealed class Batch
    {
        public Mesh Mesh = null!;
        public float[] Keys = Array.Empty<float>();
        public int[] Order = Array.Empty<int>();
        public int Quads;
        public bool Soft;
        public int Capacity => Keys.Length;
    }

    readonly List<ParticleSystem> owners = new();
    readonly List<Batch> free = new();

    public int Made { get; private set; }
    public int Pooled => free.Count;

    /// <summary>Takes the meshes of destroyed systems back.</summary>
    public void ReleaseGone()
    {
        for (var i = owners.Count - 1; i >= 0; i--)
        {
            var ps = owners[i];
            if (ps.IsAlive) continue;
            if (ps.GpuData is Batch b) free.Add(b);
            ps.GpuData = null;
            owners[i] = owners[^1];
            owners.RemoveAt(owners.Count - 1);
        }
    }

    /// <summary>An engine reset drops every system at once without destroying them one by one: take all meshes back.</summary>
    public void ReleaseAll()
    {
        foreach (var ps in owners)
            if (ps.GpuData is Batch b)
            {
                free.Add(b);
                ps.GpuData = null;
            }
        owners.Clear();
    }

    /// <summary>The system's mesh: its own, a pooled one of its capacity, or a new one.</summary>
    public Batch For(ParticleSystem ps)
    {
        var quads = Math.Clamp(ps.maxParticles, 1, MaxQuads);
        if (ps.GpuData is Batch mine)
        {
            if (mine.Capacity == quads) return mine;
            // The cap changed: the old mesh serves another system later.
            free.Add(mine);
            owners.Remove(ps);
        }
        Batch? b = null;
        for (var i = free.Count - 1; i >= 0; i--)
            if (free[i].Capacity == quads)
            {
                b = free[i];
                free[i] = free[^1];
                free.RemoveAt(free.Count - 1);
                break;
            }
        b ??= Make(quads);
        b.Quads = 0;
        ps.GpuData = b;
        owners.Add(ps);
        return b;
    }

    Batch Make(int quads)
    {
        Made++;
        var b = new Batch
        {
            Mesh = new Mesh("particles", quads * 4, quads * 6, dynamic: true),
            Keys = new float[quads],
            Order = new int[quads],
        };
        // Its GPU side is known from the start too, so the first puff drawn makes nothing.
        GpuMesh.For(b.Mesh);
        var idx = b.Mesh.Indices;
        var uvs = b.Mesh.Uvs;
        for (var q = 0; q < quads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            idx[i] = v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
            uvs[q * 4] = new Vector2(0, 0);
            uvs[q * 4 + 1] = new Vector2(1, 0);
            uvs[q * 4 + 2] = new Vector2(1, 1);
            uvs[q * 4 + 3] = new Vector2(0, 1);
        }
        return b;
    }
}
