using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws the live particle systems after the transparent meshes: one dynamic mesh of camera-facing quads per
/// system, its particles sorted far to near, the systems themselves far to near, alpha-blended with depth
/// test and no depth writes. <see cref="Prepare"/> writes the quads (our own work, nothing allocated once a
/// system's mesh exists); <see cref="Submit"/> uploads and draws them.
/// </summary>
internal sealed unsafe class ParticleDrawer
{
    readonly ParticleBatches batches = new();

    readonly GpuShader shader;
    readonly int softLoc;
    ParticleSystem[] drawn = new ParticleSystem[16];
    float[] depths = new float[16];
    int drawnCount;
    Matrix4x4 mvp;
    Vector3 cameraPosition;
    RenderSettings settings = new();

    public ParticleDrawer(GpuShader shader)
    {
        this.shader = shader;
        softLoc = shader.Location("u_soft");
    }

    public int LastParticleCount { get; private set; }

    /// <summary>Particle meshes made so far (each system's mesh goes back to a pool when the system is destroyed).</summary>
    public int MeshesMade => batches.Made;

    /// <summary>Lets go of every system (an engine reset); their meshes wait in the pool.</summary>
    public void Forget()
    {
        batches.ReleaseAll();
        Array.Clear(drawn);
        drawnCount = 0;
    }

    /// <summary>Makes the system's mesh now, ahead of its first particles.</summary>
    public void Ready(ParticleSystem ps) => batches.For(ps);

