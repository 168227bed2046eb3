using System.Numerics;
using Engine.Core;
using Engine.Pooling;

namespace Game.Hud;

/// <summary>
/// The scene's floating labels: <see cref="TweenLabel"/>s taken from <see cref="pool"/> (whose template carries
/// one), shown at a world position with a text, and given back when their show ends. The newest pool wins:
/// one waking while another is registered destroys the older. The class-wide calls do nothing without one.
/// </summary>
public sealed class LabelPool : Behaviour
{
    public ObjectPool? pool;

    public static LabelPool? instance;

    // The template's own text, read from the first clone before anyone wrote over it.
    string? templateText;

    internal static void ResetClassState() => instance = null;

    static LabelPool? Live => instance != null && instance.IsAlive ? instance : null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
        pool ??= GetComponent<ObjectPool>();
    }

    // A waiting clone first wakes when it is first taken; taking and giving back each one now moves that wake
    // (and what it allocates) to the level's load, so a label shown in play allocates nothing.
    protected override void Start()
    {
        if (pool == null || !pool.IsAlive) return;
        var taken = new List<SceneObject>(pool.CountInactive);
        while (pool.CountInactive > 0 && pool.Spawn(Transform.Position, Quaternion.Identity, Transform) is { } so) taken.Add(so);
        foreach (var so in taken) pool.Release(so);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A label from the pool at <paramref name="position"/> saying <paramref name="showString"/>; null without a pool.</summary>
    public static TweenLabel? Show(Vector3 position, string showString)
    {
        // Taken active at once: the show begins at the end of this frame's updates, after these settings, so
        // the pause in between that GetLabel allows would only cost a second enable.
        var label = Live?.Take(position, activate: true);
        if (label == null) return null;
        label.SetPosition(position);
        label.SetText(showString);
        return label;
    }

    /// <summary>A label at this object's position with the pool template's own text.</summary>
    public void Show()
    {
        var label = SpawnLabel();
        if (label == null) return;
        label.Owner.SetActive(true);
        label.SetPosition(Transform.Position);
        label.SetText(templateText ?? "");
    }

    /// <summary>A label taken from the pool and not yet active, so it can be set up before it shows; null without a pool.</summary>
    public static TweenLabel? GetLabel() => Live?.SpawnLabel();

    /// <summary>A clone from the pool under this object, marked to come back when its show ends.</summary>
    public TweenLabel? SpawnLabel() => Take(Transform.Position, activate: false);

    TweenLabel? Take(Vector3 position, bool activate)
    {
        if (pool == null || !pool.IsAlive) return null;
        var so = pool.Spawn(position, Quaternion.Identity, Transform);
        if (so == null) return null;
        var label = so.GetComponent<TweenLabel>();
        if (label == null)
        {
            pool.Release(so);
            return null;
        }
        if (!activate) so.SetActive(false);
        templateText ??= label.text;
        label.SetDespawnOnComplete(true);
        return label;
    }

    /// <summary>Gives a label's object back to the pool at once.</summary>
    public static void Despawn(SceneObject labelGO)
    {
        var live = Live;
        if (live?.pool != null && live.pool.IsAlive && live.pool.Release(labelGO)) return;
        // A label outlived its pool: nobody will show it again.
        if (labelGO.IsAlive) labelGO.SetActive(false);
    }
}
