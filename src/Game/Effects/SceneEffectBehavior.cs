using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Shapes;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// The base of one-shot scene effects (a ring blip, a focus ring): each plays before its first frame and can be
/// played again, or cloned at a point with <see cref="PlayClone"/>. A clone destroys itself when its play ends.
/// With <see cref="poolSize"/> above 0 the clones are made at load and "destroying" one parks it again, so a
/// clone in play allocates nothing.
/// </summary>
public abstract class SceneEffectBehavior : Behaviour
{
    public bool destroyOnComplete;
    /// <summary>A set-up preview position (0 to 1) the effect shows with its preview operation.</summary>
    public float preview = 0.5f;
    /// <summary>Clones made ahead for <see cref="PlayClone"/>; 0 clones and destroys one per play.</summary>
    public int poolSize;

    /// <summary>The first effect that woke and still exists.</summary>
    public static SceneEffectBehavior? firstClone;

    internal static void ResetClassState() => firstClone = null;

    Disc? ownDisc;
    bool warnedNoDisc;

    /// <summary>The disc on the object, for the effects drawn with one.</summary>
    public Disc? disc => ownDisc != null && ownDisc.IsAlive ? ownDisc : ownDisc = GetComponent<Disc>();

    /// <summary>The disc, or null with one warning naming the object when it has none.</summary>
    protected Disc? DiscOrWarn()
    {
        var d = disc;
        if (d == null && !warnedNoDisc)
        {
            warnedNoDisc = true;
            Log.Warning($"{GetType().Name} on '{Name}': no Disc on the object; nothing is drawn.");
        }
        return d;
    }

    List<SceneEffectBehavior>? pool;
    SceneEffectBehavior? poolOwner;
    static readonly Action<object?> park = static o => ((SceneEffectBehavior)o!).Park();

    protected override void Awake()
    {
        if (firstClone == null || !firstClone.IsAlive) firstClone = this;
    }

    protected override void Start()
    {
        if (poolSize > 0 && poolOwner == null && pool == null && EngineLoop.IsPlaying) FillPool();
        Play();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(firstClone, this)) firstClone = null;
    }

    public virtual void Play() { }
    public virtual void Hide() { }

    /// <summary>Plays a copy of this effect at <paramref name="playPos"/> (this object's rotation); the copy goes when it ends.</summary>
    public void PlayClone(Vector3 playPos)
    {
        var clone = TakeParked();
        if (clone == null)
        {
            var so = SceneCloner.Instantiate(Owner, Transform.Parent, playPos, Transform.Rotation);
            clone = so.GetComponent(GetType()) as SceneEffectBehavior;
            if (clone == null) return;
        }
        else
        {
            clone.Transform.SetPositionAndRotation(playPos, Transform.Rotation);
            clone.Owner.SetActive(true);
        }
        clone.destroyOnComplete = true;
        clone.Play();
    }

    /// <summary>Ends a finished clone: parked for the next <see cref="PlayClone"/> when it came from a pool, else destroyed.</summary>
    protected void DestroyAfter(float seconds) => Owner.After(seconds, park, this);

    void Park()
    {
        if (poolOwner == null) SceneObject.Destroy(Owner);
        else Owner.SetActive(false);
    }

    void FillPool()
    {
        pool = new List<SceneEffectBehavior>(poolSize);
        for (var i = 0; i < poolSize; i++)
        {
            var so = SceneCloner.Instantiate(Owner, Transform.Parent, Transform.Position, Transform.Rotation);
            var e = so.GetComponent(GetType()) as SceneEffectBehavior;
            if (e == null) break;
            e.poolOwner = this;
            e.poolSize = 0;
            so.SetActive(false);
            pool.Add(e);
        }
    }

    SceneEffectBehavior? TakeParked()
    {
        if (pool == null) return null;
        foreach (var e in pool)
            if (e.IsAlive && !e.Owner.ActiveSelf) return e;
        return null;
    }
}
