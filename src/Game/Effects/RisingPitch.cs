using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// A pitch that climbs while it is used in quick succession: each read of <see cref="newPitch"/> gives the
/// present pitch and raises the next by <see cref="increasement"/> (up to the range's maximum); after
/// <see cref="resetDelay"/> s (unscaled) without a read it falls back to the minimum.
/// </summary>
public sealed class RisingPitch : Behaviour
{
    public Vector2 pitchRange = new(1f, 2f);
    public float increasement = 0.1f;
    public float resetDelay = 1f;
    public float pitch = 1f;
    public TweenID pitchRecoverTween;

    protected override void Start() => pitch = pitchRange.X;

    public float newPitch
    {
        get
        {
            var result = pitch;
            ResetCoolDown();
            IncreasePitch();
            return result;
        }
    }

    public void IncreasePitch() => pitch = Math.Clamp(pitch + increasement, pitchRange.X, pitchRange.Y);

    public void ResetPitch() => pitch = pitchRange.X;

    public void ResetCoolDown() => this.After(resetDelay, ResetPitch).SetIgnoreTimeScale().setTweenId(ref pitchRecoverTween);
}
