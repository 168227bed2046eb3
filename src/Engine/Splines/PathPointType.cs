namespace Engine.Splines;

/// <summary>How a point shapes the curve around it.</summary>
public enum PathPointType
{
    /// <summary>Smooth; a tangent set on one side is mirrored to the other (same direction and length).</summary>
    SmoothMirrored,
    /// <summary>Smooth; a tangent set on one side fixes the direction, the other side keeps its automatic length.</summary>
    Smooth,
    /// <summary>Each side's tangent is independent; an unset side is automatic.</summary>
    Broken,
    /// <summary>A corner: the segments next to it run straight towards it.</summary>
    Linear,
}
