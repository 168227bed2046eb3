using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// A glint over a shell: the band's texture offset runs from <see cref="offsetStart"/> to <see cref="offsetEnd"/>;
/// with <see cref="autoShine"/> it glints every <see cref="shineDelay"/> seconds for as long as it lives.
/// </summary>
public sealed class ShinyShell : ShinyShaderBase
{
    public float offsetStart = -0.17f;
    public float offsetEnd = 0.18f;
    public float duration = 0.4f;
    public bool autoShine;
    public float shineDelay = 4f;

    readonly Action shine;
    static readonly Action<float, object?> writeOffset = static (v, o) => ((ShinyShell)o!).texOffset = v;
    TweenID autoTween;
    TweenID offsetTween;

    public ShinyShell() => shine = Shine;

    protected override void Start()
    {
        if (!FindMaterial()) return;
        texOffset = offsetStart;
        if (autoShine) this.Every(shineDelay, shine).setTweenId(ref autoTween);
    }

    public void Shine()
    {
        if (!FindMaterial()) return;
        Owner.SetActive(true);
        this.Tween(offsetStart, offsetEnd).SetTime(duration).SetEase(TweenEase.InOutSine).SetOnUpdate(writeOffset, this).setTweenId(ref offsetTween);
    }
}
