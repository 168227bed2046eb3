using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>Where the copies of an outlined or shadowed text go, in (right, up) units of the effect size.</summary>
internal static class TextEffectOffsets
{
    const float D = 0.7071f;
    static readonly Vector2[] outline =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(D, D), new(-D, D), new(D, -D), new(-D, -D),
    };
    static readonly Vector2[] shadow = { new(0.7f, -1f) };

    public static ReadOnlySpan<Vector2> For(TextEffect effect, Color color) =>
        color.A <= 0f ? default : effect switch
        {
            TextEffect.Outline => outline,
            TextEffect.Shadow => shadow,
            _ => default,
        };
}
