using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Something a canvas draws in its RectTransform: a colour, a tint set by a button's transitions (kept apart
/// so colour tweens and tints do not fight) and whether it takes pointer hits.
/// Drawn colour = <see cref="color"/> × <see cref="Tint"/>, alpha also × the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    public Color color = Color.White;
    /// <summary>Whether the pointer can hit it (and so be over the UI).</summary>
    public bool raycastTarget = true;

    RectTransform? rectTransform;
    /// <summary>Multiplier set by a button's hover and press transitions.</summary>
    public Color Tint { get; internal set; } = Color.White;

    [JsonIgnore]
    public float Alpha { get => color.A; set => color.A = value; }

    /// <summary>Slot for the back end's per-graphic drawing data (encoded text, resolved texture); not game state.</summary>
    [JsonIgnore]
    public object? GpuData { get; set; }

    /// <summary>What colour tweens and colour follows drive: <see cref="color"/>.</summary>
    Color IColorTarget.TweenColor { get => color; set => color = value; }

    /// <summary>The object's RectTransform, added on first use when it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform == null || !rectTransform.IsAlive)
                rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The root canvas this graphic is under, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Colour with the tint and the given canvas-group alpha applied.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = color * Tint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>
    /// Hit test of a screen point (pixels from the top-left) against the layout of this frame; the rect by default.
    /// The event system calls it right after laying out every canvas.
    /// </summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsLaidOut(screenPoint);
}
