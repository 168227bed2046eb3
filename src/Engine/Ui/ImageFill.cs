using System.Numerics;

namespace Engine.Ui;

/// <summary>Geometry of filled images as triangle fans (hub first), in the rect's own space.</summary>
public static class ImageFill
{
    /// <summary>Hub, start, four corners and the end of a radial sweep.</summary>
    public const int MaxPoints = 7;

    public static int Build(Rect r, ImageFillMethod method, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"Needs room for {MaxPoints} points.", nameof(points));
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (method != ImageFillMethod.None && amount <= 0f) return 0;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                if (origin == 1) x0 = x1 - r.Width * amount; else x1 = x0 + r.Width * amount;
                break;
            case ImageFillMethod.Vertical:
                if (origin == 1) y0 = y1 - r.Height * amount; else y1 = y0 + r.Height * amount;
                break;
            case ImageFillMethod.Radial:
                if (amount < 1f) return Radial(r, amount, origin, clockwise, points);
                break;
        }
        points[0] = new Vector2(x0, y0);
        points[1] = new Vector2(x0, y1);
        points[2] = new Vector2(x1, y1);
        points[3] = new Vector2(x1, y0);
        return 4;
    }

    /// <summary>Points a rounded rect's fan takes: the hub, <see cref="CornerSegments"/> + 1 per corner, and the closing point.</summary>
    public const int MaxRoundedPoints = 2 + 4 * (CornerSegments + 1);

    /// <summary>Steps of each quarter circle: smooth at button sizes, cheap enough for every panel.</summary>
    public const int CornerSegments = 8;

    /// <summary>
    /// A rect with its corners rounded to <paramref name="radius"/> (limited to half the shorter side) as a fan
    /// around the centre, the first rim point repeated at the end. Returns the number of points written.
    /// </summary>
    public static int RoundedRect(Rect r, float radius, Span<Vector2> points)
    {
        if (points.Length < MaxRoundedPoints) throw new ArgumentException($"Needs room for {MaxRoundedPoints} points.", nameof(points));
        if (r.Width <= 0f || r.Height <= 0f) return 0;
        radius = Math.Clamp(float.IsNaN(radius) ? 0f : radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        var n = 0;
        points[n++] = r.Center;
        // Counter-clockwise from the lower-right corner, each corner's arc around its own centre.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        };
        for (var c = 0; c < 4; c++)
        {
            var a0 = -MathF.PI / 2 + c * (MathF.PI / 2);
            for (var k = 0; k <= CornerSegments; k++)
            {
                var a = a0 + k * (MathF.PI / 2) / CornerSegments;
                points[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        points[n++] = points[1];
        return n;
    }

    // The sweep is measured in the rect's normalised square, so a quarter fill always ends on a corner
    // line and the same amount looks alike on any aspect.
    static int Radial(Rect r, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        var start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        var sign = clockwise ? -1f : 1f;
        var total = amount * MathF.Tau;
        var n = 0;
        points[n++] = r.Center;
        points[n++] = OnBorder(r, start);
        // Corners at 45°, 135°, 225°, 315°, in the order the sweep meets them.
        Span<float> d = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI / 4 + i * MathF.PI / 2;
            var dist = (a - start) * sign % MathF.Tau;
            if (dist < 0) dist += MathF.Tau;
            d[i] = dist;
        }
        d.Sort();
        for (var i = 0; i < 4; i++)
            if (d[i] > 1e-6f && d[i] < total) points[n++] = OnBorder(r, start + sign * d[i]);
        points[n++] = OnBorder(r, start + sign * total);
        return n;
    }

    static Vector2 OnBorder(Rect r, float angle)
    {
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        var k = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return r.Center + new Vector2(c * k * r.Width * 0.5f, s * k * r.Height * 0.5f);
    }
}
