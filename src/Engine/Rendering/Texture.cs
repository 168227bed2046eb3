namespace Engine.Rendering;

/// <summary>
/// An image for materials: a file (PNG, loaded by the back end) or pixels made in code.
/// A relative path is looked up under the content folder beside the program, then the working directory.
/// </summary>
public sealed class Texture
{
    public Texture(string path) { Path = path; Name = System.IO.Path.GetFileNameWithoutExtension(path); }

    Texture(string name, int width, int height, Color32[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Pixels in rows from the top; the array is kept, so later changes need <see cref="MarkChanged"/>.</summary>
    public static Texture FromPixels(string name, int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}' needs {width}x{height} pixels, got {pixels.Length}.", nameof(pixels));
        return new Texture(name, width, height, pixels);
    }

    public string Name { get; set; }
    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[]? Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Repeat (the default) or clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>Back-end data (the GPU texture); Engine code never reads it.</summary>
    public object? GpuData { get; set; }

    public void MarkChanged() => Version++;
}
