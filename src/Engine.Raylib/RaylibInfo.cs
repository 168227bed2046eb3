namespace Engine.Raylib;

/// <summary>Facts about the back end.</summary>
public static class RaylibInfo
{
    public const string Library = "Raylib-cs 7.0.2";
}
