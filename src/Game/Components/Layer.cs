namespace Game.Components;

/// <summary>Render and physics layer numbers the game uses.</summary>
public static class Layer
{
    /// <summary>Objects drawn with an outline.</summary>
    public const int Outline = 3;
    /// <summary>The train's colliders and models.</summary>
    public const int Player = 10;
}
