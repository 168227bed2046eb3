namespace Game.Core;

/// <summary>Facts about the game library.</summary>
public static class GameInfo
{
    public const string Title = "Train";
}
