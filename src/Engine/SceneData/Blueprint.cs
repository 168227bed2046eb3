using System.Numerics;

namespace Engine.SceneData;

/// <summary>
/// A scene, template or captured subtree ready to be built: objects in creation order with parents by index,
/// components by type, and field values as plans that produce a value per instance (references resolve to
/// the objects being built).
/// </summary>
internal sealed class Blueprint
{
    public Blueprint(string file, ObjectPlan[] objects)
    {
        File = file;
        Objects = objects;
    }

    public string File { get; }
    public ObjectPlan[] Objects { get; }

    /// <summary>Indices with every parent before its children, siblings in file order.</summary>
    public int[] CreationOrder => order ??= MakeOrder(Objects);

    int[]? order;

    static int[] MakeOrder(ObjectPlan[] objects)
    {
        var order = new int[objects.Length];
        var inOrder = true;
        for (var i = 0; i < objects.Length && inOrder; i++) inOrder = objects[i].Parent < i;
        if (inOrder)
        {
            // Every parent already comes first; siblings are then added in file order too.
            for (var i = 0; i < order.Length; i++) order[i] = i;
            return order;
        }
        var children = new List<int>?[objects.Length];
        var roots = new List<int>();
        for (var i = 0; i < objects.Length; i++)
        {
            var p = objects[i].Parent;
            if (p < 0) roots.Add(i);
            else (children[p] ??= new List<int>()).Add(i);
        }
        var n = 0;
        var stack = new Stack<int>();
        for (var r = roots.Count - 1; r >= 0; r--) stack.Push(roots[r]);
        while (stack.Count > 0)
        {
            var i = stack.Pop();
            order[n++] = i;
            if (children[i] is { } kids) for (var k = kids.Count - 1; k >= 0; k--) stack.Push(kids[k]);
        }
        return order;
    }
}

internal sealed class ObjectPlan
{
    public string Id = "";
    public string Name = "Object";
    public string Tag = Core.SceneObject.Untagged;
    public int Layer;
    public bool Active = true;
    public int Parent = -1;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public List<ComponentPlan> Components = new();

    /// <summary>The file's "parent" while compiling (linked once every object is known), or how a value that is not an id read.</summary>
    public string? PendingParent, BadParent;

    /// <summary>A copy placed <paramref name="offset"/> objects further into a larger blueprint.</summary>
    public ObjectPlan Shifted(int offset, string id)
    {
        var copy = (ObjectPlan)MemberwiseClone();
        copy.Id = id;
        copy.Parent = Parent >= 0 ? Parent + offset : -1;
        copy.Components = new List<ComponentPlan>(Components.Count);
        foreach (var c in Components) copy.Components.Add(c.Shifted(offset));
        return copy;
    }
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type? type, string typeName)
    {
        Type = type;
        TypeName = typeName;
    }

    /// <summary>Null when the file names an unknown type (kept so references to it are not reported twice).</summary>
    public Type? Type { get; }
    public string TypeName { get; }
    public bool Enabled = true;
    public List<FieldPlan> Fields = new();

    public ComponentPlan Shifted(int offset)
    {
        var copy = new ComponentPlan(Type, TypeName) { Enabled = Enabled, Fields = new List<FieldPlan>(Fields.Count) };
        foreach (var f in Fields) copy.Fields.Add(new FieldPlan(f.Member, f.Value, f.Base + offset));
        return copy;
    }

    /// <summary>Sets a field, replacing an earlier value for the same member (overrides).</summary>
    public void Put(FieldPlan field) => Put(Fields, field);

    /// <summary>Sets a field in a list of them, replacing an earlier value for the same member.</summary>
    public static void Put(List<FieldPlan> fields, FieldPlan field)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Member != field.Member) continue;
            fields[i] = field;
            return;
        }
        fields.Add(field);
    }
}

/// <summary>A member and its value; references in the value count objects from <see cref="Base"/>.</summary>
internal readonly record struct FieldPlan(MemberSlot Member, ValuePlan Value, int Base);
