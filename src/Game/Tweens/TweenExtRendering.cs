using System.Numerics;
using Engine.PostProcessing;
using Engine.Tweening;

namespace Game.Tweens;

/// <summary>Tweens of a post-processing volume's blend weight, bound to its object (0.5 s until the caller sets another time).</summary>
public static class TweenExtRendering
{
    static readonly TweenProperty<PostProcessVolume, float> weight =
        new(nameof(TweenExtRendering) + "." + nameof(TweenWeight), static v => v.weight, static (v, w) => v.weight = w);

    public static TweenDescr TweenWeight(this PostProcessVolume volume, float to) => weight.To(volume, to);
    public static TweenDescr TweenWeight(this PostProcessVolume volume, Vector2 range) => weight.Range(volume, range);
}
