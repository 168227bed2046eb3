using Engine.Rendering;

namespace Engine.SceneData;

/// <summary>
/// What scene files can name for drawing: material files (<c>*.material.json</c>) and image files by content
/// path, and the generated primitives by name ("Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Cone",
/// "Torus"). Registered with <see cref="Assets"/> when it is first used.
/// </summary>
public static class RenderingAssets
{
    public static readonly string[] PrimitiveNames = { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Cone", "Torus" };

    internal static void Register()
    {
        Assets.RegisterLoader(LoadMaterial);
        Assets.RegisterLoader(LoadTexture);
        Assets.Register<Mesh>("Cube", Primitives.Cube);
        Assets.Register<Mesh>("Sphere", () => Primitives.Sphere());
        Assets.Register<Mesh>("Cylinder", () => Primitives.Cylinder());
        Assets.Register<Mesh>("Capsule", () => Primitives.Capsule());
        Assets.Register<Mesh>("Plane", () => Primitives.Plane());
        Assets.Register<Mesh>("Cone", () => Primitives.Cone());
        Assets.Register<Mesh>("Torus", () => Primitives.Torus());
    }

    static Material LoadMaterial(string fullPath) => MaterialFile.Load(fullPath, path => Assets.Load<Texture>(path));

    static Texture LoadTexture(string fullPath)
    {
        // The pixels are read by the back end; here the file only has to be an image it can read.
        using (var f = File.OpenRead(fullPath))
        {
            Span<byte> head = stackalloc byte[8];
            if (f.Read(head) < 8 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
                throw new FormatException("not a PNG image");
        }
        return new Texture(fullPath);
    }
}
