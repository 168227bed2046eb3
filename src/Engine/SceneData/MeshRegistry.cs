using Engine.Rendering;

namespace Engine.SceneData;

/// <summary>
/// Generated meshes by name (the primitives and models a module builds in code), as scene files name them.
/// A thin front for <see cref="Assets"/>: each mesh is made on first use and shared until the next reset.
/// </summary>
public static class MeshRegistry
{
    public static void Register(string name, Func<Mesh> factory) => Assets.Register(name, factory);

    public static bool TryGet(string name, out Mesh mesh)
    {
        var found = Assets.TryGet<Mesh>(name, out var m);
        mesh = m!;
        return found;
    }

    public static Mesh Get(string name) =>
        TryGet(name, out var m) ? m : throw new KeyNotFoundException($"No generated mesh is registered as '{name}'.");
}
