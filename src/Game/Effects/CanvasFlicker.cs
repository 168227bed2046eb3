/*
 * Supplies the colour swap for the flips that the base class times, with the image's current
 * colour captured before the first flip.
 */
using Engine.Rendering;
using Engine.Ui;

namespace Game.Effects;

/// <summary>Blinks a screen image's colour to <see cref="toColor"/>.</summary>
public sealed class CanvasFlicker : Flicker
{
    public Image? mainRenderer;
    public Color toColor = Color.White;
    /// <summary>
    /// Retaken at each start while the image lives, overwriting any preset value.
    /// </summary>
    public Color fromColor;

    public override void StoreState()
    {
        if (mainRenderer != null && mainRenderer.IsAlive) fromColor = mainRenderer.color;
    }

    public override void UpdateState()
    {
        if (mainRenderer != null && mainRenderer.IsAlive) mainRenderer.color = stateOn ? toColor : fromColor;
    }
}
