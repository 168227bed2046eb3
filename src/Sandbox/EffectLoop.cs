using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Sandbox;

/// <summary>Runs its scene wiring every <see cref="interval"/> seconds, first after <see cref="delay"/>: one-shot effects on a loop.</summary>
public sealed class EffectLoop : Behaviour
{
    public float interval = 1.5f;
    public float delay = 0.2f;
    public SceneEvent onTick = new();
    float next = -1f;

    protected override void Update()
    {
        if (next < 0f) next = delay;
        next -= Time.DeltaTime;
        if (next > 0f) return;
        next += interval;
        onTick.Invoke();
    }
}
