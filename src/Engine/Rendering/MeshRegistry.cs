namespace Engine.Rendering;

/// <summary>
/// Generated meshes by name, for scene files that name a mesh instead of a file. The primitives are
/// registered from the start ("Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Cone", "Torus"); a module
/// registers its own models the same way. Each mesh is made on first use and then shared.
/// </summary>
public static class MeshRegistry
{
    static readonly Dictionary<string, Func<Mesh>> factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Mesh> made = new(StringComparer.Ordinal);

    static MeshRegistry()
    {
        Register("Cube", Primitives.Cube);
        Register("Sphere", () => Primitives.Sphere());
        Register("Cylinder", () => Primitives.Cylinder());
        Register("Capsule", () => Primitives.Capsule());
        Register("Plane", () => Primitives.Plane());
        Register("Cone", () => Primitives.Cone());
        Register("Torus", () => Primitives.Torus());
    }

    public static void Register(string name, Func<Mesh> factory)
    {
        lock (factories)
        {
            factories[name] = factory;
            made.Remove(name);
        }
    }

    public static bool Contains(string name)
    {
        lock (factories) return factories.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (factories) return factories.Keys.ToArray(); }
    }

    public static bool TryGet(string name, out Mesh mesh)
    {
        lock (factories)
        {
            if (made.TryGetValue(name, out mesh!)) return true;
            if (!factories.TryGetValue(name, out var f)) return false;
            mesh = f();
            made[name] = mesh;
            return true;
        }
    }

    public static Mesh Get(string name) =>
        TryGet(name, out var m) ? m : throw new KeyNotFoundException($"No generated mesh is registered as '{name}'.");
}
