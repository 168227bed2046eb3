using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Rolling waves travelling along +X: points circle in the XY plane (crests sharpen as <see cref="steepness"/>
/// nears 1), one wave every <see cref="waveLength"/> units, moving <see cref="speed"/> units a second;
/// <see cref="offset"/> shifts the phase in wave lengths.
/// </summary>
public sealed class WaveDeformer : Deformer
{
    public float waveLength = 1f;
    public float steepness = 0.3f;
    public float speed = 1f;
    public float offset;

    float k, amplitude, phase;

    static readonly DeformerProperty[] props = { DeformerProperty.WaveLength, DeformerProperty.Steepness, DeformerProperty.Speed, DeformerProperty.Offset };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    public override bool Animated => speed != 0f;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.WaveLength: return ref waveLength;
            case DeformerProperty.Steepness: return ref steepness;
            case DeformerProperty.Speed: return ref speed;
            default: return ref offset;
        }
    }

    protected override void Prepare()
    {
        var l = MathF.Max(MathF.Abs(waveLength), 1e-4f);
        k = 2f * MathF.PI / l;
        amplitude = steepness / k;
        phase = 2f * MathF.PI * offset - k * speed * Time;
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var (s, c) = MathF.SinCos(k * p.X + phase);
        return new Vector3(p.X - amplitude * c, p.Y + amplitude * s, p.Z);
    }
}
