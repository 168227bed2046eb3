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
    Follow,
    MovePath, MovePathLocal,
}
