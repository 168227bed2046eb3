/*
 * Finds by reflection which of Behaviour's hooks a type overrides and keeps the answer for the
 * life of the process. Lifecycle reads these flags before it calls a hook or puts a behaviour on a
 * per-frame list, so a type without the override costs no call there.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public bool Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy;
    public bool TriggerEnter, TriggerExit, CollisionEnter, CollisionExit;

    public static HookSet For(Type type) => cache.GetOrAdd(type, Build);

    static HookSet Build(Type type) => new()
    {
        Awake = Overrides(type, nameof(Behaviour.Awake)),
        OnEnable = Overrides(type, nameof(Behaviour.OnEnable)),
        Start = Overrides(type, nameof(Behaviour.Start)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        Update = Overrides(type, nameof(Behaviour.Update)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        OnDisable = Overrides(type, nameof(Behaviour.OnDisable)),
        OnDestroy = Overrides(type, nameof(Behaviour.OnDestroy)),
        TriggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter)),
        TriggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit)),
        CollisionEnter = Overrides(type, nameof(Behaviour.OnCollisionEnter)),
        CollisionExit = Overrides(type, nameof(Behaviour.OnCollisionExit)),
    };

    static bool Overrides(Type type, string name)
    {
        // Climbs from the concrete type and stops short of Behaviour, so an override inherited
        // from a class in between counts too.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The name alone is not enough: an Update(int) overload, or a method hiding the
                // hook with "new", has a base definition declared outside Behaviour and is passed
                // over.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
