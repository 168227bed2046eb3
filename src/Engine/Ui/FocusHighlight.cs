using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.Ui;

/// <summary>
/// Shows where the keys' focus is: each frame it lays its own rect (a child of a root canvas) over the focused
/// widget, <see cref="padding"/> canvas units larger on every side, and hides its graphic when nothing is focused
/// or the pointer was used last. Give it a graphic that takes no hits (an outlined <see cref="ShapedImage"/>)
/// on a canvas sorted above the screens.
/// </summary>
public sealed class FocusHighlight : Behaviour
{
    public float padding = 14f;
    public Graphic? graphic;

    bool warned;

    protected internal override void Awake() => graphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (graphic == null || !graphic.IsAlive) return;
        var rt = graphic.RectTransform;
        var canvas = rt.Parent != null ? rt.Parent.Owner.GetComponent<Canvas>() : null;
        if (canvas == null || !canvas.IsRootCanvas)
        {
            if (!warned) Log.Warning($"FocusHighlight on '{Owner.Name}': its object is not a child of a root canvas; the focus is not shown.");
            warned = true;
            graphic.Enabled = false;
            return;
        }
        var show = UiFocus.FocusedWorldRect(out var min, out var max) && UiFocus.KeyboardMode;
        graphic.Enabled = show;
        if (!show) return;
        var scale = canvas.ScaleFactor;
        if (scale <= 0f) return;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new(0.5f, 0.5f);
        // The root canvas covers the window from its bottom-left corner: world pixels over scale are canvas units.
        rt.anchoredPosition = (min + max) * 0.5f / scale;
        rt.sizeDelta = (max - min) / scale + new Vector2(2f * padding);
    }
}
