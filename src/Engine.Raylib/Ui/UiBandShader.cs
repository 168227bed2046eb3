using System.Numerics;
using Material = Engine.Rendering.Material;
using Raylib_cs;

namespace Engine.Raylib.Ui;

/// <summary>The highlight band over a screen image (ui_band.fs.glsl): one image a draw, its band values read from its material.</summary>
internal sealed unsafe class UiBandShader
{
    readonly GpuShader program;
    readonly int edge1, edge2, offset, rotation, color;

    public UiBandShader()
    {
        program = GpuShader.Load(ShaderPrograms.UiBand);
        edge1 = program.Location("EDGE_1");
        edge2 = program.Location("EDGE_2");
        offset = program.Location("TEXTURE_OFFSET");
        rotation = program.Location("TEXTURE_ROTATION");
        color = program.Location("MAIN_COLOR");
    }

    public Shader Shader => program.Shader;

    /// <summary>Sends one material's band (the program must be the current shader).</summary>
    public void Set(Material m)
    {
        Rlgl.EnableShader(program.Id);
        Float(edge1, m.GetFloat("EDGE_1"));
        Float(edge2, m.GetFloat("EDGE_2"));
        Float(offset, m.GetFloat("TEXTURE_OFFSET"));
        Float(rotation, m.GetFloat("TEXTURE_ROTATION"));
        var c = m.GetColor("MAIN_COLOR").ToVector4();
        if (color >= 0) Rlgl.SetUniform(color, &c, (int)ShaderUniformDataType.Vec4, 1);
    }

    static void Float(int location, float v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Unload() => program.Unload();
}
