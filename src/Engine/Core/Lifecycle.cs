/*
 * Moves components through waking, going live, starting, going dormant and destruction, and sends
 * physics messages to live behaviours. When an object becomes active its components wake once
 * each; an enabled behaviour then goes live and waits in the start queue until RunPendingStarts
 * starts it and puts it on the per-frame lists. Going dormant takes it off those lists, and
 * destroying a live behaviour makes it dormant first. The state is static and unlocked, so calls
 * must not overlap between threads. Hooks can call back in here, which is why flags are set before
 * the hook they belong to runs.
 */
using Engine.Logging;
using Engine.Physics;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// The engine's bookkeeping of waking, enabling, starting and destroying, and the guarded calls of hooks.
/// </summary>
internal static class Lifecycle
{
    internal static readonly BehaviourList UpdateList = new(BehaviourList.Kind.Update);
    internal static readonly BehaviourList FixedList = new(BehaviourList.Kind.Fixed);
    internal static readonly BehaviourList LateList = new(BehaviourList.Kind.Late);

    /// <summary>
    /// Two lists that trade places each round: behaviours queued by a running Start land in
    /// startQueue while startWork is being walked.
    /// </summary>
    static List<Behaviour> startQueue = new(64);
    static List<Behaviour> startWork = new(64);
    static readonly List<SceneObject> destroyObjects = new();
    static readonly List<Component> destroyComponents = new();

    /// <summary>
    /// Counts nested batches; only the outermost EndBatch wakes the objects gathered in
    /// batchObjects.
    /// </summary>
    static int batchDepth;
    static readonly List<SceneObject> batchObjects = new();


    public static void Reset()
    {
        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
        startQueue.Clear();
        startWork.Clear();
        destroyObjects.Clear();
        destroyComponents.Clear();
        batchDepth = 0;
        // The flag must go along with the list entry: an object left marked as held would be
        // ignored by Activate, TryGoLive and OnComponentAdded.
        foreach (var so in batchObjects) so.heldInBatch = false;
        batchObjects.Clear();
    }

    // ---- batches: a scene load or a clone wakes its objects only once all of them exist ----

    public static void BeginBatch() => batchDepth++;

