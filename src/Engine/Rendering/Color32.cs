/*
 * Stores a colour in four bytes and compares it exactly, channel by channel. ToColor divides by
 * 255, so 255 becomes exactly 1, and Color.ToColor32 rounds the result back to the same bytes.
 */
namespace Engine.Rendering;

/// <summary>An 8-bit RGBA colour, laid out as the GPU vertex colour.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
}
