using System.Numerics;
using Engine.Deformation;
using Engine.Logging;
using Engine.SceneData;
using Engine.Tweening;
using Game.Tweens;

namespace Game.Effects;

/// <summary>
/// Tweens one setting of a mesh deformer on a level moment (a flag that flaps harder, a candy stick that winds and
/// unwinds, an ice cream that melts as the train pulls in). A setting the deformer's kind lacks is one warning and
/// no tween.
/// </summary>
public sealed class DeformerTween : EventTween
{
    [RequiredReference]
    public Deformer? deformer;
    public DeformerProperty property = DeformerProperty.Factor;

    bool warned;

    protected override TweenDescr? MakeTween(Vector2 range)
    {
        if (deformer == null || !deformer.IsAlive) return null;
        if (!deformer.Has(property))
        {
            if (!warned) Log.Warning($"DeformerTween on '{Name}': {deformer.GetType().Name} has no {property} setting; nothing plays.");
            warned = true;
            return null;
        }
        return deformer.TweenSetting(property, range);
    }
}
