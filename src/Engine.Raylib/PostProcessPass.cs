using System.Numerics;
using Engine.PostProcessing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the blended post-processing look (<see cref="PostProcessStack.Current"/>) over the 3D view in one composite
/// pass: the view is drawn into a texture the window's size; bloom, when on, takes its highlights down to a
/// quarter of the width and height and blurs them there (three small passes); the composite then writes the graded
/// view to whatever is drawn into next: the window, or the anti-aliasing pass's texture when that is on, so FXAA
/// smooths the final picture. The renderer skips all of it, targets included, when the look is neutral.
/// </summary>
internal sealed unsafe class PostProcessPass
{
    readonly GpuShader composite, bright, blur;
    readonly int cBloom, cBloomIntensity, cExposure, cBalance, cContrast, cSaturation, cLift, cGamma, cGain;
    readonly int cVignetteColor, cVignetteIntensity, cVignetteSmoothness, cAspect;
    readonly int bTexel, bThreshold, blurStep;
    RenderTexture2D view, bloomA, bloomB;
    int width, height, qw, qh;

    public PostProcessPass()
    {
        composite = GpuShader.Load("Post-process", "fxaa.vs.glsl", "post_composite.fs.glsl", -1);
        bright = GpuShader.Load("Bloom threshold", "fxaa.vs.glsl", "post_bright.fs.glsl", -1);
        blur = GpuShader.Load("Bloom blur", "fxaa.vs.glsl", "post_blur.fs.glsl", -1);
        cBloom = composite.Location("u_bloom");
        cBloomIntensity = composite.Location("u_bloomIntensity");
        cExposure = composite.Location("u_exposure");
        cBalance = composite.Location("u_balance");
        cContrast = composite.Location("u_contrast");
        cSaturation = composite.Location("u_saturation");
        cLift = composite.Location("u_lift");
        cGamma = composite.Location("u_gamma");
        cGain = composite.Location("u_gain");
        cVignetteColor = composite.Location("u_vignetteColor");
        cVignetteIntensity = composite.Location("u_vignetteIntensity");
        cVignetteSmoothness = composite.Location("u_vignetteSmoothness");
        cAspect = composite.Location("u_aspect");
        bTexel = bright.Location("u_texel");
        bThreshold = bright.Location("u_threshold");
        blurStep = blur.Location("u_step");
    }

    /// <summary>Sends the 3D drawing to the view texture (made, or remade for a new window size, here).</summary>
    public void Begin(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (view.Id == 0 || w != width || h != height)
        {
            Free();
            view = Target(w, h);
            qw = Math.Max(w / 4, 1);
            qh = Math.Max(h / 4, 1);
            bloomA = Target(qw, qh);
            bloomB = Target(qw, qh);
            width = w;
            height = h;
        }
        RL.BeginTextureMode(view);
    }

    static RenderTexture2D Target(int w, int h)
    {
        var t = RL.LoadRenderTexture(w, h);
        if (t.Id == 0) throw new BackendException($"cannot make a {w}x{h} render target for post-processing on this GL");
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Ends the view texture and works out the bloom; the caller then opens what the composite draws into.</summary>
    public void End(in PostProcessSettings s, ref RenderTimings stats)
    {
        if (view.Id == 0) return;
        RL.EndTextureMode();
        if (!s.BloomOn) return;
        RL.BeginTextureMode(bloomA);
        RL.BeginShaderMode(bright.Shader);
        RL.SetShaderValue(bright.Shader, bTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(bright.Shader, bThreshold, s.BloomThreshold, ShaderUniformDataType.Float);
        Blit(view.Texture, width, height, qw, qh);
        RL.EndShaderMode();
        RL.EndTextureMode();
        var spread = 0.5f + 2.5f * Math.Clamp(s.BloomScatter, 0f, 1f);
        BlurInto(bloomB, bloomA.Texture, new Vector2(spread / qw, 0f));
        BlurInto(bloomA, bloomB.Texture, new Vector2(0f, spread / qh));
        stats.DrawCalls += 3;
        stats.Triangles += 6;
    }

    void BlurInto(RenderTexture2D target, Texture2D source, Vector2 step)
    {
        RL.BeginTextureMode(target);
        RL.BeginShaderMode(blur.Shader);
        RL.SetShaderValue(blur.Shader, blurStep, step, ShaderUniformDataType.Vec2);
        Blit(source, qw, qh, qw, qh);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    // Render textures are stored bottom-up: a negative source height flips them upright.
    static void Blit(Texture2D source, int sw, int sh, int dw, int dh) =>
        RL.DrawTexturePro(source, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0f, Raylib_cs.Color.White);

    /// <summary>The graded view over the current target (the window or the anti-aliasing texture).</summary>
    public void Composite(in PostProcessSettings s, ref RenderTimings stats)
    {
        if (view.Id == 0) return;
        var sh = composite.Shader;
        RL.BeginShaderMode(sh);
        var bloom = s.BloomOn ? s.BloomIntensity : 0f;
        RL.SetShaderValue(sh, cBloomIntensity, bloom, ShaderUniformDataType.Float);
        if (bloom > 0f) RL.SetShaderValueTexture(sh, cBloom, bloomA.Texture);
        RL.SetShaderValue(sh, cExposure, s.Exposure, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, cBalance, Balance(s.Temperature, s.Tint), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, cContrast, s.Contrast, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, cSaturation, s.Saturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, cLift, s.Lift, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, cGamma, s.Gamma, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, cGain, s.Gain, ShaderUniformDataType.Vec3);
        var vc = s.VignetteColor;
        RL.SetShaderValue(sh, cVignetteColor, new Vector4(vc.R, vc.G, vc.B, vc.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(sh, cVignetteIntensity, s.VignetteOn ? Math.Clamp(s.VignetteIntensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, cVignetteSmoothness, s.VignetteSmoothness, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, cAspect, (float)width / height, ShaderUniformDataType.Float);
        RL.DrawTextureRec(view.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    /// <summary>Channel gains for a white balance: temperature trades blue for red, tint green for magenta; brightness kept.</summary>
    internal static Vector3 Balance(float temperature, float tint)
    {
        var t = Math.Clamp(temperature, -1f, 1f) * 0.3f;
        var g = Math.Clamp(tint, -1f, 1f) * 0.2f;
        var b = new Vector3(1f + t + g * 0.5f, 1f - g, 1f - t + g * 0.5f);
        var luma = Vector3.Dot(b, new Vector3(0.2126f, 0.7152f, 0.0722f));
        return b / luma;
    }

    void Free()
    {
        if (view.Id != 0) RL.UnloadRenderTexture(view);
        if (bloomA.Id != 0) RL.UnloadRenderTexture(bloomA);
        if (bloomB.Id != 0) RL.UnloadRenderTexture(bloomB);
        view = bloomA = bloomB = default;
    }

    public void Unload()
    {
        Free();
        composite.Unload();
        bright.Unload();
        blur.Unload();
    }
}
