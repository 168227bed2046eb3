/*
 * Turns a colour to its opposite hue and reads or replaces gradient colour keys. The inversion
 * goes through HSV, with hue as a fraction of a turn, and the start and end helpers through the
 * indexed pair.
 */
using Engine.Rendering;

namespace Game.Core;

public static partial class GameUtil
{
    /// <summary>The colour with its hue turned half a turn (saturation and value kept); alpha becomes 1.</summary>
    public static Color Negetive(Color c)
    {
        RgbToHsv(c, out var h, out var s, out var v);
        // Red (1, 0, 0) goes from hue 0 to 0.5, cyan (0, 1, 1); a grey has saturation 0, so its
        // channels stay.
        h = (h + 0.5f) % 1f;
        return HsvToRgb(h, s, v);
    }

    static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        // Equal channels would divide by zero below.
        if (d <= 0f) { h = 0f; return; }
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        h /= 6f;
        // Negative when red is largest and blue exceeds green: (1, 0, 0.5) gives -0.083, wrapped
        // to 0.917.
        if (h < 0f) h += 1f;
    }

    static Color HsvToRgb(float h, float s, float v)
    {
        var h6 = h * 6f;
        // The remainder folds a hue of exactly 1 back to sector 0.
        var i = (int)MathF.Floor(h6) % 6;
        var f = h6 - MathF.Floor(h6);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    public static Color GetColor(Gradient gradient, int idx) => gradient.GetColorKey(idx);

    public static Color GetStart(Gradient gradient) => GetColor(gradient, 0);

    public static Color GetEnd(Gradient gradient) => GetColor(gradient, gradient.ColorKeyCount - 1);

    /// <summary>Replaces the colour of key <paramref name="idx"/> (its time kept); allocates nothing, so a tween may call it every frame.</summary>
    public static void SetColor(Gradient gradient, int idx, Color color) => gradient.SetColorKey(idx, color);

    public static void SetStart(Gradient gradient, Color color) => SetColor(gradient, 0, color);

    /// <summary>
    /// With a single key this replaces the same key as SetStart.
    /// </summary>
    public static void SetEnd(Gradient gradient, Color color) => SetColor(gradient, gradient.ColorKeyCount - 1, color);
}
