using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A screen image drawn from a signed distance field, so it is sharp at any window size: one of six shapes
/// (<see cref="ShapedImageShape"/>) fitted to its rect, rounded per corner, filled or stroked, with an outline inside
/// its edge, a soft edge, a rotation, a radial fill from the top and a two-colour gradient. Lengths are canvas
/// units, angles degrees (counter-clockwise). Drawn colour = the gradient (when on) × <see cref="Graphic.color"/>.
/// Pointer hits follow the shape's outline (a stroked ring takes hits across its hole) unless <see cref="hitTestShape"/>
/// is off, when they cover the rect as for a plain image.
/// </summary>
public sealed class ShapedImage : Graphic
{
    public ShapedImageShape shape = ShapedImageShape.Rectangle;

    /// <summary>Rectangle corners: x top-left, y top-right, z bottom-right, w bottom-left.</summary>
    public Vector4 rectangleCornerRadius;
    /// <summary>Triangle corners: x the apex, y bottom-left, z bottom-right.</summary>
    public Vector3 triangleCornerRadius;
    /// <summary>Pentagon corners (x top-left, y top-right shoulders, z bottom-right, w bottom-left), the tip's height and rounding.</summary>
    public Vector4 pentagonCornerRadius;
    public float pentagonTipSize = 40f;
    public float pentagonTipRadius;
    /// <summary>Hexagon corners (as the rectangle's), how far each pointed end reaches in from the rect's side, and its rounding.</summary>
    public Vector4 hexagonCornerRadius;
    public float hexagonTipSize = 40f;
    public float hexagonTipRadius;
    /// <summary>Star tips (3 or more), how far the inner corners are pulled in (0: none, 1: to the centre), tip rounding, and a shift of the star in its rect.</summary>
    public int starSides = 5;
    public float starInset = 0.5f;
    public float starCornerRadius;
    public Vector2 starOffset;
    /// <summary>Circle radius; 0 or less fits the rect's shorter side.</summary>
    public float circleRadius;

    /// <summary>Above 0: only a band this wide inside the edge is drawn.</summary>
    public float strokeWidth;
    /// <summary>A band this wide just inside the (stroked) edge, in <see cref="outlineColor"/>.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.1f, 0.11f, 0.16f, 1f);
    /// <summary>How far the edge fades out; the back end never goes below one pixel, so edges stay smooth.</summary>
    public float falloff;
    public float rotation;
    /// <summary>Share of the shape shown, swept clockwise from the top.</summary>
    public float fillAmount = 1f;

    public bool hitTestShape = true;

    /// <summary>The gradient effect: from its first to its last colour key across the shape at <see cref="gradientAngle"/> (0: left to right).</summary>
    public bool gradientEnabled;
    public Gradient gradient = new();
    public float gradientAngle;

    /// <summary>The outline in the rect's units, centred on the shape's centre (the rect's, shifted by the star's offset).</summary>
    public ShapedImageOutline Outline() => OutlineIn(RectTransform.EnsurePlaced().Size);

    /// <summary>The outline this image draws in a rect of <paramref name="size"/>.</summary>
    public ShapedImageOutline OutlineIn(Vector2 size)
    {
        var hw = MathF.Max(size.X, 0f) * 0.5f;
        var hh = MathF.Max(size.Y, 0f) * 0.5f;
        var o = new ShapedImageOutline { Shape = shape };
        switch (shape)
        {
            case ShapedImageShape.Circle:
                o.Radius = circleRadius > 0f ? circleRadius : MathF.Min(hw, hh);
                break;
            case ShapedImageShape.StarPolygon:
                o.Outer = MathF.Min(hw, hh);
                o.Inner = o.Outer * (1f - Math.Clamp(starInset, 0f, 1f));
                o.Sides = Math.Max(starSides, 3);
                o.Rounding = MathF.Max(starCornerRadius, 0f);
                break;
            case ShapedImageShape.Triangle:
                Corner(ref o, -hw, -hh, triangleCornerRadius.Y);
                Corner(ref o, hw, -hh, triangleCornerRadius.Z);
                Corner(ref o, 0f, hh, triangleCornerRadius.X);
                break;
            case ShapedImageShape.Pentagon:
                {
                    var shoulder = hh - Math.Clamp(pentagonTipSize, 0f, 2f * hh);
                    var c = pentagonCornerRadius;
                    Corner(ref o, -hw, -hh, c.W);
                    Corner(ref o, hw, -hh, c.Z);
                    Corner(ref o, hw, shoulder, c.Y);
                    Corner(ref o, 0f, hh, pentagonTipRadius);
                    Corner(ref o, -hw, shoulder, c.X);
                    break;
                }
            case ShapedImageShape.Hexagon:
                {
                    var inset = hw - Math.Clamp(hexagonTipSize, 0f, hw);
                    var c = hexagonCornerRadius;
                    Corner(ref o, -hw, 0f, hexagonTipRadius);
                    Corner(ref o, -inset, -hh, c.W);
                    Corner(ref o, inset, -hh, c.Z);
                    Corner(ref o, hw, 0f, hexagonTipRadius);
                    Corner(ref o, inset, hh, c.Y);
                    Corner(ref o, -inset, hh, c.X);
                    break;
                }
            default:
                {
                    var c = rectangleCornerRadius;
                    Corner(ref o, -hw, -hh, c.W);
                    Corner(ref o, hw, -hh, c.Z);
                    Corner(ref o, hw, hh, c.Y);
                    Corner(ref o, -hw, hh, c.X);
                    break;
                }
        }
        return o;
    }

