using System.Numerics;
using Engine.Ui;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>
/// The distance-field program that draws shaped images: up to <see cref="Batch"/> images per draw, each with
/// <see cref="Stride"/> vec4s of one uniform array (the layout is written at the top of shaped_image.fs.glsl), each
/// vertex naming its image in its normal.
/// </summary>
internal sealed unsafe class ShapedImageShader
{
    /// <summary>Images per draw: 16 × 15 vec4s stay under the 256 a GL 3.3 fragment stage is sure to hold.</summary>
    public const int Batch = 16;
    public const int Stride = 15;

    readonly GpuShader program;
    readonly int data;

    public ShapedImageShader()
    {
        program = GpuShader.Load(ShaderPrograms.ShapedImage);
        data = program.Location("u_data");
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

    /// <summary>Writes one image's values at <paramref name="at"/> (<see cref="Stride"/> vec4s), corner roundings worked out here.</summary>
    public static void Pack(in ShapedImageDraw d, Span<Vector4> at)
    {
        const int max = ShapedImageOutline.MaxCorners;
        var o = d.Outline;
        Span<Vector2> p = stackalloc Vector2[max];
        Span<Vector2> c = stackalloc Vector2[max];
        Span<float> r = stackalloc float[max];
        var kind = o.Shape switch { ShapedImageShape.Circle => 2, ShapedImageShape.StarPolygon => 1, _ => 0 };
        var n = kind == 0 ? Math.Min(o.Count, max) : 0;
        for (var i = 0; i < n; i++) p[i] = o.Points[i];
        ShapedImageSdf.RoundCorners(p[..n], o.Radii[..n], c[..n], r[..n]);
        for (var i = 0; i < max; i++) at[i] = new Vector4(p[i], c[i].X, c[i].Y);
        at[6] = new Vector4(r[0], r[1], r[2], r[3]);
        at[7] = new Vector4(r[4], r[5], kind, n);
        at[8] = new Vector4(o.Outer, o.Inner, o.Sides, o.Rounding);
        at[9] = new Vector4(o.Radius, d.Stroke, d.OutlineWidth, d.Aa);
        at[10] = new Vector4(d.Fill, d.Gradient ? 1f : 0f, d.GradientDirection.X, d.GradientDirection.Y);
        at[11] = new Vector4(d.HalfSize, 0f, 0f);
        at[12] = d.OutlineColor;
        at[13] = d.GradientStart;
        at[14] = d.GradientEnd;
    }

    /// <summary>Sends the values of up to <see cref="Batch"/> images (the program must be the batch's shader now).</summary>
    public void Set(ReadOnlySpan<ShapedImageDraw> images)
    {
        Span<Vector4> values = stackalloc Vector4[Batch * Stride];
        var n = Math.Min(images.Length, Batch);
        for (var i = 0; i < n; i++) Pack(images[i], values.Slice(i * Stride, Stride));
        Rlgl.EnableShader(program.Id);
        fixed (Vector4* v = values) if (data >= 0) Rlgl.SetUniform(data, v, (int)ShaderUniformDataType.Vec4, n * Stride);
    }

    public void Unload() => program.Unload();
}
