/*
 * Clones live subtrees and templates by way of a Blueprint that Instantiator builds. For a live
 * object, Collect lists the subtree with the root first, Capture numbers the objects and
 * components in a Map and then turns each settable member into a ValuePlan, and Build makes the
 * copies. A template skips the capture and uses its compiled blueprint. The component overload
 * also has to find the copy's matching component, which works only while IndexInCapture and
 * Capture count components by the same rules.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// Clones at run time: templates, and copies of live object subtrees. A live subtree is captured into the same
/// data model the files load into, then built in one activation batch, so the clones wake and start like any
/// object once all of them are whole. References that point inside the copied subtree point to the copies;
/// references outside it stay. Lists and nested records are copied; assets are shared; run-time listeners of
/// scene events and members scene files cannot set are not copied (the clone keeps what its constructor made).
/// </summary>
public static class SceneCloner
{
    /// <summary>
    /// Bounds the recursion through nested records, so records that refer back to each other cannot
    /// recurse forever.
    /// </summary>
    const int MaxRecordDepth = 16;

    /// <summary>
    /// Copies <paramref name="original"/> and its subtree under <paramref name="parent"/> (the local pose is kept),
    /// then, when given, puts the copy at the world <paramref name="position"/> and <paramref name="rotation"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"'{original.Name}' is destroyed and cannot be cloned.", nameof(original));
        // The captured root is always object 0, which is why element 0 of the built array is the
        // clone to place and return.
        var bp = Capture(original);
        return Place(Instantiator.Build(bp, parent)[0], position, rotation);
    }

    /// <summary>Clones the component's object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var so = original.Owner;
        var objects = new List<SceneObject>();
        Collect(so, objects);
        var bp = Capture(so, objects);
        var made = Instantiator.Build(bp, parent);
        Place(made[0], position, rotation);
        // The index is recounted from the original because destroyed components are left out of
        // the copy. With Transform, A, a destroyed B and C, the component C sits at index 3 in the
        // original but at 2 in the clone.
        var index = IndexInCapture(so, original);
        return (T)made[0].Components[index];
    }

    public static SceneObject Instantiate(SceneTemplate template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneFiles.EnsureCompiled(template);
        // A template with no blueprint after compiling cannot be built, so its collected problems
        // go out in the exception.
        var bp = template.Blueprint ?? throw new SceneLoadException(template.Problems);
        return Place(Instantiator.Build(bp, parent)[0], position, rotation);
    }

    static SceneObject Place(SceneObject root, Vector3? position, Quaternion? rotation)
    {
        // These are world values, set once the parent link exists; whichever one is null leaves
        // that part of the captured local pose alone.
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        return root;
    }

    static int IndexInCapture(SceneObject so, Component c)
    {
        // The Transform holds slot 0 on every object, so other components count from 1.
        if (c is Transform) return 0;
        var k = 1;
        foreach (var x in so.Components)
        {
            if (x is Transform || x.IsDestroyed) continue;
            if (x == c) return k;
            k++;
        }
        throw new ArgumentException($"{c.GetType().Name} is destroyed and cannot be cloned.");
    }

    internal static Blueprint Capture(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        return Capture(root, objects);
    }

    static void Collect(SceneObject so, List<SceneObject> into)
    {
        // A destroyed object is left out with everything below it, so each collected object other
        // than the root has its parent earlier in the list.
        if (so.IsDestroyed) return;
        into.Add(so);
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Owner, into);
    }

    sealed class Map
    {
        /// <summary>
        /// Keys match by identity, whatever equality the objects themselves define.
        /// </summary>
        public readonly Dictionary<SceneObject, int> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, (int Object, int Index)> Components = new(ReferenceEqualityComparer.Instance);
    }

    static Blueprint Capture(SceneObject root, List<SceneObject> objects)
    {
        var map = new Map();
        var plans = new ObjectPlan[objects.Count];
        // All objects and components are numbered before any value is captured, because a field on
        // the first object may refer to the last one.
        for (var i = 0; i < objects.Count; i++)
        {
            var so = objects[i];
            map.Objects[so] = i;
            var k = 1;
            var comps = so.Components;
            for (var j = 1; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed) continue;
                // The counter advances only for components that are kept, matching the order in
                // which plans are added below and the k + 1 lookup in Instantiator.Build.
                map.Components[c] = (i, k++);
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var so = objects[i];
            var t = so.Transform;
            // The root gets parent -1 even when it has a live parent, so Build attaches it to the
            // caller's parent instead. Parents precede children here, so CreationOrder is simply
            // 0, 1, 2 and so on.
            var plan = new ObjectPlan
            {
                Id = so.Name,
                Name = so.Name,
                Tag = so.Tag,
                Layer = so.Layer,
                Active = so.ActiveSelf,
                Parent = i == 0 ? -1 : map.Objects[t.Parent!.Owner],
                Position = t.LocalPosition,
                Rotation = t.LocalRotation,
                Scale = t.LocalScale,
            };
            var comps = so.Components;
            for (var j = 1; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed) continue;
                var type = c.GetType();
                var cp = new ComponentPlan(type, type.Name) { Enabled = c is not Behaviour b || b.Enabled };
                var shape = TypeShape.Of(type);
                foreach (var m in shape.Members)
                {
                    if (m.Shape.Kind == ValueKind.Unsupported) continue;
                    // The base is 0 because captured references already count from this
                    // blueprint's first object.
                    cp.Fields.Add(new FieldPlan(m, CaptureValue(m.Get(c), m.Shape, map, 0), 0));
                }
                plan.Components.Add(cp);
            }
            plans[i] = plan;
        }
        return new Blueprint(root.Name, plans);
    }

    static ValuePlan CaptureValue(object? value, TypeShape shape, Map map, int depth)
    {
        if (value == null) return ConstantPlan.Null;
        switch (shape.Kind)
        {
            case ValueKind.ObjectRef:
                // An object in the subtree becomes an index that Build resolves to its copy; one
                // outside is kept as the live reference itself.
                return map.Objects.TryGetValue((SceneObject)value, out var oi) ? new ObjectRefPlan(oi) : new ConstantPlan(value);
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return CaptureComponent((Component)value, map);
            case ValueKind.Nullable:
                return new ConstantPlan(value);
            case ValueKind.List:
            case ValueKind.Array:
                {
                    var source = (IList)value;
                    var items = new ValuePlan[source.Count];
                    var element = shape.Element;
                    // Items pass through the same capture, so a list may mix references to copies
                    // with references outside. Depth is unchanged, since only records add to it.
                    for (var i = 0; i < items.Length; i++) items[i] = CaptureValue(source[i], element, map, depth);
                    return new ListPlan(shape, items);
                }
            case ValueKind.Event:
                {
                    var e = (SceneEvent)value;
                    var bindings = new (ValuePlan, string)[e.bindings.Count];
                    for (var i = 0; i < bindings.Length; i++)
                    {
                        var b = e.bindings[i];
                        // The target is redirected like any component reference, so a button wired
                        // to a door inside the subtree gets the copied door.
                        bindings[i] = (b.target == null ? ConstantPlan.Null : CaptureComponent(b.target, map), b.method);
                    }
                    return new EventPlan(bindings);
                }
            case ValueKind.Record:
                {
                    // Records at depths 0 to 15 are captured; one nested deeper becomes null.
                    if (depth >= MaxRecordDepth) return ConstantPlan.Null;
                    var fields = new List<FieldPlan>(shape.Members.Length);
                    foreach (var m in shape.Members)
                    {
                        if (m.Shape.Kind == ValueKind.Unsupported) continue;
                        fields.Add(new FieldPlan(m, CaptureValue(m.Get(value), m.Shape, map, depth + 1), 0));
                    }
                    return new RecordPlan(shape, fields.ToArray());
                }
            default:
                return new ConstantPlan(value);
        }
    }

    static ValuePlan CaptureComponent(Component c, Map map)
    {
        // Transforms are missing from the component map, whose loop starts at 1, so they are found
        // through their owner and given index 0.
        if (c is Transform t)
            return c.IsAlive && map.Objects.TryGetValue(t.Owner, out var ti) ? new ComponentRefPlan(ti, 0) : new ConstantPlan(c);
        // A component that is outside the subtree, or was destroyed before the capture, is not in
        // the map and stays the same reference.
        return map.Components.TryGetValue(c, out var at) ? new ComponentRefPlan(at.Object, at.Index) : new ConstantPlan(c);
    }
}
