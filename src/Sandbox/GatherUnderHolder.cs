using Engine.Core;
using Game.Components;

namespace Sandbox;

/// <summary>Hands its object to the scene's string holder at its first frame, out of the hierarchy it was placed in.</summary>
public sealed class GatherUnderHolder : Behaviour
{
    protected override void Start() => StringHolder.AddString(Transform);
}
