using System.Numerics;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A named object in a scene: tag, layer (0–31), active flag, a transform and a list of components.
/// Objects form a hierarchy through their transforms.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;
    internal bool awakeDone;     // components of this object had their chance to wake
    internal bool destroyed;
    internal bool destroyPending;
    internal bool heldInBatch;   // made inside an open activation batch: wakes when the batch ends
    internal Scene? scene;
    // The tween engine's list of this object's running tweens (a pool slot, -1 for none) and their count,
    // so cancelling by object touches only its own tweens.
    internal int tweenHead = -1;
    internal int tweenCount;
    static int nextId;

    /// <summary>Creates an object in the active scene (or in the scene being built).</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    public SceneObject(string name, Transform? parent)
    {
        Name = name;
        // Interlocked, so ids stay distinct even if objects are made on several threads; the first
        // is 1.
        Id = Interlocked.Increment(ref nextId);
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        // The transform bypasses AttachComponent and so Lifecycle, hence it is marked as woken by
        // hand.
        Transform.awoken = true;
        scene = SceneManager.SceneForNewObjects;
        scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
        // Comes last, when the object already has its transform, scene and parent; in an open
        // batch this holds it back from waking.
        Lifecycle.OnObjectCreated(this);
    }

    /// <summary>A process-unique number, for logs and maps.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => layer;
        set
        {
            // The cast turns negatives into large numbers (-1 becomes 4294967295), so one
            // comparison rejects both ends: 31 passes, 32 throws.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; }
    public Scene Scene => scene ?? throw new InvalidOperationException($"'{Name}' is destroyed.");
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            // Worked out on each call by climbing to the root, so the cost grows with depth; one
            // switched-off ancestor is enough for false.
            for (var t = Transform; t != null; t = t.Parent) if (!t.Owner.activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed => destroyed;
    public bool IsAlive => !destroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public static bool IsNullOrDestroyed(SceneObject? so) => so == null || so.destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Must be read before the flag changes. Under an inactive parent the result is false
        // before and after, so only the flag changes and no hook runs.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// The caller passes the state from before its change, as only the new state can still be
    /// computed here.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Rejected before an instance is made. The type also needs a public parameterless
        // constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{Name}'.");
        // The owner and the list entry must be in place before Lifecycle is told, as Awake may ask
        // for both. On an active object outside a batch, Awake and OnEnable run before
        // AddComponent returns, so values the caller sets afterwards are first seen by later hooks
        // such as Start.
        c.Attach(this);
        components.Add(c);
        Lifecycle.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, since the test is a type match; a component already marked
        // destroyed is passed over.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, so a caller reusing a list must empty it first.
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or below, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The full chain is checked once here; below, each child's own flag suffices because its
        // parents are known to be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(includeInactive);
    }

    // Index loops: the children are handed out as a read-only list, whose enumerator would box.
    T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            // Skips the child's whole subtree, not just the child.
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.FindInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // For an inactive object the list is left as it was.
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        // Own components come before those of the children, the same order as the single search.
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!includeInactive && !child.activeSelf) continue;
            child.CollectInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First match on this object or up its parent chain.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with the object itself and, unlike the downward searches, takes no account of
        // active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- scene membership ----

    internal int SceneIndex() => scene?.IndexOfRoot(this) ?? -1;
    /// <summary>
    /// Without a scene, as after destruction, this does nothing and SceneIndex gives -1.
    /// </summary>
    internal void SetSceneIndex(int index) => scene?.MoveRoot(this, index);

    internal void MoveToScene(Scene? target)
    {
        // Changes only the references of the subtree; the scenes' root lists are not touched here.
        scene = target;
        foreach (var child in Transform.Children) child.Owner.MoveToScene(target);
    }

    // ---- creation helpers ----

    public static SceneObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        so.Transform.Position = position;
        return so;
    }

    /// <summary>Marks for destruction at the end of the frame (children go with it).</summary>
    public static void Destroy(SceneObject? so)
    {
        if (so == null || so.destroyed) return;
        // Until Lifecycle.FlushDestroys runs, the object stays alive and keeps receiving hooks.
        Lifecycle.QueueDestroy(so);
    }

    /// <summary>Marks a component for removal at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        // The hierarchy, activity and search code all go through the transform, so it can only go
        // with its object.
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its object.");
        Lifecycle.QueueDestroy(c);
    }

    /// <summary>Destroys at once, for tools and tests.</summary>
    public static void DestroyImmediate(SceneObject? so)
    {
        if (so == null || so.destroyed) return;
        // The hooks run before this returns. If the object was also queued, the flush finds it
        // destroyed and skips it.
        Lifecycle.DestroyNow(so);
    }

    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its object.");
        Lifecycle.DestroyNow(c);
    }

    /// <summary>Keeps the object (moved to the root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject so)
    {
        // A child is cut from its parent first, so the parent stays behind in its own scene.
        if (so.Transform.Parent != null) so.Transform.SetParent(null, true);
        SceneManager.MoveToPersistent(so);
    }

    public static SceneObject? Find(string name) => SceneManager.FindObject(name);
    public static SceneObject? FindWithTag(string tag) => SceneManager.FindObjectWithTag(tag);

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}
