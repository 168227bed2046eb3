/*
 * Builds field values for scene instances from a tree of plans that can be run again for each one.
 * Leaf plans return a stored constant or look up an object, transform or component at the base
 * plus a stored index; list, record and event plans run their children and gather the results in a
 * new container. The objects and components referred to must be in place before Produce runs.
 */
using System.Collections;
using Engine.Core;
using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>Produces one field value for one instance; references index the objects being built, from a base.</summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(SceneObject[] objects, int b);
}

/// <summary>A value every instance shares: immutable values, assets, and references outside a cloned subtree.</summary>
internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);
    readonly object? value;
    public ConstantPlan(object? value) { this.value = value; }
    public object? Value => value;
    public override object? Produce(SceneObject[] objects, int b) => value;
}

internal sealed class ObjectRefPlan : ValuePlan
{
    readonly int index;
    public ObjectRefPlan(int index) { this.index = index; }
    public override object? Produce(SceneObject[] objects, int b) => objects[b + index];
}

internal sealed class TransformRefPlan : ValuePlan
{
    readonly int index;
    public TransformRefPlan(int index) { this.index = index; }
    public override object? Produce(SceneObject[] objects, int b) => objects[b + index].Transform;
}

/// <summary>The component at <c>component</c> in the object's list (0 is the transform).</summary>
internal sealed class ComponentRefPlan : ValuePlan
{
    readonly int index, component;
    public ComponentRefPlan(int index, int component) { this.index = index; this.component = component; }

    /// <summary>
    /// The index is a position in the component list, so the list must already be filled in the
    /// order the plan was made for.
    /// </summary>
    public override object? Produce(SceneObject[] objects, int b) => objects[b + index].Components[component];
}

internal sealed class ListPlan : ValuePlan
{
    readonly TypeShape shape;
    readonly ValuePlan[] items;
    public ListPlan(TypeShape shape, ValuePlan[] items) { this.shape = shape; this.items = items; }
    public int Count => items.Length;
    public ValuePlan[] Items => items;

    public override object? Produce(SceneObject[] objects, int b)
    {
        if (shape.Kind == ValueKind.Array)
        {
            var array = Array.CreateInstance(shape.ElementType!, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(objects, b), i);
            return array;
        }
        // The length is only the initial capacity, so the list starts empty and is filled by Add,
        // which throws if an item is not of the element type.
        var list = (IList)Activator.CreateInstance(shape.Type, items.Length)!;
        for (var i = 0; i < items.Length; i++) list.Add(items[i].Produce(objects, b));
        return list;
    }
}

internal sealed class RecordPlan : ValuePlan
{
    readonly TypeShape shape;
    readonly FieldPlan[] fields;
    public RecordPlan(TypeShape shape, FieldPlan[] fields) { this.shape = shape; this.fields = fields; }
    public FieldPlan[] Fields => fields;

    public override object? Produce(SceneObject[] objects, int b)
    {
        var o = shape.Create();
        // Bases add up through nested records: with b = 10, f.Base = 2 and a reference index of 3,
        // the field gets objects[15]. A struct record stays boxed in o so that each Set changes
        // the same copy; members without a plan keep their initial values.
        foreach (var f in fields) f.Member.Set(o, f.Value.Produce(objects, b + f.Base));
        return o;
    }
}

internal sealed class EventPlan : ValuePlan
{
    readonly (ValuePlan Target, string Method)[] bindings;
    public EventPlan((ValuePlan, string)[] bindings) { this.bindings = bindings; }

    public override object? Produce(SceneObject[] objects, int b)
    {
        var e = new SceneEvent();
        // A target that is null or not a component still gives a binding, with a null target.
        foreach (var (target, method) in bindings)
            e.bindings.Add(new SceneEvent.Binding { target = target.Produce(objects, b) as Component, method = method });
        return e;
    }
}
