using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib;

/// <summary>
/// Every live <see cref="BlobShadow"/> as one textured quad flat on the ground, all drawn in one rlgl batch
/// after the opaque pass (depth tested, not written): a crowd of 300 costs one draw, not 300 transparent ones.
/// The soft disc is a small texture made in code once.
/// </summary>
internal sealed unsafe class BlobShadowDrawer
{
    const int RlQuads = 0x0007;
    const int TextureSize = 64;
    // Dark slate rather than black: with 40 % ambient the shade under things is never a hole.
    static readonly Color Shade = Color.FromHex("#2D3142");

    Vector3[] corners = new Vector3[256];
    byte[] alphas = new byte[64];
    int count;
    uint texture;

    public int Count => count;

    public void Prepare(IReadOnlyList<BlobShadow> shadows)
    {
        count = 0;
        for (var i = 0; i < shadows.Count; i++)
        {
            if (!shadows[i].Footprint(out var c, out var r, out var a)) continue;
            if (count == alphas.Length)
            {
                Array.Resize(ref alphas, count * 2);
                Array.Resize(ref corners, count * 8);
            }
            var k = count * 4;
            corners[k] = c + new Vector3(-r, 0, -r);
            corners[k + 1] = c + new Vector3(-r, 0, r);
            corners[k + 2] = c + new Vector3(r, 0, r);
            corners[k + 3] = c + new Vector3(r, 0, -r);
            alphas[count] = (byte)(a * 255f + 0.5f);
            count++;
        }
    }

    public void Submit(ref RenderTimings stats)
    {
        if (count == 0) return;
        if (texture == 0) texture = MakeTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var shade = Shade.ToColor32();
        const int chunk = 512;
        for (var start = 0; start < count; start += chunk)
        {
            var end = Math.Min(count, start + chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(RlQuads);
            for (var i = start; i < end; i++)
            {
                Rlgl.Color4ub(shade.R, shade.G, shade.B, alphas[i]);
                var k = i * 4;
                Corner(corners[k], 0, 0);
                Corner(corners[k + 1], 0, 1);
                Corner(corners[k + 2], 1, 1);
                Corner(corners[k + 3], 1, 0);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.Triangles += count * 2;
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>White with a soft round alpha: full in the middle, easing out to nothing at the edge.</summary>
    static uint MakeTexture()
    {
        var pixels = new byte[TextureSize * TextureSize * 4];
        for (var y = 0; y < TextureSize; y++)
            for (var x = 0; x < TextureSize; x++)
            {
                var dx = (x + 0.5f) / TextureSize * 2f - 1f;
                var dy = (y + 0.5f) / TextureSize * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
                var a = t * t * (3f - 2f * t);
                var i = (y * TextureSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = pixels)
            return Rlgl.LoadTexture(p, TextureSize, TextureSize, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public void Unload()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        texture = 0;
    }
}
