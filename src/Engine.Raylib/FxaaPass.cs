using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Anti-aliasing that works on software GL (where 4x MSAA made no visible difference): the 3D view is drawn
/// into a texture the window's size, then copied to the window through an FXAA filter. Screen widgets are drawn
/// after it, straight to the window, so text stays crisp.
/// </summary>
internal sealed unsafe class FxaaPass
{
    readonly GpuShader shader;
    readonly int texelLocation;
    RenderTexture2D target;
    int width, height;

    public FxaaPass()
    {
        shader = GpuShader.Load(ShaderPrograms.Fxaa);
        texelLocation = shader.Location("u_texel");
    }

    /// <summary>Sends the drawing to the view texture (made, or remade for a new window size, here).</summary>
    public void Begin(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Prepare(w, h);
        RL.BeginTextureMode(target);
    }

    /// <summary>Makes the view texture for this size (cleared once, so GL holds its memory now).</summary>
    public void Prepare(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(w, h);
            if (target.Id == 0) throw new BackendException($"cannot make a {w}x{h} render target for anti-aliasing on this GL");
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            PostProcessPass.Clear(target);
            width = w;
            height = h;
        }
    }

    /// <summary>Back to the window, and the filtered view over it.</summary>
    public void End(ref RenderTimings stats)
    {
        if (target.Id == 0) return;
        RL.EndTextureMode();
        RL.BeginShaderMode(shader.Shader);
        var texel = new Vector2(1f / width, 1f / height);
        RL.SetShaderValue(shader.Shader, texelLocation, texel, ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    public void Unload()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        shader.Unload();
    }
}
