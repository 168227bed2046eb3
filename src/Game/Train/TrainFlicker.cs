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

    // Replaces the base start step: the renderer is found at each blink instead. Its own copy of the blinking
    // material is made here, so the first blink in play allocates nothing.
    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r == null || (uint)blinkMatIndex >= (uint)r.MaterialCount || r.InstanceAt(blinkMatIndex) is not { } m) return;
        // Switched on and back once, so the keyword list has its room already.
        var on = m.IsKeywordEnabled(blinkKeyWord);
        m.SetKeyword(blinkKeyWord, true);
        m.SetKeyword(blinkKeyWord, on);
    }

    public override void StoreState() => mainRenderer = GetComponent<Renderer>();

    public override void UpdateState()
    {
        if (mainRenderer == null || !mainRenderer.IsAlive) return;
        if ((uint)blinkMatIndex >= (uint)mainRenderer.MaterialCount) return;
        var m = mainRenderer.InstanceAt(blinkMatIndex);
        m?.SetKeyword(blinkKeyWord, stateOn);
    }
}
