using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads image files (screenshots, textures) into pixels; works without a window.</summary>
public static class Images
{
    /// <summary>Pixels in rows from the top; null when the file cannot be read as an image.</summary>
    public static Color32[]? Read(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            width = image.Width;
            height = image.Height;
            var px = new Color32[width * height];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    px[y * width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            return px;
        }
        finally { RL.UnloadImage(image); }
    }
}
