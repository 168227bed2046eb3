using Engine.Rendering;
using Game.Effects;

namespace Game.Train;

/// <summary>
/// Lights the train's rim while passengers board: the on phases enable <see cref="blinkKeyWord"/> on the
/// renderer's own material instance at <see cref="blinkMatIndex"/>. The renderer is looked up at every start.
/// </summary>
public sealed class TrainFlicker : Flicker
{
    public int blinkMatIndex = 3;
    public string blinkKeyWord = ShaderLibrary.RimKeyword;
    public Renderer? mainRenderer;

    // Replaces the base start step: the renderer is found at each blink instead.
    protected override void Start() { }

    public override void StoreState() => mainRenderer = GetComponent<Renderer>();

    public override void UpdateState()
    {
        if (mainRenderer == null || !mainRenderer.IsAlive) return;
        if ((uint)blinkMatIndex >= (uint)mainRenderer.MaterialCount) return;
        var m = mainRenderer.InstanceAt(blinkMatIndex);
        m?.SetKeyword(blinkKeyWord, stateOn);
    }
}
