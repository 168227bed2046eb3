using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.SceneData;

namespace Game.Camera;

/// <summary>
/// Shakes the view in three strengths through three impulse sources, each emitted at its own position with a
/// downward velocity; the listening virtual cameras show it. Callable from anywhere: without an instance
/// nothing happens. The scene's singleton: the newest one wins.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    [RequiredReference] public ImpulseSource? sourceLight;
    [RequiredReference] public ImpulseSource? sourceMedium;
    [RequiredReference] public ImpulseSource? sourceHeavy;
    public static ScreenShake? instance;

    static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    public static void LightShake() => Shake(instance?.sourceLight, nameof(sourceLight));
    public static void MediumShake() => Shake(instance?.sourceMedium, nameof(sourceMedium));
    public static void HeavyShake() => Shake(instance?.sourceHeavy, nameof(sourceHeavy));

    static void Shake(ImpulseSource? source, string field)
    {
        var s = instance;
        if (s == null || !s.IsAlive) return;
        // Reduced motion: the view stays still.
        if (Options.PlayerOptions.ReducedMotion) return;
        if (source == null || !source.IsAlive)
        {
            Log.Warning($"ScreenShake on '{s.Name}': {field} is not set; no shake.");
            return;
        }
        source.GenerateImpulseAt(source.Transform.Position, Down);
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }
}
