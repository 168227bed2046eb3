using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A kinematic body whose transform code moves in Update moves in the physics at its transform's own speed, a fixed
/// 1/60 s behind it, at any frame rate: not a frame's move done in one step and nothing in the next.
/// </summary>
public class KinematicPacingTests : PhysicsTestBase
{
    sealed class Mover : Behaviour
    {
        public Rigidbody? Body;
        public readonly List<float> Speeds = new();
        protected internal override void Update() => Transform.Position += new Vector3(0, 0, 10f * Engine.Timing.Time.DeltaTime);
        // Before each step: how fast the last step drove the body.
        protected internal override void FixedUpdate() => Speeds.Add(Body!.velocity.Z);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ATransformMovedInUpdateIsDrivenAtItsOwnSpeedAtAnyFrameRate(int fps)
    {
        var so = SceneObject.Create("train", Vector3.Zero);
        so.SetActive(false);
        so.AddComponent<BoxCollider>();
        var rb = so.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var mover = so.AddComponent<Mover>();
        mover.Body = rb;
        so.SetActive(true);

        Frames(2 * fps, 1f / fps);

        // After the first few steps every step is driven at 10 units a second (at 30 frames a second the old rule
        // gave 16.7 and 0 in turn).
        var settled = mover.Speeds.Skip(5).ToList();
        Assert.NotEmpty(settled);
        Assert.All(settled, s => Assert.InRange(s, 9.9f, 10.1f));
    }
}