    public static void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        // With two nested batches the first EndBatch brings the depth from 2 to 1 and wakes
        // nothing; the second reaches 0 and goes on.
        if (--batchDepth > 0) return;
        // Works on a copy, because hooks run below may open a batch of their own and add to
        // batchObjects.
        var objects = batchObjects.ToArray();
        batchObjects.Clear();
        // All flags are cleared before the first wake, so an Awake that enables or activates
        // another object of the same batch takes effect at once.
        foreach (var so in objects) so.heldInBatch = false;
        foreach (var so in objects)
        {
            // An earlier object's hooks may have destroyed or deactivated this one. Children made
            // in the batch have entries of their own, so no descent is needed.
            if (so.destroyed || !so.ActiveInHierarchy) continue;
            WakeObject(so);
        }
    }

    public static bool InBatch => batchDepth > 0;

    public static void OnObjectCreated(SceneObject so)
    {
        // Outside a batch there is nothing to do: a new object has only its transform, and later
        // components wake through OnComponentAdded.
        if (batchDepth == 0 || so.heldInBatch) return;
        so.heldInBatch = true;
        batchObjects.Add(so);
    }

    static bool Held(SceneObject so) => so.heldInBatch;

    public static void OnComponentAdded(Component c)
    {
        var so = c.Owner;
        // A component on a held or inactive object stays unwoken until EndBatch or Activate
        // reaches it.
        if (Held(so) || !so.ActiveInHierarchy) return;
        WakeComponent(c);
    }

    // ---- activation ----

    public static void Activate(SceneObject root)
    {
        if (Held(root)) return;
        WakeObject(root);
        var children = root.Transform.Children;
        // Indexed with the count read each round, since hooks may change the children during the
        // walk.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // A hook below may have switched the root off again; the remaining children must then
            // stay asleep.
            if (!root.ActiveInHierarchy) return;
            if (child.ActiveSelf && !child.destroyed) Activate(child);
        }
    }

    static void WakeObject(SceneObject so)
    {
        so.awakeDone = true;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tested before each component, because the previous one's Awake or OnEnable may have
            // destroyed or deactivated the object.
            if (so.destroyed || !so.ActiveInHierarchy) return;
            WakeComponent(comps[i]);
        }
    }

    static void WakeComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so a nested wake cannot run Awake twice and an Awake that
            // throws is not retried.
            c.awoken = true;
            if (c is Behaviour wb && wb.Hooks.Awake) Guard(wb, "Awake", static x => x.Awake());
        }
        // Also reached by components woken earlier, which is how reactivation brings them back.
        // The conditions are read after Awake, which may have disabled the behaviour or already
        // made it live.
        if (c is Behaviour b && b.Enabled && !b.live && !b.destroyed && b.Owner.ActiveInHierarchy) GoLive(b);
    }

    public static void Deactivate(SceneObject root)
    {
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                GoDormant(b);
                b.StopAllRoutines();
            }
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // A child switched off by its own flag is dormant already, and so is everything under
            // it.
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    public static void TryGoLive(Behaviour b)
    {
        // Before Awake this does nothing; WakeComponent makes the behaviour live once Awake has
        // run.
        if (!b.awoken || b.live || !b.Enabled || b.destroyed) return;
        if (Held(b.Owner) || !b.Owner.ActiveInHierarchy) return;
        GoLive(b);
    }

    static void GoLive(Behaviour b)
    {
        b.live = true;
        // The engine's side is tracked apart from live: after a re-enable from inside OnDisable
        // the registration still stands, and EngineEnable must not run again.
        if (!b.registered)
        {
            b.registered = true;
            Guard(b, "OnEnable", static x => x.EngineEnable());
        }
        if (b.Hooks.OnEnable) Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.live) return;  // disabled from inside OnEnable
        // A started behaviour returns to the lists directly. For others startQueued prevents a
        // second entry when they are disabled and enabled again before their start.
        if (b.started) List(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    // Per-frame lists hold only started behaviours, so the passes test nothing but holes.
    static void List(Behaviour b)
    {
        if (b.Hooks.Update) UpdateList.Add(b);
        if (b.Hooks.FixedUpdate) FixedList.Add(b);
        if (b.Hooks.LateUpdate) LateList.Add(b);
    }

    public static void GoDormant(Behaviour b)
    {
        if (!b.live) return;
        // Cleared, and the lists left, before OnDisable runs, so enabling from inside that hook
        // passes GoLive's checks and lists the behaviour anew. An entry in the start queue stays
        // and is dropped by RunPendingStarts.
        b.live = false;
        UpdateList.Remove(b);
        FixedList.Remove(b);
        LateList.Remove(b);
        if (b.Hooks.OnDisable) Guard(b, "OnDisable", static x => x.OnDisable());
        // Enabled again from inside OnDisable: the engine's registration stands.
        if (b.live || !b.registered) return;
        b.registered = false;
        Guard(b, "OnDisable", static x => x.EngineDisable());
    }

    // ---- start ----

    /// <summary>Starts every behaviour that went live since the last start point, including ones made by those starts.</summary>
    public static void RunPendingStarts()
    {
        // If A's Start adds B and B's Start adds C, three rounds start them all. The limit of 64
        // stops endless chains; what remains waits in the queue for the next call.
        for (var guard = 0; guard < 64 && startQueue.Count > 0; guard++)
        {
            (startQueue, startWork) = (startWork, startQueue);
            for (var i = 0; i < startWork.Count; i++)
            {
                var b = startWork[i];
                // Cleared even if the start is skipped below, so a behaviour disabled now can
                // queue again when it next goes live.
                b.startQueued = false;
                if (b.started || !b.live || b.destroyed) continue;
                b.started = true;
                if (b.Hooks.Start) Guard(b, "Start", static x => x.Start());
                // Start may have disabled or destroyed the behaviour, which must then stay off the
                // lists.
                if (b.live && !b.destroyed) List(b);
            }
            startWork.Clear();
        }
    }

    // ---- per-frame passes ----

    public static void RunFixedUpdate() => FixedList.Run<BehaviourList.FixedHook>();
    public static void RunUpdate() => UpdateList.Run<BehaviourList.UpdateHook>();
    public static void RunLateUpdate() => LateList.Run<BehaviourList.LateHook>();

    // ---- destroy ----

    public static void QueueDestroy(SceneObject so)
    {
        // A repeated request is dropped here, so an object is queued once.
        if (so.destroyPending) return;
        so.destroyPending = true;
        destroyObjects.Add(so);
    }

    public static void QueueDestroy(Component c)
    {
        if (c.destroyPending) return;
        c.destroyPending = true;
        destroyComponents.Add(c);
    }

    public static void FlushDestroys()
    {
        // Destroy hooks may queue more: entries added to the list being walked are handled in the
        // same loop, others in the next round. After 16 rounds the rest waits for the next flush.
        for (var guard = 0; guard < 16 && (destroyObjects.Count > 0 || destroyComponents.Count > 0); guard++)
        {
            for (var i = 0; i < destroyComponents.Count; i++)
                if (!destroyComponents[i].destroyed) DestroyNow(destroyComponents[i]);
            destroyComponents.Clear();
            for (var i = 0; i < destroyObjects.Count; i++)
                if (!destroyObjects[i].destroyed)
                {
                    DestroyNow(destroyObjects[i]);
                    Runtime.FrameProbe.Mark("Destroy", destroyObjects[i]);
                }
            destroyObjects.Clear();
        }
    }

    /// <summary>
    /// Order matters: disable and destroy hooks run while the subtree is intact, then everything is
    /// marked, then unlinked. The scene reference goes last because RemoveRoot is reached through
    /// it.
    /// </summary>
    public static void DestroyNow(SceneObject so)
    {
        if (so.destroyed) return;
        so.destroyPending = true;
        if (so.ActiveInHierarchy) Deactivate(so);
        CallDestroyHooks(so);
        MarkDestroyed(so);
        so.Transform.DetachForDestroy();
        so.scene?.RemoveRoot(so);
        ClearScene(so);
    }

    static void CallDestroyHooks(SceneObject so)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Behaviours that never woke get no destroy hooks. The two guarded calls are separate,
            // so EngineDestroy runs even if OnDestroy throws.
            if (comps[i] is Behaviour b && b.awoken && !b.destroyed)
            {
                b.StopAllRoutines();
                if (b.Hooks.OnDestroy) Guard(b, "OnDestroy", static x => x.OnDestroy());
                Guard(b, "OnDestroy", static x => x.EngineDestroy());
            }
        }
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallDestroyHooks(children[i].Owner);
    }

    /// <summary>
    /// Runs only after the hooks of the whole subtree, so an OnDestroy can still reach components
    /// of its parent and children.
    /// </summary>
    static void MarkDestroyed(SceneObject so)
    {
        so.destroyed = true;
        // Indexed, not foreach: the read-only list views would box an enumerator per object destroyed.
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++) comps[i].destroyed = true;
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].Owner);
    }

    static void ClearScene(SceneObject so)
    {
        so.scene = null;
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) ClearScene(children[i].Owner);
    }

    public static void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        c.destroyPending = true;
        if (c is Behaviour b)
        {
            GoDormant(b);
            b.StopAllRoutines();
            if (b.awoken && b.Hooks.OnDestroy) Guard(b, "OnDestroy", static x => x.OnDestroy());
            if (b.awoken) Guard(b, "OnDestroy", static x => x.EngineDestroy());
        }
        c.destroyed = true;
        // The list entry goes but the component keeps its owner, so Report can still name the
        // object.
        c.Owner.RemoveComponentEntry(c);
    }

    // ---- physics messages ----

    public static void SendTriggerEnter(SceneObject so, Collider other) => Send(so, 0, other, null);
    public static void SendTriggerExit(SceneObject so, Collider other) => Send(so, 1, other, null);
    public static void SendCollisionEnter(SceneObject so, Collision collision) => Send(so, 2, null, collision);
    public static void SendCollisionExit(SceneObject so, Collision collision) => Send(so, 3, null, collision);

    /// <summary>
    /// The kind selects both the hook and its name in HookNames: 0 and 1 carry a collider, 2 and 3
    /// a collision, and the unused argument is null.
    /// </summary>
    static void Send(SceneObject so, int kind, Collider? other, Collision? collision)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // An earlier receiver may have destroyed the object.
            if (so.destroyed) return;
            if (comps[i] is not Behaviour b || !b.live) continue;
            // Guard passes only the behaviour, so using it here would need a lambda capturing the
            // argument, allocated per message.
            try
            {
                switch (kind)
                {
                    case 0: if (b.Hooks.TriggerEnter) b.OnTriggerEnter(other!); break;
                    case 1: if (b.Hooks.TriggerExit) b.OnTriggerExit(other!); break;
                    case 2: if (b.Hooks.CollisionEnter) b.OnCollisionEnter(collision!); break;
                    default: if (b.Hooks.CollisionExit) b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Report(b, HookNames[kind], ex);
            }
            Runtime.FrameProbe.Mark(HookNames[kind], b);
        }
    }

    /// <summary>
    /// Indexed by Send's kind; the order must match its switch.
    /// </summary>
    static readonly string[] HookNames = ["OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit"];

    // ---- guarded calls ----

    internal static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { Report(b, hook, ex); }
    }

    internal static void Report(Behaviour b, string hook, Exception ex)
    {
        // Looking up the name must not throw while an error is being reported, so an unattached
        // behaviour is logged as "?".
        var name = b.IsAlive || b.destroyed ? SafeName(b) : "?";
        Log.Error($"{b.GetType().Name}.{hook} on '{name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    static string SafeName(Component c)
    {
        try { return c.Owner.Name; } catch (InvalidOperationException) { return "?"; }
    }

    internal static void ReportRoutine(Routine r, Exception ex) => Report(r.Owner, "routine", ex);
}
