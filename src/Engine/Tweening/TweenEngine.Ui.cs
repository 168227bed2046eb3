using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    static TweenDescr OnWidget(TweenType type, Core.Component widget, Vector4 to, float time)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var d = Take(type);
        d.setup.target = widget;
        d.setup.otherTargets = true;
        d.SetOwner(widget.Owner);
        d.setup.transform = widget.Transform;
        d.setup.to = to;
        d.setup.time = MathF.Max(0f, time);
        return d;
    }

    /// <summary>Moves a screen element's anchored position to (x, y); z goes to the local z.</summary>
    public static TweenDescr Move(RectTransform rt, Vector3 to, float time) => OnWidget(TweenType.UiMove, rt, new Vector4(to, 0), time);

    /// <summary>Tweens a screen element's size delta.</summary>
    public static TweenDescr Size(RectTransform rt, Vector2 to, float time) => OnWidget(TweenType.UiSize, rt, new Vector4(to, 0, 0), time);

    /// <summary>A screen element's local rotation to these Euler angles.</summary>
    public static TweenDescr Rotate(RectTransform rt, Vector3 euler, float time) => RotateLocal(rt.Transform, euler, time);

    public static TweenDescr RotateAroundLocal(RectTransform rt, Vector3 axis, float angle, float time) =>
        RotateAroundLocal(rt.Transform, axis, angle, time);

    public static TweenDescr Scale(RectTransform rt, Vector3 to, float time) => Scale(rt.Transform, to, time);

    /// <summary>The colour of an image or text.</summary>
    public static TweenDescr Color(Graphic graphic, Color to, float time) => OnWidget(TweenType.GraphicColor, graphic, to.ToVector4(), time);

    /// <summary>The alpha of an image or text.</summary>
    public static TweenDescr Alpha(Graphic graphic, float alpha, float time) => OnWidget(TweenType.GraphicAlpha, graphic, new Vector4(alpha, 0, 0, 0), time);

    public static TweenDescr Alpha(CanvasGroup group, float alpha, float time) => OnWidget(TweenType.GroupAlpha, group, new Vector4(alpha, 0, 0, 0), time);
}
