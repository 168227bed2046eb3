using System.Numerics;
using Engine.Ui;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>The distance-field program that draws shaped images, with its uniform locations looked up once.</summary>
internal sealed unsafe class ShapedImageShader
{
    readonly GpuShader program;
    readonly int kind, count, points, centres, radii, star, circle, stroke, outline, outlineColor, aa, fill, gradient, gradStart, gradEnd, gradDir, halfSize;

    public ShapedImageShader()
    {
        program = GpuShader.Load("ShapedImage", "shaped_image.vs.glsl", "shaped_image.fs.glsl", -1);
        kind = program.Location("u_kind");
        count = program.Location("u_count");
        points = program.Location("u_points");
        centres = program.Location("u_centres");
        radii = program.Location("u_radii");
        star = program.Location("u_star");
        circle = program.Location("u_circle");
        stroke = program.Location("u_stroke");
        outline = program.Location("u_outline");
        outlineColor = program.Location("u_outlineColor");
        aa = program.Location("u_aa");
        fill = program.Location("u_fill");
        gradient = program.Location("u_gradient");
        gradStart = program.Location("u_gradStart");
        gradEnd = program.Location("u_gradEnd");
        gradDir = program.Location("u_gradDir");
        halfSize = program.Location("u_halfSize");
    }

    public Shader Shader => program.Shader;

    /// <summary>Multiplies every length of the outline by <paramref name="k"/> (canvas units to pixels).</summary>
    public static void Scale(ref ShapedImageOutline o, float k)
    {
        for (var i = 0; i < o.Count; i++)
        {
            o.Points[i] *= k;
            o.Radii[i] *= k;
        }
        o.Outer *= k;
        o.Inner *= k;
        o.Rounding *= k;
        o.Radius *= k;
    }

    /// <summary>Sends one image's values (the program must be the batch's shader now).</summary>
    public void Set(in ShapedImageDraw d)
    {
        Rlgl.EnableShader(program.Id);
        var o = d.Outline;
        var k = o.Shape switch { ShapedImageShape.Circle => 2, ShapedImageShape.StarPolygon => 1, _ => 0 };
        Int(kind, k);
        Int(count, o.Count);
        const int max = ShapedImageOutline.MaxCorners;
        Span<Vector2> p = stackalloc Vector2[max];
        Span<Vector2> c = stackalloc Vector2[max];
        Span<float> r = stackalloc float[max];
        var n = Math.Min(o.Count, max);
        if (o.Shape is not (ShapedImageShape.Circle or ShapedImageShape.StarPolygon))
        {
            for (var i = 0; i < n; i++) p[i] = o.Points[i];
            ShapedImageSdf.RoundCorners(p[..n], o.Radii[..n], c[..n], r[..n]);
        }
        fixed (Vector2* pp = p) if (points >= 0) Rlgl.SetUniform(points, pp, (int)ShaderUniformDataType.Vec2, max);
        fixed (Vector2* cp = c) if (centres >= 0) Rlgl.SetUniform(centres, cp, (int)ShaderUniformDataType.Vec2, max);
        fixed (float* rp = r) if (radii >= 0) Rlgl.SetUniform(radii, rp, (int)ShaderUniformDataType.Float, max);
        Vec4(star, new Vector4(o.Outer, o.Inner, o.Sides, o.Rounding));
        Float(circle, o.Radius);
        Float(stroke, d.Stroke);
        Float(outline, d.OutlineWidth);
        Vec4(outlineColor, d.OutlineColor);
        Float(aa, d.Aa);
        Float(fill, d.Fill);
        Int(gradient, d.Gradient ? 1 : 0);
        Vec4(gradStart, d.GradientStart);
        Vec4(gradEnd, d.GradientEnd);
        Vec2(gradDir, d.GradientDirection);
        Vec2(halfSize, d.HalfSize);
    }

    static void Int(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    static void Float(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void Vec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void Vec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Unload() => program.Unload();
}
