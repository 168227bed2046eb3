using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneData;

namespace Engine.Pooling;

/// <summary>
/// Keeps clones of one template (or of one live object) for reuse, so a busy moment spawns without cloning.
/// Clones wait under the pool's own object in an inactive store, where they are not awake, updated, drawn or
/// simulated; a clone made by <see cref="Prewarm"/> first wakes when it is first spawned.
///
/// <see cref="Spawn(Vector3, Quaternion, Transform?)"/> takes a waiting clone (or makes one), puts it under the
/// given parent (the scene root by default) at the given world pose with its root's local scale as made, and
/// activates it: OnEnable runs again, Awake and Start only the first time.
///
/// <see cref="Release"/> takes a clone back at once, not at the end of the frame. A taken-back object loses its
/// place in the hierarchy (it moves into the store), its running tweens and timed routines (cancelled, with no
/// completion), and the velocities of its rigid bodies. It keeps everything else as it was left: its children
/// and their poses, its components and their field values, materials, scale of children, enabled flags. Put back
/// what a fresh clone would have in <see cref="IPoolable.OnSpawn"/>. A clone destroyed by its user is forgotten.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    /// <summary>What the pool clones; used when set, else <see cref="original"/>.</summary>
    public SceneTemplate? template;
    /// <summary>A live object to clone when there is no template.</summary>
    public SceneObject? original;
    /// <summary>Clones made when the pool wakes.</summary>
    public int prewarmCount;

    readonly Stack<SceneObject> waiting = new();
    readonly HashSet<SceneObject> made = new();
    readonly Dictionary<SceneObject, Vector3> madeScale = new();
    readonly List<IPoolable> hooks = new();
    SceneObject? store;

    static int clonesMade, spawns;

    /// <summary>Clones made by every pool since the last engine reset (a busy frame should not raise it).</summary>
    public static int ClonesMade => clonesMade;

    /// <summary>Spawns by every pool since the last engine reset.</summary>
    public static int Spawns => spawns;

    /// <summary>Clones waiting in the store.</summary>
    [JsonIgnore] public int CountInactive { get { Prune(); return waiting.Count; } }

    /// <summary>Live clones of this pool, out or waiting.</summary>
    [JsonIgnore] public int CountAll { get { Prune(); return made.Count; } }

    /// <summary>Spawned and not yet taken back.</summary>
    [JsonIgnore] public int CountActive => CountAll - CountInactive;

    /// <summary>True when the pool has something to clone.</summary>
    [JsonIgnore] public bool HasSource => template != null || (original != null && original.IsAlive);

    protected internal override void Awake()
    {
        if (prewarmCount > 0) Prewarm(prewarmCount);
    }

    /// <summary>Makes clones until at least <paramref name="count"/> wait in the store.</summary>
    public void Prewarm(int count)
    {
        if (!HasSource) { Log.Warning($"Pool '{Name}' has nothing to clone."); return; }
        Prune();
        while (waiting.Count < count) waiting.Push(Make());
    }

    public SceneObject? Spawn() => Spawn(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject? Spawn(Vector3 position) => Spawn(position, Quaternion.Identity, null);

    /// <summary>A clone placed and active, or null (logged) when the pool has nothing to clone.</summary>
    public SceneObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject? so = null;
        while (waiting.Count > 0 && so == null)
        {
            var next = waiting.Pop();
            if (next.IsAlive) so = next;
            else Forget(next);
        }
        if (so == null)
        {
            if (!HasSource) { Log.Warning($"Pool '{Name}' has nothing to clone."); return null; }
            so = Make();
        }
        // Inactive while it moves out of the store, so it wakes and enables only once placed.
        so.SetActive(false);
        var t = so.Transform;
        t.SetParent(parent != null && parent.IsAlive ? parent : null, keepWorldPose: false);
        t.LocalScale = madeScale[so];
        t.SetPositionAndRotation(position, rotation);
        so.SetActive(true);
        spawns++;
        CallHooks(so, spawned: true);
        return so;
    }

    /// <summary>
    /// Takes <paramref name="so"/> back at once. False (and nothing done) for an object this pool did not make,
    /// one already waiting, or one destroyed.
    /// </summary>
    public bool Release(SceneObject? so)
    {
        if (so == null || !so.IsAlive) return false;
        if (!made.Contains(so)) { Log.Warning($"Pool '{Name}' was given '{so.Name}', which it did not make; left as it is."); return false; }
        if (so.Transform.Parent == store?.Transform) return false;
        CancelTweens(so.Transform);
        so.Transform.SetParent(Store().Transform, keepWorldPose: false);
        StillAndGather(so);
        waiting.Push(so);
        RunHooks(so, spawned: false);
        return true;
    }

    // One walk of the clone for both: its bodies are stilled and its hooks gathered for RunHooks.
    void StillAndGather(SceneObject so)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Rigidbody body)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            if (c is IPoolable hook) hooks.Add(hook);
        }
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) StillAndGather(t.GetChild(i).Owner);
    }

    /// <summary>True when <paramref name="so"/> is a clone of this pool waiting in its store.</summary>
    public bool IsWaiting(SceneObject so) => so.IsAlive && made.Contains(so) && so.Transform.Parent == store?.Transform;

    /// <summary>True when this pool made <paramref name="so"/>.</summary>
    public bool Owns(SceneObject so) => made.Contains(so);

    SceneObject Make()
    {
        var parent = Store().Transform;
        var so = template != null ? SceneCloner.Instantiate(template, parent) : SceneCloner.Instantiate(original!, parent);
        so.SetActive(true);   // active itself, asleep in the inactive store
        made.Add(so);
        madeScale[so] = so.Transform.LocalScale;
        clonesMade++;
        return so;
    }

    SceneObject Store()
    {
        if (store != null && store.IsAlive) return store;
        store = new SceneObject(Name + " (store)", Transform);
        store.SetActive(false);
        return store;
    }

    void CallHooks(SceneObject so, bool spawned)
    {
        so.GetComponentsInChildren(hooks, includeInactive: true);
        RunHooks(so, spawned);
    }

    void RunHooks(SceneObject so, bool spawned)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try
            {
                if (spawned) hooks[i].OnSpawn();
                else hooks[i].OnRelease();
            }
            catch (Exception ex) { Log.Error($"{hooks[i].GetType().Name} on '{so.Name}' threw while {(spawned ? "spawned" : "taken back")}: {ex}"); }
        }
        hooks.Clear();
    }

    static void CancelTweens(Transform t)
    {
        Engine.Tweening.TweenEngine.Cancel(t.Owner);
        for (var i = 0; i < t.ChildCount; i++) CancelTweens(t.GetChild(i));
    }

    void Prune()
    {
        if (made.Count == 0) return;
        var dead = false;
        foreach (var so in made) if (!so.IsAlive) { dead = true; break; }
        if (!dead) return;
        made.RemoveWhere(static so => !so.IsAlive);
        foreach (var key in madeScale.Keys.ToArray()) if (!key.IsAlive) madeScale.Remove(key);
        var keep = waiting.Where(static so => so.IsAlive).Reverse().ToArray();
        waiting.Clear();
        foreach (var so in keep) waiting.Push(so);
    }

    void Forget(SceneObject so)
    {
        made.Remove(so);
        madeScale.Remove(so);
    }

    /// <summary>Zeroes the counters (engine reset); pools themselves are scene objects and go with their scene.</summary>
    public static void ResetCounters()
    {
        clonesMade = 0;
        spawns = 0;
    }
}
