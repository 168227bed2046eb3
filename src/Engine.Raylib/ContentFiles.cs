namespace Engine.Raylib;

/// <summary>Finds content files: a relative path is looked up under the Content folder beside the program, then the working directory.</summary>
public static class ContentFiles
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static string? Resolve(string path)
    {
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        var inContent = Path.Combine(Root, path);
        if (File.Exists(inContent)) return inContent;
        var full = Path.GetFullPath(path);
        return File.Exists(full) ? full : null;
    }
}
