namespace Engine.Tweening;

/// <summary>What a tween drives.</summary>
public enum TweenType
{
    None,
    DelayedCall,
    Value,
    Value2,
    Value3,
    ValueColor,
    Move,
    MoveLocal,
    MoveX, MoveY, MoveZ,
    MoveLocalX, MoveLocalY, MoveLocalZ,
    MoveBezier, MoveBezierLocal,
    MoveSpline, MoveSplineLocal,
    Rotate, RotateLocal,
    RotateX, RotateY, RotateZ,
    RotateAround, RotateAroundLocal,
    Scale,
    ScaleX, ScaleY, ScaleZ,
    Color,
    Alpha,
    /// <summary>A screen element's anchored position.</summary>
    UiMove,
    /// <summary>A screen element's size delta.</summary>
    UiSize,
    /// <summary>An image's or text's colour.</summary>
    GraphicColor,
    /// <summary>An image's or text's alpha.</summary>
    GraphicAlpha,
    /// <summary>A canvas group's alpha.</summary>
    GroupAlpha,
    Follow,
    MovePath, MovePathLocal,
    /// <summary>Straight lines through a point array.</summary>
    MovePoints,
}
