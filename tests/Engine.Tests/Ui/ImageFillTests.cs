/*
 * Checks the outlines that ImageFill writes into a caller's span, both for partly filled images
 * and for rounded rects. The points form a triangle fan around the first one, and the return value
 * says how many were written, so the tests slice the span to that count before measuring it. Y
 * grows upward in these rects.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ImageFillTests
{
    /// <summary>
    /// Centred on the origin, so a radial fill's hub is Vector2.Zero; the full area is 10000.
    /// </summary>
    static readonly Rect Square = new(-50, -50, 100, 100);

    /// <summary>
    /// Adds up half the cross product of the triangles (p0, pi, pi+1); a square's four corners give
    /// 5000 + 5000. Taking the absolute value makes the winding irrelevant. Fewer than three points
    /// skip the loop and give 0, which fits an empty fill.
    /// </summary>
    static float FanArea(ReadOnlySpan<Vector2> p)
    {
        var area = 0f;
        for (var i = 1; i + 1 < p.Length; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// The origin changes where the fill starts but not its area. Amounts outside 0..1 are clamped,
    /// so 1.5 fills everything and -1 nothing, while None ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.None, 0.3f, 0, 1f)]
    [InlineData(ImageFillMethod.Horizontal, 0.3f, 0, 0.3f)]
    [InlineData(ImageFillMethod.Horizontal, 0.3f, 1, 0.3f)]
    [InlineData(ImageFillMethod.Vertical, 0.75f, 0, 0.75f)]
    [InlineData(ImageFillMethod.Radial, 0.5f, 2, 0.5f)]
    [InlineData(ImageFillMethod.Radial, 0.25f, 0, 0.25f)]
    [InlineData(ImageFillMethod.Radial, 0.625f, 1, 0.625f)]
    [InlineData(ImageFillMethod.Radial, 1f, 3, 1f)]
    [InlineData(ImageFillMethod.Radial, 1.5f, 3, 1f)]
    [InlineData(ImageFillMethod.Horizontal, -1f, 0, 0f)]
    public void FilledAreaMatchesTheAmount(ImageFillMethod method, float amount, int origin, float fraction)
    {
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxPoints];
        var n = ImageFill.Build(Square, method, amount, origin, true, p);
        Assert.Equal(fraction * 100 * 100, FanArea(p[..n]), 1);
    }

    [Fact]
    public void HorizontalFillGrowsFromTheChosenEdge()
    {
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxPoints];
        var r = new Rect(0, 0, 200, 20);
        ImageFill.Build(r, ImageFillMethod.Horizontal, 0.25f, 0, true, p);
        // A quarter of 200 is 50, so the fill spans x 0..50 from origin 0 and 150..200 from origin
        // 1. Points 0 and 2 are opposite corners, with point 0 on the left in both cases.
        Assert.Equal(0f, p[0].X);
        Assert.Equal(50f, p[2].X);
        ImageFill.Build(r, ImageFillMethod.Horizontal, 0.25f, 1, true, p);
        Assert.Equal(150f, p[0].X);
        Assert.Equal(200f, p[2].X);
    }

    /// <summary>
    /// Origin 2 starts at the top middle, (0, 50). A quarter turn ends at the middle of the right
    /// side when clockwise and of the left side otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, -50f)]
    public void RadialFillFromTheTopSweepsTowardTheChosenSide(bool clockwise, float endX)
    {
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxPoints];
        var n = ImageFill.Build(Square, ImageFillMethod.Radial, 0.25f, 2, clockwise, p);
        Assert.Equal(Vector2.Zero, p[0]);
        Assert.Equal(0f, p[1].X, 4);
        Assert.Equal(50f, p[1].Y, 4);
        Assert.Equal(4, n); // hub, top middle, the corner, side middle
        Assert.Equal(endX, p[n - 1].X, 4);
        Assert.Equal(0f, p[n - 1].Y, 4);
    }

    [Theory]
    [InlineData(100f, 40f, 10f)]     // a button: the corners take r² (4 − π) off
    [InlineData(100f, 40f, 20f)]     // half the height: round ends
    [InlineData(100f, 40f, 80f)]     // too large: held at half the shorter side
    [InlineData(100f, 40f, 0f)]      // no radius: the plain rect
    public void RoundedCornersCutTheirQuarterCirclesAndStayInsideTheRect(float w, float h, float radius)
    {
        var rect = new Rect(10, 20, w, h);
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxRoundedPoints];
        var n = ImageFill.RoundedRect(rect, radius, p);
        // Repeats the clamp expected of RoundedRect: a radius of 80 on 100x40 becomes 20, so the
        // area should be 4000 - 400 × (4 - π), about 3657, give or take 20.
        var r = MathF.Min(radius, MathF.Min(w, h) / 2);
        // The fan's chords cut a sliver off each arc; eight steps per corner keep it under half a percent.
        Assert.Equal(w * h - r * r * (4 - MathF.PI), FanArea(p[..n]), w * h * 0.005f);
        Assert.Equal(rect.Center, p[0]);
        // The outline repeats its first point at the end; without that the fan would lack its last
        // triangle.
        Assert.Equal(p[1], p[n - 1]);
        foreach (var q in p[1..n])
        {
            Assert.InRange(q.X, rect.X - 1e-3f, rect.XMax + 1e-3f);
            Assert.InRange(q.Y, rect.Y - 1e-3f, rect.YMax + 1e-3f);
        }
        // A rect without width yields no points at all, whatever the radius.
        Assert.Equal(0, ImageFill.RoundedRect(new Rect(0, 0, 0, 10), radius, p));
    }
}
