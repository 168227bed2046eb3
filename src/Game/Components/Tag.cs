namespace Game.Components;

/// <summary>Scene-object tags the game compares.</summary>
public static class Tag
{
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";
}
