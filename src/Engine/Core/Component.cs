namespace Engine.Core;

/// <summary>
/// A part of one scene object. Plain components hold data and have no lifecycle hooks; see <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    internal bool awoken;
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public SceneObject SceneObject => Owner;
    public Transform Transform => Owner.Transform;

    public string Name { get => Owner.Name; set => Owner.Name = value; }
    public string Tag { get => Owner.Tag; set => Owner.Tag = value; }
    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    /// <summary>False once destroyed (or never attached). Holders of references ask this instead of comparing to null.</summary>
    public bool IsAlive => !destroyed && owner != null && !owner.IsDestroyed;
    public bool IsDestroyed => !IsAlive;

    internal void Attach(SceneObject so) => owner = so;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>True when a null or destroyed reference is given.</summary>
    public static bool IsNullOrDestroyed(Component? c) => c == null || !c.IsAlive;

}
