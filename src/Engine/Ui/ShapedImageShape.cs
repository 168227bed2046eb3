namespace Engine.Ui;

/// <summary>The outline a <see cref="ShapedImage"/> draws inside its rect.</summary>
public enum ShapedImageShape
{
    Rectangle,
    /// <summary>Apex at the top middle, base along the bottom.</summary>
    Triangle,
    /// <summary>A rectangle with a pointed top (the tip).</summary>
    Pentagon,
    /// <summary>A rectangle with pointed left and right ends (the tips).</summary>
    Hexagon,
    /// <summary>A star of <see cref="ShapedImage.starSides"/> points, pointing up.</summary>
    StarPolygon,
    Circle,
}
