using Engine.Core;

namespace Game.Level;

/// <summary>The level editor's inspector for <see cref="LevelManager"/>; nothing in the game.</summary>
public sealed class LevelManagerEditor : Component
{
}
