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

    protected override TweenDescr? MakeTween(Vector2 range) =>
        volume == null || !volume.IsAlive ? null : volume.TweenWeight(range);
}
