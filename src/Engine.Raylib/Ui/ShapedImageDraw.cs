using System.Numerics;
using Engine.Ui;

namespace Engine.Raylib.Ui;

/// <summary>What the distance-field shader needs of one shaped image, in window pixels.</summary>
internal struct ShapedImageDraw
{
    public ShapedImageOutline Outline;
    public float Stroke, OutlineWidth, Aa, Fill;
    public Vector4 OutlineColor;
    public bool Gradient;
    public Vector4 GradientStart, GradientEnd;
    public Vector2 GradientDirection, HalfSize;
}
