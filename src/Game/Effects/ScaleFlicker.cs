using System.Numerics;
using Engine.Core;

namespace Game.Effects;

/// <summary>Blinks a transform's local scale to <see cref="targetScale"/> times the scale stored at the start.</summary>
public sealed class ScaleFlicker : Flicker
{
    public Transform? mainRenderer;
    public float targetScale = 1.2f;
    public Vector3 orgScale;

    public override void StoreState()
    {
        if (mainRenderer != null && mainRenderer.IsAlive) orgScale = mainRenderer.LocalScale;
    }

    public override void UpdateState()
    {
        if (mainRenderer != null && mainRenderer.IsAlive) mainRenderer.LocalScale = stateOn ? orgScale * targetScale : orgScale;
    }
}
