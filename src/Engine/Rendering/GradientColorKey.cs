namespace Engine.Rendering;

/// <summary>A colour at a time (0–1) of a gradient.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
