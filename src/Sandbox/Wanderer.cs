using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Sandbox;

/// <summary>Walks its object round a small circle with a little hop, like a waiting passenger shuffling about.</summary>
public sealed class Wanderer : Behaviour
{
    public float radius = 0.6f;
    public float speed = 1.2f;
    public float hopHeight = 0.08f;
    public float phase;
    Vector3 centre;

    protected override void Start() => centre = Transform.Position;

    protected override void Update()
    {
        phase += speed * Time.DeltaTime;
        var (s, c) = MathF.SinCos(phase);
        var hop = MathF.Abs(MathF.Sin(phase * 4f)) * hopHeight;
        Transform.Position = centre + new Vector3(c * radius, hop, s * radius);
        // Facing along the walk (tangent of the circle).
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -phase);
    }
}
