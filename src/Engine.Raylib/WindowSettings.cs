namespace Engine.Raylib;

/// <summary>How the window opens. Multisampling costs a lot on software GL, so it is a setting.</summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Train";
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    public string FontPath { get; init; } = Path.Combine(ContentFiles.Root, "Fonts", "DejaVuSans-Bold.ttf");
}
