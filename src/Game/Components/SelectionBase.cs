using Engine.Core;

namespace Game.Components;

/// <summary>Marks the object a level editor selects when one of its children is clicked; nothing in the game.</summary>
public sealed class SelectionBase : Component
{
}
