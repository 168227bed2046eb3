/*
 * Holds a colour as four floats and does its arithmetic channel by channel, alpha included,
 * without clamping the results, so values above 1 survive until conversion. Hex text comes in
 * through TryParseHex, which FromHex wraps to throw where it returns false. ToHex and ToColor32
 * lose precision: both clamp each channel to 0..1 and round it to 8 bits.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A linear RGBA colour with float components (0..1, HDR values above 1 allowed).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Outside 0..1 this extrapolates: a channel going from 0 to 1 reads 1.5 at t = 1.5, where Lerp
    /// stops at 1.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too; apply WithAlpha afterwards to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? s, out Color color)
    {
        color = default;
        // Leaves six or eight characters after the '#', so the number cannot overflow 32 bits.
        if (s == null || s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits fill only the low 24 bits; shifting them up and adding alpha 255 gives both
        // forms one RRGGBBAA layout. "#FF8000" becomes 0xFF8000FF, which yields about (1, 0.502,
        // 0, 1).
        if (s.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromHex(string s) =>
        TryParseHex(s, out var c) ? c : throw new FormatException($"'{s}' is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\".");

    public readonly string ToHex()
    {
        static int Q(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        // Opaque colours omit the alpha digits, which TryParseHex reads back as 255.
        return A >= 1f
            ? string.Create(CultureInfo.InvariantCulture, $"#{Q(R):X2}{Q(G):X2}{Q(B):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{Q(R):X2}{Q(G):X2}{Q(B):X2}{Q(A):X2}");
    }

    public readonly Color32 ToColor32()
    {
        // Clamping first keeps the cast from wrapping: 2 becomes 255, and 0.5 gives 127.5, which
        // rounds to the even 128.
        static byte Q(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new Color32(Q(R), Q(G), Q(B), Q(A));
    }

    public override readonly string ToString() => ToHex();
}
