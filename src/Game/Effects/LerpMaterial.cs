using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Flashes its renderer between its own material and <see cref="flashMat"/>: every colour and float the two
/// share is interpolated, <see cref="loop"/> ping-pong trips of <see cref="time"/> s, ending on the own look.
/// </summary>
[RequiresComponent(typeof(Renderer))]
public sealed class LerpMaterial : Behaviour
{
    [RequiredReference] public Material? flashMat;
    public float time = 0.1f;
    public int loop = 4;
    public Material? orgMat;

    Renderer? own;
    Material? instance;
    MaterialLerp? lerp;
    TweenID flashTween;
    bool warned;
    static readonly Action<float, object?> write = static (v, o) => ((LerpMaterial)o!).Write(v);

    public Renderer? mainRenderer => own != null && own.IsAlive ? own : own = GetComponent<Renderer>();

    protected override void Start()
    {
        var r = mainRenderer;
        if (r == null || r.MaterialCount == 0) return;
        orgMat ??= r.SharedMaterial;
        // The copy and the lerp plan are made now so a flash in play allocates nothing.
        instance = r.Material;
        if (instance != null && lerp?.Target != instance) lerp = new MaterialLerp(instance);
        if (lerp != null && orgMat != null && flashMat != null) lerp.Plan(orgMat, flashMat);
    }

    public void Flash()
    {
        // Reduced motion: no flashing.
        if (Options.PlayerOptions.ReducedMotion || !Ready()) return;
        this.Tween(0f, 1f, time).SetEase(TweenEase.InOutExpo).SetLoopPingPong(loop).SetOnUpdate(write, this).setTweenId(ref flashTween);
    }

    void Write(float t)
    {
        if (lerp != null && orgMat != null && flashMat != null) lerp.Apply(orgMat, flashMat, t);
    }

    bool Ready()
    {
        if (instance == null) Start();
        if (instance != null && orgMat != null && flashMat != null) return true;
        if (!warned)
            Log.Warning(flashMat == null
                ? $"LerpMaterial on '{Name}': flashMat is not set; nothing flashes."
                : $"LerpMaterial on '{Name}': no renderer with a material on the object; nothing flashes.");
        warned = true;
        return false;
    }
}
