using System.Numerics;
using Engine.PostProcessing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the blended post-processing look (<see cref="PostProcessStack.Current"/>) over the 3D view in one composite
/// pass: the view is drawn into a texture the window's size; bloom, when on, takes its highlights down to a
/// quarter of the width and height and blurs them there (three small passes); the composite then writes the graded
/// view to the window. With anti-aliasing on, the composite smooths the view's edges first (the FXAA pass's own
/// filter, built into the same shader), so the two cost one full-screen pass. The renderer skips all of it,
/// targets included, when the look is neutral, and the FXAA pass then runs alone as before.
/// </summary>
internal sealed unsafe class PostProcessPass
{
    readonly Composite plain, smoothed;
    readonly GpuShader bright, blur;
    readonly int bTexel, bThreshold, blurStep;
    RenderTexture2D view, bloomA, bloomB;
    int width, height, qw, qh;

    // One build of the composite shader and where its uniforms are.
    sealed class Composite
    {
        public readonly GpuShader Shader;
        public readonly int Bloom, BloomIntensity, Scale, Contrast, Saturation, Lift, InvGamma, UseGamma, Gain;
        public readonly int VignetteColor, VignetteIntensity, VignetteSmoothness, Aspect, Texel;

        public Composite(ProgramSource source)
        {
            Shader = GpuShader.Load(source);
            Bloom = Shader.Location("u_bloom");
            BloomIntensity = Shader.Location("u_bloomIntensity");
            Scale = Shader.Location("u_scale");
            Contrast = Shader.Location("u_contrast");
            Saturation = Shader.Location("u_saturation");
            Lift = Shader.Location("u_lift");
            InvGamma = Shader.Location("u_invGamma");
            UseGamma = Shader.Location("u_useGamma");
            Gain = Shader.Location("u_gain");
            VignetteColor = Shader.Location("u_vignetteColor");
            VignetteIntensity = Shader.Location("u_vignetteIntensity");
            VignetteSmoothness = Shader.Location("u_vignetteSmoothness");
            Aspect = Shader.Location("u_aspect");
            Texel = Shader.Location("u_texel");
        }
    }

    public PostProcessPass()
    {
        plain = new Composite(ShaderPrograms.PostProcess);
        smoothed = new Composite(ShaderPrograms.PostProcessFxaa);
        bright = GpuShader.Load(ShaderPrograms.BloomThreshold);
        blur = GpuShader.Load(ShaderPrograms.BloomBlur);
        bTexel = bright.Location("u_texel");
        bThreshold = bright.Location("u_threshold");
        blurStep = blur.Location("u_step");
    }

    /// <summary>Sends the 3D drawing to the view texture (made, or remade for a new window size, here).</summary>
    public void Begin(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Prepare(w, h);
        RL.BeginTextureMode(view);
    }

    /// <summary>Makes the targets for a view of this size (cleared once, so GL holds their memory now).</summary>
    public void Prepare(int w, int h)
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
    }

    static RenderTexture2D Target(int w, int h)
    {
        var t = RL.LoadRenderTexture(w, h);
        if (t.Id == 0) throw new BackendException($"cannot make a {w}x{h} render target for post-processing on this GL");
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        Clear(t);
        return t;
    }

    internal static void Clear(RenderTexture2D t)
    {
        RL.BeginTextureMode(t);
        RL.ClearBackground(Raylib_cs.Color.Blank);
        RL.EndTextureMode();
    }

    /// <summary>Ends the view texture and works out the bloom.</summary>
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

    /// <summary>The graded view over the window, smoothed first when <paramref name="fxaa"/> is on.</summary>
    public void Draw(in PostProcessSettings s, bool fxaa, ref RenderTimings stats)
    {
        if (view.Id == 0) return;
        var c = fxaa ? smoothed : plain;
        var sh = c.Shader.Shader;
        RL.BeginShaderMode(sh);
        var bloom = s.BloomOn ? s.BloomIntensity : 0f;
        RL.SetShaderValue(sh, c.BloomIntensity, bloom, ShaderUniformDataType.Float);
        if (bloom > 0f) RL.SetShaderValueTexture(sh, c.Bloom, bloomA.Texture);
        RL.SetShaderValue(sh, c.Scale, MathF.Pow(2f, s.Exposure) * Balance(s.Temperature, s.Tint), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, c.Contrast, s.Contrast, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.Saturation, s.Saturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.Lift, s.Lift, ShaderUniformDataType.Vec3);
        var gamma = Vector3.Max(s.Gamma, new Vector3(0.01f));
        var useGamma = MathF.Abs(gamma.X - 1f) + MathF.Abs(gamma.Y - 1f) + MathF.Abs(gamma.Z - 1f) > 1e-3f;
        RL.SetShaderValue(sh, c.InvGamma, Vector3.One / gamma, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sh, c.UseGamma, useGamma ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.Gain, s.Gain, ShaderUniformDataType.Vec3);
        var vc = s.VignetteColor;
        RL.SetShaderValue(sh, c.VignetteColor, new Vector4(vc.R, vc.G, vc.B, vc.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(sh, c.VignetteIntensity, s.VignetteOn ? Math.Clamp(s.VignetteIntensity, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.VignetteSmoothness, s.VignetteSmoothness, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.Aspect, (float)width / height, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, c.Texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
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
        plain.Shader.Unload();
        smoothed.Shader.Unload();
        bright.Unload();
        blur.Unload();
    }
}
