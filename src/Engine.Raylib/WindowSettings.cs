namespace Engine.Raylib;

/// <summary>
/// How the window opens. Multisampling is off unless asked for: on software GL it costs about 40% of the
/// frame rate (the game's draw load falls from 80 to 48 frames per second with it).
/// </summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Train";
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; }
    public string FontPath { get; init; } = Path.Combine(ContentFiles.Root, "Fonts", "DejaVuSans-Bold.ttf");
}
