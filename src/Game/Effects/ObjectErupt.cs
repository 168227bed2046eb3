using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Tweening;
using Game.Components;
using Game.Core;
using Game.Gameplay;

namespace Game.Effects;

/// <summary>
/// Spawns objects from <see cref="objectPool"/> at its own position and sends them to <see cref="target"/>:
/// <see cref="Spread"/> all at once on curved flights (each after its own random delay), <see cref="Erupt"/> one at
/// once and then one every gap seconds, gliding straight in (<see cref="Tracing.To"/>). Every spawned object waits under one group object,
/// "ObjectSpawnGroup", made on first use; destroying the component takes every spawned object back to the pool
/// and the group with them. A call it cannot act on (no pool, no target, a count below one, a negative gap)
/// is skipped with one warning.
/// </summary>
public sealed class ObjectErupt : Behaviour
{
    public const string SpawnGroupName = "ObjectSpawnGroup";

    public ObjectPool? objectPool;
    public Transform? target;
    public float spreadRadius = 4f;
    public float moveTime = 0.5f;
    public AudioNode? audioCom;
    public SceneObject? spawnGroup;
    public TweenID eruptTween;

    Action? spawnStep, playSpawnSfx;
    Action<object?>? release;

    /// <summary>One object from the pool at <paramref name="pos"/>, unturned, under the spawn group; its position constraint off.</summary>
    public SceneObject? NewObject(Vector3 pos)
    {
        if (objectPool == null || !objectPool.IsAlive)
        {
            Log.Warning($"ObjectErupt on '{Name}': objectPool is not set; nothing is spawned.");
            return null;
        }
        var so = objectPool.Spawn(pos, Quaternion.Identity, GetParentGroup());
        if (so == null) return null;
        var pc = so.GetComponent<PositionConstraint>();
        if (pc != null) pc.Enabled = false;
        return so;
    }

    public Transform GetParentGroup()
    {
        if (spawnGroup == null || !spawnGroup.IsAlive) spawnGroup = new SceneObject(SpawnGroupName);
        return spawnGroup.Transform;
    }

    /// <summary><paramref name="count"/> objects on curved flights to the target, each starting within <paramref name="delay"/> seconds.</summary>
    public void Spread(int count, float delay)
    {
        if (!Ready("Spread", count)) return;
        if (!(delay >= 0f)) delay = 0f;
        playSpawnSfx ??= PlaySpawnSFX;
        for (var i = 0; i < count; i++)
        {
            var so = NewObject(Transform.Position);
            if (so == null) return;
            var flight = CurvyTracing.Init(so, target);
            flight.objectPool = objectPool;
            flight.spreadRadius = spreadRadius;
            flight.totalTime = moveTime;
            flight.initDelay = Rng.Value * delay;
            flight.callback = playSpawnSfx;
            flight.Play();
        }
    }

    /// <summary><paramref name="count"/> objects in all: one now, then one every <paramref name="gap"/> seconds.</summary>
    public void Erupt(int count, float gap)
    {
        eruptTween.Cancel();
        if (!Ready("Erupt", count)) return;
        if (!(gap >= 0f) || !float.IsFinite(gap))
        {
            Log.Warning($"ObjectErupt on '{Name}': Erupt with a gap of {gap} s; nothing is spawned.");
            return;
        }
        spawnStep ??= SpawnStep;
        SpawnStep();
        // A repeat count of 0 on a repeating timer would run forever: one spawn needs no timer.
        if (count > 1) this.After(gap, spawnStep).SetRepeat(count - 1).setTweenId(ref eruptTween);
    }

    public void PlaySpawnSFX()
    {
        if (audioCom != null && audioCom.IsAlive) audioCom.Play();
    }

    /// <summary>Stops the spawning, takes every spawned object back and destroys the group.</summary>
    public void RemoveSpawnGroup()
    {
        eruptTween.Cancel();
        if (spawnGroup == null || !spawnGroup.IsAlive) return;
        var group = spawnGroup.Transform;
        if (objectPool != null && objectPool.IsAlive)
            for (var i = group.ChildCount - 1; i >= 0; i--)
            {
                var child = group.GetChild(i).Owner;
                if (objectPool.Owns(child)) objectPool.Release(child);
            }
        SceneObject.Destroy(spawnGroup);
        spawnGroup = null;
    }

    protected override void OnDestroy() => RemoveSpawnGroup();

    bool Ready(string call, int count)
    {
        string? problem = objectPool == null || !objectPool.IsAlive ? "objectPool is not set"
            : target == null || !target.IsAlive ? "target is not set"
            : count < 1 ? $"{call} asked for {count} objects" : null;
        if (problem == null) return true;
        Log.Warning($"ObjectErupt on '{Name}': {problem}; nothing is spawned.");
        return false;
    }

    void SpawnStep()
    {
        if (target == null || !target.IsAlive) return;
        PlaySpawnSFX();
        var so = NewObject(Transform.Position);
        if (so == null) return;
        Tracing.To(so.Transform, target).SetTime(moveTime).SetEase(TweenEase.InCubic);
        release ??= ReleaseSpawned;
        this.After(moveTime, release, so);
    }

    void ReleaseSpawned(object? o)
    {
        if (o is SceneObject so && so.IsAlive && objectPool != null && objectPool.IsAlive && objectPool.Owns(so)) objectPool.Release(so);
    }
}
