using Engine.Physics;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. All hooks are empty by default; the engine
/// calls only those a type overrides (decided once per type).
///
/// Order of calls:
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in the hierarchy (for a scene load or a clone,
/// after every object of the batch exists), whether or not the behaviour is enabled.</item>
/// <item><c>OnEnable</c>: right after Awake when enabled, and on every later enable while active in the hierarchy.</item>
/// <item><c>Start</c>: once, before the behaviour's first <c>FixedUpdate</c>/<c>Update</c>, at the next
/// start point of the frame (frame start, before fixed steps, before updates) after its first enable.
/// A behaviour created or enabled during an update starts at the next frame.</item>
/// <item>Each frame: <c>FixedUpdate</c> per fixed step (then physics, then trigger and collision hooks),
/// <c>Update</c>, tweens, timed routines, <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when disabled or its object leaves the active hierarchy, and before destroy.</item>
/// <item><c>OnDestroy</c>: once, when destroyed (deferred destroys run at the end of the frame), if it woke.</item>
/// </list>
/// An exception thrown by a hook is logged with the object's name and type; the frame goes on.
/// The engine's own bookkeeping of a component (live lists, physics bodies, cameras) happens in an internal
/// step right before <c>OnEnable</c> and right after <c>OnDisable</c>, so an override of either hook that
/// does not call the base still leaves the component drawn, simulated and seen.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool live;        // OnEnable called and not yet matched by OnDisable
    internal bool registered;  // EngineEnable done and not yet matched by EngineDisable
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal List<Routine>? routines;

    internal readonly HookSet Hooks;

    protected Behaviour() { Hooks = HookSet.For(GetType()); }

    /// <summary>Enabled behaviours get their per-frame hooks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed) return;
            if (value) Lifecycle.TryGoLive(this);
            else Lifecycle.GoDormant(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && Owner.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // Engine bookkeeping around OnEnable/OnDisable; only engine types can override these (they are internal).
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    /// <summary>After the last disable, when destroyed: lets go of what was kept for a later enable.</summary>
    internal virtual void EngineDestroy() { }

    /// <summary>Runs a timed routine owned by this behaviour; it stops when the behaviour's object is destroyed or deactivated.</summary>
    public Routine StartRoutine(IEnumerator<object?> body) => Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (var i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }
}
