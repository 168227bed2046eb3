using Engine.Core;
using Game.Core;

namespace Game.Gameplay;

/// <summary>
/// A re-armable busy flag: <see cref="ResetCD"/> sets <see cref="inCD"/> and clears it again after
/// <see cref="duration"/> seconds (of real time when <see cref="unscaleTime"/>). Restarting it during a
/// cooldown starts the full duration again.
/// </summary>
public sealed class CoolDown : Behaviour
{
    public float duration = 1f;
    public bool inCD;
    public bool unscaleTime = true;
    public TweenID cdTween;

    Action? cancel;

    // Made at load, so the first cool-down in play allocates nothing.
    protected override void Awake() => cancel ??= Cancel;

    public void ResetCD()
    {
        inCD = true;
        cancel ??= Cancel;
        this.After(duration, cancel).SetIgnoreTimeScale(unscaleTime).setTweenId(ref cdTween);
    }

    public void Cancel()
    {
        cdTween.Cancel();
        inCD = false;
    }
}
