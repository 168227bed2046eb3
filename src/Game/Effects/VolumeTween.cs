using System.Numerics;
using Engine.PostProcessing;
using Engine.SceneData;
using Engine.Tweening;
using Game.Tweens;

namespace Game.Effects;

/// <summary>Tweens a post-processing volume's weight on a level moment: a red flash when a cabin is lost, a glow at the win.</summary>
public sealed class VolumeTween : EventTween
{
    [RequiredReference]
    public PostProcessVolume? volume;
    /// <summary>A flash of the whole view (the lost cabin's red): left out under reduced motion.</summary>
    public bool flash;

    protected override TweenDescr? MakeTween(Vector2 range) =>
        volume == null || !volume.IsAlive || (flash && Options.PlayerOptions.ReducedMotion) ? null : volume.TweenWeight(range);
}
