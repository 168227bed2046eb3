using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Loads engine textures to the GPU on first use (files or pixels made in code) and keeps them while the engine
/// texture lives: textures the game dropped (a scene's, a remade shape image's) are freed.
/// </summary>
internal static unsafe class GpuTextures
{
    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    // Held weakly, as for meshes: the GPU copy lives as long as the engine texture.
    static readonly List<(WeakReference<Texture> Texture, Texture2D Gpu)> loaded = new();

    public static int LoadedCount => loaded.Count;

    /// <summary>The GL id of the texture, loading it first; a missing or unreadable file is a <see cref="BackendException"/>.</summary>
    public static uint Id(Texture texture)
    {
        if (texture.GpuData is Entry e)
        {
            if (e.Version != texture.Version && texture.Pixels != null)
            {
                fixed (Color32* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
                e.Version = texture.Version;
            }
            return e.Texture.Id;
        }
        var t = texture.Pixels != null ? FromPixels(texture) : FromFile(texture);
        Raylib_cs.Raylib.SetTextureFilter(t, texture.Filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.GpuData = new Entry { Texture = t, Version = texture.Version };
        loaded.Add((new WeakReference<Texture>(texture), t));
        return t.Id;
    }

    static Texture2D FromPixels(Texture texture)
    {
        fixed (Color32* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (t.Id == 0) throw new BackendException($"cannot make texture '{texture.Name}' on the GPU");
            return t;
        }
    }

    static Texture2D FromFile(Texture texture)
    {
        var path = ContentFiles.Resolve(texture.Path!);
        if (path == null) throw new BackendException($"texture file '{texture.Path}' not found (looked in {ContentFiles.Root} and {Environment.CurrentDirectory})");
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null) throw new BackendException($"texture file '{path}' cannot be read as an image");
        var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        if (t.Id == 0) throw new BackendException($"cannot make texture '{path}' on the GPU");
        return t;
    }

    /// <summary>Frees the GPU copies of textures that were garbage-collected.</summary>
    public static void FreeCollected()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Texture.TryGetTarget(out _)) continue;
            Raylib_cs.Raylib.UnloadTexture(loaded[i].Gpu);
            loaded[i] = loaded[^1];
            loaded.RemoveAt(loaded.Count - 1);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (texture, gpu) in loaded)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu);
            // A texture kept past the window (an asset cached by the game) loads again in the next one.
            if (texture.TryGetTarget(out var t)) t.GpuData = null;
        }
        loaded.Clear();
    }
}
