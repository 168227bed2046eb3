using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Game.Input;

namespace Sandbox;

/// <summary>Moves its object over the ground after <see cref="GameInput.Direction"/>, kept inside a square.</summary>
public sealed class DirectionMover : Behaviour
{
    public float speed = 4f;
    public float extent = 8f;

    protected override void Update()
    {
        var d = new Vector3(GameInput.Direction.x, 0f, GameInput.Direction.y);
        var p = Transform.Position + d * (speed * Time.DeltaTime);
        Transform.Position = new Vector3(Math.Clamp(p.X, -extent, extent), p.Y, Math.Clamp(p.Z, -extent, extent));
    }
}
