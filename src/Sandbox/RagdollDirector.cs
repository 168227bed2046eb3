using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;
using Game.Effects;
using Game.Gameplay;

namespace Sandbox;

/// <summary>
/// The ragdoll sandbox's timeline, in scaled seconds: at <see cref="throwAt"/> the pieces are thrown from the road
/// onto <see cref="thrownAt"/>; at <see cref="knockAt"/> <see cref="block"/> is knocked across the verge into
/// <see cref="knockedInto"/> with a short hit-stop and a slow-motion second; at <see cref="coinsAt"/> ten coins erupt.
/// </summary>
public sealed class RagdollDirector : Behaviour
{
    public Bystanders? thrownAt;
    public Bystanders? knockedInto;
    public Rigidbody? block;
    public ObjectErupt? coins;
    public float throwAt = 0.5f, knockAt = 1.6f, coinsAt = 0.3f;
    public Vector3 knockVelocity = new(9f, 3.5f, 0f);

    bool thrown, knocked, erupted;

    protected override void Update()
    {
        var t = Time.TimeAsFloat;
        if (!erupted && t >= coinsAt && coins != null)
        {
            erupted = true;
            coins.Erupt(10, 0.12f);
        }
        if (!thrown && t >= throwAt && thrownAt != null)
        {
            thrown = true;
            thrownAt.Throw(new Vector3(-0.5f, 0f, 3.2f));
        }
        if (!knocked && t >= knockAt && block != null)
        {
            knocked = true;
            block.isKinematic = false;
            block.velocity = knockVelocity;
            block.angularVelocity = new Vector3(0, 0, -6f);
            TimeScale.FramePause(4);
            TimeScale.Tween(1f, 0.35f);
        }
    }
}
