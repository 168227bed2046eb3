using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Hud;

/// <summary>
/// Draws a flat shape (a star, a disc or a rounded bar) with an edge into the texture of the
/// <see cref="Image"/> beside it, at the image's size in window pixels, so it is sharp at any window size
/// and orientation: when the laid-out size or the look changes the texture is made again. Scale tweens on the object
/// (pops, spins) do not remake it. Textures of equal shape and size are shared.
/// </summary>
public sealed class ShapeImage : Behaviour
{
    public enum Shape { Star, Disc, RoundedBar }

    public Shape shape = Shape.Star;
    public Color fillColor = Color.White;
    public Color edgeColor = new(0f, 0f, 0f, 0f);
    /// <summary>Edge thickness as a share of the shape's half-size.</summary>
    public float edgeWidth = 0.1f;
    /// <summary>Blended over the upper part of the fill, by its alpha, for a little gloss.</summary>
    public Color highlightColor = new(1f, 1f, 1f, 0f);
    public int starPoints = 5;
    /// <summary>Inner radius of the star as a share of the outer.</summary>
    public float starInnerRatio = 0.5f;
    /// <summary>Rounding of the star's tips, as a share of the outer radius.</summary>
    public float starRounding = 0.08f;

    const int MaxSide = 1024;
    const int MaxCached = 256;
    /// <summary>Window scales are rounded up to steps of 2^(1/8): a window dragged through every size makes a few dozen textures, not one per frame, and each is drawn at most 9% smaller than made.</summary>
    const float ScaleSteps = 8f;
    static readonly Dictionary<Look, Texture> cache = new();
    static readonly Dictionary<Look, Task<Color32[]>> painting = new();

    /// <summary>Everything the pixels depend on; compared every frame without allocating.</summary>
    readonly record struct Look(Shape Shape, int W, int H, Color32 Fill, Color32 Edge, float EdgeWidth, Color32 Highlight,
        int Points, float Inner, float Rounding);

    Image? image;
    Look made;

    /// <summary>Forgets the shared textures (engine reset, through the game's module row).</summary>
    internal static void ResetClassState()
    {
        cache.Clear();
        painting.Clear();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Makes the texture again if the image's size in pixels changed.</summary>
    public void Refresh()
    {
        if (CurrentLook() is not { } look) return;
        if (look == made && image!.texture != null) return;
        made = look;
        image!.texture = Make(look, Recipe(look));
    }

    /// <summary>
    /// Starts painting, on a worker thread, the texture this image will need when it first shows (an end screen
    /// waiting hidden through the level), so showing it costs no frame; its size is the one laid out now.
    /// </summary>
    public void Prepare()
    {
        if (CurrentLook() is not { } look || cache.ContainsKey(look) || painting.ContainsKey(look)) return;
        var recipe = Recipe(look);
        painting[look] = Task.Run(() => Paint(recipe));
    }

    /// <summary>Textures being painted ahead and not yet shown (for checks).</summary>
    internal static int PaintingAhead => painting.Count;

    Look? CurrentLook()
    {
        image ??= GetComponent<Image>();
        if (image == null || !image.IsAlive) return null;
        var size = PixelSize(image);
        var w = Math.Clamp((int)MathF.Ceiling(size.X), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(size.Y), 1, MaxSide);
        return new Look(shape, w, h, fillColor.ToColor32(), edgeColor.ToColor32(), edgeWidth, highlightColor.ToColor32(),
            starPoints, starInnerRatio, starRounding);
    }

    /// <summary>What the painting reads, copied so a worker never touches the component.</summary>
    readonly record struct PaintRecipe(Shape Shape, int W, int H, Color Fill, Color Edge, float EdgeWidth, Color Highlight,
        int Points, float Inner, float Rounding);

    PaintRecipe Recipe(Look look) => new(shape, look.W, look.H, fillColor, edgeColor, edgeWidth, highlightColor, starPoints, starInnerRatio, starRounding);

    /// <summary>The rect's size in window pixels at the object's own scale of 1, the window's scale rounded up to a step.</summary>
    static Vector2 PixelSize(Image img)
    {
        var rect = img.RectTransform.EnsurePlaced();
        var scale = 1f;
        for (var t = img.Transform.Parent; t != null; t = t.Parent)
        {
            var canvas = t.Owner.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRootCanvas) { scale = canvas.ScaleFactor; break; }
        }
        if (scale > 0f) scale = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(scale) * ScaleSteps - 1e-4f) / ScaleSteps);
        return new Vector2(rect.Width, rect.Height) * scale;
    }

    static Texture Make(Look look, in PaintRecipe recipe)
    {
        if (cache.TryGetValue(look, out var tex)) return tex;
        if (cache.Count >= MaxCached) cache.Clear();
        // A texture prepared ahead is waited for (long done by the time its screen shows).
        Color32[] pixels;
        if (painting.Remove(look, out var pending)) pixels = pending.GetAwaiter().GetResult();
        else pixels = Paint(recipe);
        tex = Texture.FromPixels("shape:" + look.Shape, look.W, look.H, pixels);
        tex.Repeat = false;
        cache[look] = tex;
        return tex;
    }

    /// <summary>The pixels, rows from the top: coverage from a signed distance in pixels gives a one-pixel soft edge.</summary>
    static Color32[] Paint(in PaintRecipe s)
    {
        int w = s.W, h = s.H;
        var pixels = new Color32[w * h];
        var half = MathF.Min(w, h) * 0.5f;
        var edge = MathF.Max(0f, s.EdgeWidth) * half;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        Span<Vector2> star = stackalloc Vector2[Math.Clamp(s.Points, 3, 12) * 2];
        if (s.Shape == Shape.Star) StarPolygon(star, half, s.Inner, s.Rounding);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // y up from the centre, so the star's top point is at the top of the image.
                var p = new Vector2(x + 0.5f - centre.X, centre.Y - (y + 0.5f));
                var d = s.Shape switch
                {
                    Shape.Disc => p.Length() - half,
                    Shape.RoundedBar => RoundedBox(p, new Vector2(w * 0.5f, h * 0.5f), half),
                    _ => PolygonDistance(p, star) - s.Rounding * half,
                };
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var inner = Math.Clamp(-d - edge + 0.5f, 0f, 1f);
                var fill = s.Fill;
                if (s.Highlight.A > 0f)
                {
                    var g = Math.Clamp((p.Y / half - 0.05f) * 2.5f, 0f, 1f) * s.Highlight.A;
                    fill = Color.Lerp(fill, new Color(s.Highlight.R, s.Highlight.G, s.Highlight.B, fill.A), g);
                }
                var c = edge > 0f ? Color.Lerp(s.Edge, fill, inner) : fill;
                c.A *= coverage;
                pixels[y * w + x] = c.ToColor32();
            }
        }
        return pixels;
    }

    static void StarPolygon(Span<Vector2> points, float half, float innerRatio, float rounding)
    {
        var outer = half * (1f - rounding);
        var inner = outer * Math.Clamp(innerRatio, 0.05f, 1f);
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI / 2f + i * MathF.Tau / n;
            var r = (i & 1) == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance to a closed polygon: negative inside (even-odd rule).</summary>
    static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
