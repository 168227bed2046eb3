using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Sandbox;

/// <summary>Turns its object about a local axis at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 degreesPerSecond = new(0, 45, 0);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
