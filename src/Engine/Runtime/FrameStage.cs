namespace Engine.Runtime;

/// <summary>Points of the frame where engine modules (physics, tweens, cameras, drawing) do their work; see <see cref="EngineModules"/>.</summary>
public enum FrameStage
{
    /// <summary>After input is polled, before starts.</summary>
    EarlyUpdate,
    /// <summary>Once per fixed step, after the behaviours' FixedUpdate: the physics step and its hooks.</summary>
    FixedStep,
    /// <summary>After Update: the tween engine.</summary>
    Tweens,
    /// <summary>After LateUpdate: cameras take their final view.</summary>
    CameraResolve,
    /// <summary>Drawing (the back end); skipped when headless.</summary>
    Draw,
    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,
}
