using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Core;

public static partial class TweenExt
{
    /// <summary>Moves the screen element's anchored position (x, y; z is its local z).</summary>
    public static TweenDescr TweenPos(this RectTransform rt, Vector3 to, float time) => TweenEngine.Move(rt, to, time);

    public static TweenDescr TweenAngle(this RectTransform rt, Vector3 euler, float time) => TweenEngine.Rotate(rt, euler, time);

    public static TweenDescr TweenRotateAroundLocal(this RectTransform rt, Vector3 axis, float angle, float time) =>
        TweenEngine.RotateAroundLocal(rt, axis, angle, time);

    public static TweenDescr TweenScale(this RectTransform rt, Vector3 to, float time) => TweenEngine.Scale(rt, to, time);

    public static TweenDescr TweenSizeUI(this RectTransform rt, Vector2 size, float time) => TweenEngine.Size(rt, size, time);

    /// <summary>The alpha of the image (or other graphic) on the element; of its canvas group when it has no graphic.</summary>
    public static TweenDescr TweenAlphaUI(this RectTransform rt, float alpha, float time)
    {
        var g = rt.GetComponent<Graphic>();
        if (g != null) return TweenEngine.Alpha(g, alpha, time);
        var group = rt.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"'{rt.Name}' has no image, text or canvas group to fade.");
        return TweenEngine.Alpha(group, alpha, time);
    }

    public static TweenDescr TweenAlphaUI(this CanvasGroup group, float alpha, float time) => TweenEngine.Alpha(group, alpha, time);

    /// <summary>The alpha of the text on the element.</summary>
    public static TweenDescr TweenTextAlphaUI(this RectTransform rt, float alpha, float time) => TextAlpha(rt.Owner, alpha, time);

    /// <summary>The alpha of the text on the object.</summary>
    public static TweenDescr TextAlpha(this SceneObject so, float alpha, float time)
    {
        var text = so.GetComponent<Text>() ?? throw new InvalidOperationException($"'{so.Name}' has no text to fade.");
        return TweenEngine.Alpha(text, alpha, time);
    }
}
