namespace Engine.Runtime;

/// <summary>
/// One module's row in the frame: the work it does at each <see cref="FrameStage"/> it joins (null where it
/// takes no part) and the reset that puts its global state back to defaults. Rows are listed in
/// <see cref="EngineModules"/>; a module never adds itself from a static constructor or on first use.
/// </summary>
public sealed class EngineModule
{
    public EngineModule(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(reset);
        Name = name;
        Reset = reset;
    }

    public string Name { get; }

    /// <summary>Clears every piece of the module's global state, whether or not it was used since the last reset.</summary>
    public Action Reset { get; }

    /// <summary>After input is polled, before starts.</summary>
    public Action? EarlyUpdate { get; init; }

    /// <summary>Once per fixed step, after the behaviours' FixedUpdate.</summary>
    public Action? FixedStep { get; init; }

    /// <summary>After Update.</summary>
    public Action? Tweens { get; init; }

    /// <summary>After LateUpdate.</summary>
    public Action? CameraResolve { get; init; }

    /// <summary>Drawing; skipped when headless.</summary>
    public Action? Draw { get; init; }

    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    public Action? EndOfFrame { get; init; }

    internal Action? At(FrameStage stage) => stage switch
    {
        FrameStage.EarlyUpdate => EarlyUpdate,
        FrameStage.FixedStep => FixedStep,
        FrameStage.Tweens => Tweens,
        FrameStage.CameraResolve => CameraResolve,
        FrameStage.Draw => Draw,
        FrameStage.EndOfFrame => EndOfFrame,
        _ => throw new ArgumentOutOfRangeException(nameof(stage)),
    };

    public override string ToString() => Name;
}
