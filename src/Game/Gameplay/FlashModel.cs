using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;

namespace Game.Gameplay;

/// <summary>
/// A model that flashes and fades out: shown, then the alpha of its shared material's main colour falls from 1 to
/// 0 over 0.6 s (every object with that material fades with it), then hidden. Started from scene wiring.
/// </summary>
public sealed class FlashModel : Behaviour
{
    public const float FadeTime = 0.6f;

    [RequiredReference] public Renderer? mainRenderer;
    public TweenID alphaTween;

    readonly Action<Color> writeColor;
    readonly Action hide;

    public FlashModel()
    {
        writeColor = WriteColor;
        hide = Hide;
    }

    public void Play()
    {
        // Reduced motion: no flashes.
        if (Options.PlayerOptions.ReducedMotion) return;
        Show();
        var material = mainRenderer != null && mainRenderer.IsAlive ? mainRenderer.SharedMaterial : null;
        if (material == null) return;
        var c = material.Color;
        this.Tween(new Color(c.R, c.G, c.B, 1f), new Color(c.R, c.G, c.B, 0f), FadeTime)
            .SetEase(TweenEase.InSine).SetOnUpdateColor(writeColor).SetOnComplete(hide).setTweenId(ref alphaTween);
    }

    void WriteColor(Color c)
    {
        var material = mainRenderer != null && mainRenderer.IsAlive ? mainRenderer.SharedMaterial : null;
        if (material != null) material.Color = c;
    }

    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);
}