    public void Prepare(in Matrix4x4 viewProjection, Vector3 camPos, Vector3 camForward, Vector3 camRight, Vector3 camUp, RenderSettings renderSettings)
    {
        mvp = Matrix4x4.Transpose(viewProjection);
        cameraPosition = camPos;
        settings = renderSettings;
        drawnCount = 0;
        var total = 0;
        batches.ReleaseGone();
        var systems = ParticleSystem.Live;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // Every live system has its mesh from its first frame, so the first puff of a waiting effect makes none.
            var batch = batches.For(ps);
            if (ps.ParticleCount == 0) continue;
            var depth = Fill(ps, batch, camPos, camForward, camRight, camUp);
            if (batch.Quads == 0) continue;
            total += batch.Quads;
            if (drawnCount == drawn.Length)
            {
                Array.Resize(ref drawn, drawn.Length * 2);
                Array.Resize(ref depths, depths.Length * 2);
            }
            drawn[drawnCount] = ps;
            depths[drawnCount] = -depth;
            drawnCount++;
        }
        Array.Sort(depths, drawn, 0, drawnCount);
        LastParticleCount = total;
    }

    /// <summary>Writes the system's quads far to near; returns the distance of its nearest particle along the view.</summary>
    static float Fill(ParticleSystem ps, ParticleBatches.Batch b, Vector3 camPos, Vector3 forward, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        var traits = ps.Traits;
        var n = Math.Min(particles.Length, b.Keys.Length);
        var local = ps.simulationSpace == ParticleSpace.Local;
        var world = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var nearest = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var c = local ? Vector3.Transform(particles[i].Position, world) : particles[i].Position;
            var d = Vector3.Dot(c - camPos, forward);
            b.Keys[i] = -d;
            b.Order[i] = i;
            if (d < nearest) nearest = d;
        }
        Array.Sort(b.Keys, b.Order, 0, n);

        var mesh = b.Mesh;
        var pos = mesh.Vertices;
        var col = mesh.Colors;
        var rect = ps.look == ParticleLook.Rectangle;
        var aspect = rect ? MathF.Max(ps.aspect, 0.01f) : 1f;
        var flutter = rect ? ps.flutter : 0f;
        var quads = 0;
        for (var k = 0; k < n; k++)
        {
            var index = b.Order[k];
            ref readonly var p = ref particles[index];
            ref readonly var look = ref traits[index];
            if (b.Keys[k] > -0.05f) continue; // behind or at the camera
            var c = local ? Vector3.Transform(p.Position, world) : p.Position;
            var size = ps.SizeOf(in p, in look);
            if (size <= 0f) continue;
            var color = ps.ColorOf(in p, in look);
            var halfH = size * 0.5f;
            var halfW = halfH * aspect;
            if (flutter > 0f)
            {
                // A paper piece turning over: its width swings, and its far side is a little darker.
                var turn = MathF.Cos((p.Age * flutter + look.Random) * MathF.Tau);
                var a = MathF.Abs(turn);
                halfW *= 0.2f + 0.8f * a;
                var shade = 0.72f + 0.28f * a;
                color = new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
            }
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var r = (right * cos + up * sin) * halfW;
            var u = (up * cos - right * sin) * halfH;
            var v = quads * 4;
            pos[v] = c - r - u;
            pos[v + 1] = c + r - u;
            pos[v + 2] = c + r + u;
            pos[v + 3] = c - r + u;
            if (rect)
            {
                var q = color.ToColor32();
                col[v] = q; col[v + 1] = q; col[v + 2] = q; col[v + 3] = q;
            }
            else
            {
                // A puff lit from above: lighter at its top, darker underneath, whatever its turn.
                var up1 = (cos + sin) * 0.7071f * Shade;
                var up2 = (cos - sin) * 0.7071f * Shade;
                col[v] = Lit(color, -up1);
                col[v + 1] = Lit(color, -up2);
                col[v + 2] = Lit(color, up1);
                col[v + 3] = Lit(color, up2);
            }
            quads++;
        }
        mesh.VertexCount = quads * 4;
        mesh.IndexCount = quads * 6;
        mesh.MarkChanged();
        b.Quads = quads;
        b.Soft = !rect;
        return nearest;
    }

    const float Shade = 0.22f;

    static Color32 Lit(in Color c, float k) =>
        new Color(MathF.Min(c.R * (1f + k), 1f), MathF.Min(c.G * (1f + k), 1f), MathF.Min(c.B * (1f + k), 1f), c.A).ToColor32();

    public void Submit(ref RenderTimings stats)
    {
        if (drawnCount == 0) return;
        for (var i = 0; i < drawnCount; i++)
        {
            var m = ((ParticleBatches.Batch)drawn[i].GpuData!).Mesh;
            GpuMesh.For(m).Sync(m);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableShader(shader.Id);
        if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, mvp);
        if (shader.MatModel >= 0) Rlgl.SetUniformMatrix(shader.MatModel, Matrix4x4.Identity);
        if (shader.MatNormal >= 0) Rlgl.SetUniformMatrix(shader.MatNormal, Matrix4x4.Identity);
        // The mesh stage multiplies by the renderer's tint; particles carry their colour in the vertices.
        var white = Vector4.One;
        if (shader.Tint >= 0) Rlgl.SetUniform(shader.Tint, &white, (int)ShaderUniformDataType.Vec4, 1);
        // The lit meshes' fog colour, so a puff far off fades into the same horizon.
        var fogColor = settings.EffectiveFogColor;
        var fog = new Vector3(fogColor.R, fogColor.G, fogColor.B);
        var density = settings.fog ? MathF.Max(settings.fogDensity, 0f) : 0f;
        var cam = cameraPosition;
        if (shader.FogColor >= 0) Rlgl.SetUniform(shader.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        if (shader.FogDensity >= 0) Rlgl.SetUniform(shader.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        if (shader.CameraPos >= 0) Rlgl.SetUniform(shader.CameraPos, &cam, (int)ShaderUniformDataType.Vec3, 1);
        for (var i = 0; i < drawnCount; i++)
        {
            var b = (ParticleBatches.Batch)drawn[i].GpuData!;
            var soft = b.Soft ? 1f : 0f;
            if (softLoc >= 0) Rlgl.SetUniform(softLoc, &soft, (int)ShaderUniformDataType.Float, 1);
            Rlgl.EnableVertexArray(GpuMesh.For(b.Mesh).Vao);
            Rlgl.DrawVertexArrayElements(0, b.Quads * 6, null);
            stats.DrawCalls++;
            stats.Triangles += b.Quads * 2;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Release the references so a destroyed system is not held until the next frame.
        Array.Clear(drawn, 0, drawnCount);
        drawnCount = 0;
    }

    public void Unload() => shader.Unload();
}
