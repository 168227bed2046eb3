using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Blinks a colour of the renderer's own material instance (never the shared material): the base colour to
/// <see cref="toColor"/>, the base colour's alpha to <see cref="toAlpha"/>, or the emission to <see cref="toEmissionColor"/>.
/// </summary>
public sealed class ColorFlicker : Flicker
{
    public const string BASE = "_BaseColor";
    public const string EMISSION = "_EmissionColor";

    public Renderer? mainRenderer;
    public ColorFlickerType type;
    public Color toColor = Color.White;
    public float toAlpha;
    public Color toEmissionColor = new(2f, 2f, 2f, 2f);
    public Color fromColor;

    public bool isColorType => type == ColorFlickerType.Color;
    public bool isAlphaType => type == ColorFlickerType.Alpha;
    public bool isEmissionType => type == ColorFlickerType.Emission;

    Material? Instance => mainRenderer != null && mainRenderer.IsAlive && mainRenderer.MaterialCount > 0 ? mainRenderer.Material : null;

    public override void StoreState()
    {
        var m = Instance;
        if (m == null) return;
        if (isEmissionType) fromColor = m.GetColor(EMISSION);
        else
        {
            fromColor = m.GetColor(BASE);
            // Only the alpha is chosen for this type: the colour is the stored one, taken anew at every start.
            if (isAlphaType) toColor = fromColor.WithAlpha(toAlpha);
        }
    }

    public override void UpdateState()
    {
        var m = Instance;
        if (m == null) return;
        if (isEmissionType) m.SetColor(EMISSION, stateOn ? toEmissionColor : fromColor);
        else m.SetColor(BASE, stateOn ? toColor : fromColor);
    }

    /// <summary>Set-up: the emission colour to blink to becomes the shared material's own.</summary>
    public void ResetEmission()
    {
        var shared = mainRenderer?.SharedMaterial;
        if (shared != null) toEmissionColor = shared.GetColor(EMISSION);
    }
}