    static void Corner(ref ShapedImageOutline o, float x, float y, float radius)
    {
        o.Points[o.Count] = new Vector2(x, y);
        o.Radii[o.Count] = MathF.Max(radius, 0f);
        o.Count++;
    }

    /// <summary>
    /// Signed distance, in canvas units, from a point of the rect's space (its centre at the origin, y up) to the drawn
    /// edge: rotation, offset and stroke applied, so negative is where the image paints.
    /// </summary>
    public float Distance(Vector2 fromCentre) => DistanceIn(RectTransform.EnsurePlaced().Size, fromCentre);

    public float DistanceIn(Vector2 size, Vector2 fromCentre)
    {
        var o = OutlineIn(size);
        return ShapedImageSdf.Stroke(ShapedImageSdf.Distance(o, ShapeSpace(fromCentre)), strokeWidth);
    }

    public override bool HitTest(Vector2 screenPoint)
    {
        if (!hitTestShape) return base.HitTest(screenPoint);
        var rt = RectTransform;
        if (!rt.ScreenPointToLocal(screenPoint, out var local)) return false;
        var rect = rt.EnsurePlaced();
        return ShapedImageSdf.Distance(OutlineIn(rect.Size), ShapeSpace(local - rect.Center)) <= 0f;
    }

    /// <summary>A point from the rect's centre into the shape's own frame: the star's offset removed, the rotation undone.</summary>
    public Vector2 ShapeSpace(Vector2 fromCentre)
    {
        var p = shape == ShapedImageShape.StarPolygon ? fromCentre - starOffset : fromCentre;
        if (rotation == 0f) return p;
        var (s, c) = MathF.SinCos(-rotation * MathF.PI / 180f);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>The corner radius of the variant drawn now (the first corner's; the star's rounding), or null for a circle.</summary>
    public float? CornerRadius => shape switch
    {
        ShapedImageShape.Rectangle => rectangleCornerRadius.X,
        ShapedImageShape.Triangle => triangleCornerRadius.X,
        ShapedImageShape.Pentagon => pentagonCornerRadius.X,
        ShapedImageShape.Hexagon => hexagonCornerRadius.X,
        ShapedImageShape.StarPolygon => starCornerRadius,
        _ => null,
    };

    /// <summary>Sets every corner of the variant drawn now to <paramref name="radius"/> (no effect on a circle).</summary>
    public void SetCornerRadius(float radius)
    {
        switch (shape)
        {
            case ShapedImageShape.Rectangle: rectangleCornerRadius = new Vector4(radius); break;
            case ShapedImageShape.Triangle: triangleCornerRadius = new Vector3(radius); break;
            case ShapedImageShape.Pentagon: pentagonCornerRadius = new Vector4(radius); break;
            case ShapedImageShape.Hexagon: hexagonCornerRadius = new Vector4(radius); break;
            case ShapedImageShape.StarPolygon: starCornerRadius = radius; break;
        }
    }

    public bool HasTips => shape is ShapedImageShape.Pentagon or ShapedImageShape.Hexagon;

    /// <summary>Tip size of the pentagon or hexagon drawn now.</summary>
    [JsonIgnore]
    public float TipSize
    {
        get => shape == ShapedImageShape.Hexagon ? hexagonTipSize : pentagonTipSize;
        set { if (shape == ShapedImageShape.Hexagon) hexagonTipSize = value; else pentagonTipSize = value; }
    }

    [JsonIgnore]
    public float TipRadius
    {
        get => shape == ShapedImageShape.Hexagon ? hexagonTipRadius : pentagonTipRadius;
        set { if (shape == ShapedImageShape.Hexagon) hexagonTipRadius = value; else pentagonTipRadius = value; }
    }
}
