/*
 * Checks ragdolls in two ways: figures hit in the sandbox scene, and a crowd built from the
 * bystanders template and let go above a plain ground box. The first test records where each
 * joint's anchor lies on its connected body while the figures still stand, then measures every
 * frame how far the two sides have drifted apart. The second poses the rigidbodies by hand, steps
 * the physics for 3 s and requires each part to be asleep near the ground.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Game.Effects;
using Game.Gameplay;
using Sandbox;

namespace TrainGame.Tests.Sandbox;

/// <summary>The ragdoll sandbox's bystanders stand frozen until hit, tumble in one piece, and come to rest.</summary>
public sealed class RagdollSandboxTests : SandboxTest
{

    /// <summary>
    /// Returns the largest distance between a joint's own anchor and the matching point on its
    /// connected body, or 0 for no joints. Each joint needs a connected body and an AnchorProbe
    /// filled beforehand.
    /// </summary>
    static float WorstJointGap(IEnumerable<BallSocketJoint> joints)
    {
        var worst = 0f;
        foreach (var j in joints)
        {
            // The connected side of the anchor, kept in the connected body's frame from the pose it was made in.
            var other = j.connectedBody!.Transform;
            var made = j.Owner.GetComponent<AnchorProbe>()!;
            worst = MathF.Max(worst, Vector3.Distance(j.worldAnchor, other.TransformPoint(made.onConnected)));
        }
        return worst;
    }

    /// <summary>
    /// Holds one joint's anchor in the connected body's local space, on the joint's own object, so
    /// WorstJointGap can turn it back into a world point wherever that body has moved.
    /// </summary>
    sealed class AnchorProbe : Behaviour
    {
        public Vector3 onConnected;
    }

    [Fact]
    public void HitBystandersTumbleWithTheirJointsHeldAndTheOthersStandStill()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(RagdollSandboxScene.Entry);
        EngineLoop.RunFrames(2, 1f / 60f);
        var joints = All<BallSocketJoint>();
        Assert.Equal(6 * 10, joints.Count);
        foreach (var j in joints)
            j.Owner.AddComponent<AnchorProbe>().onConnected = j.connectedBody!.Transform.InverseTransformPoint(j.worldAnchor);
        var groups = All<Bystanders>();
        // Single also checks the layout: it throws unless exactly one group stands beyond z = 8.
        var still = groups.Single(g => g.Transform.Position.Z > 8f);
        var standing = still.figures.SelectMany(f => f.components).Select(c => c.Transform.Position).ToList();

        var worst = 0f;
        // The gap is taken on each of the 300 frames (5 s), since a joint that springs apart and
        // closes again would not show at the end.
        for (var i = 0; i < 300; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
            var gap = WorstJointGap(joints);
            worst = MathF.Max(worst, gap);
        }
        Assert.True(worst < 0.05f, $"a joint came {worst:F3} apart");
        var hit = groups.Where(g => g != still).SelectMany(g => g.figures).ToList();
        Assert.All(hit, f => Assert.True(f.components[0].rigidbody!.constraints == RigidbodyConstraints.None, $"{f.Name} was never freed"));
        Assert.All(hit, f => Assert.True(f.components[2].Transform.Position.Y < 0.5f, $"{f.Name}'s head is still up"));
        foreach (var part in All<RagdollComponent>())
            Assert.True(part.Transform.Position.Y > -0.02f, $"{part.Owner.Transform.Parent!.Name}/{part.Name} is under the ground at {part.Transform.Position}");
        var after = still.figures.SelectMany(f => f.components).Select(c => c.Transform.Position).ToList();
        for (var i = 0; i < standing.Count; i++)
            Assert.True(Vector3.Distance(standing[i], after[i]) < 1e-4f, $"an unhit part moved from {standing[i]} to {after[i]}");
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }

    [Fact]
    public void TwentyFreedBystandersFallAndAreAllAsleepWithinThreeSeconds()
    {
        var template = Assets.Load<SceneTemplate>(RagdollSandboxScene.BystandersPath);
        // Places ten groups in a grid: x runs 0 to 32 in steps of 8 and z is 0 or 6, so g = 7
        // lands at (16, 0, 6).
        for (var g = 0; g < 10; g++) SceneCloner.Instantiate(template, null, new Vector3(g % 5 * 8f, 0, g / 5 * 6f));
        var ground = SceneObject.Create("ground", new Vector3(16, -0.5f, 3));
        // The object is inactive while the collider gets its size, so it goes live with the final
        // box. One unit high and centred at y = -0.5, its top lies at y = 0.
        ground.SetActive(false);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 40);
        ground.SetActive(true);
        EngineLoop.RunFrames(3, 0.02f);
        var parts = new List<Rigidbody>();
        // Counts bodies and picks each one's tip: n = 0 gives pitch -0.12 and roll -0.1, n = 1
        // gives 0 and 0.1. The roll argument advances n after the pitch has read it.
        var n = 0;
        foreach (var body in All<RagdollBody>())
        {
            body.UnFreeze();
            // Let go 0.6 up, each tipped a little its own way.
            var tip = Quaternion.CreateFromYawPitchRoll(0, 0.12f * (n % 3 - 1), 0.1f * (n++ % 2 * 2 - 1));
            var pivot = body.Transform.Position;
            foreach (var c in body.components)
            {
                var rb = c.rigidbody!;
                // Every part turns about the same pivot and rises by the same 0.6, so the parts
                // keep their poses relative to each other and the joints are not stretched at the
                // start.
                rb.position = pivot + Vector3.Transform(rb.position - pivot, tip) + Vector3.UnitY * 0.6f;
                rb.rotation = tip * rb.rotation;
                parts.Add(rb);
            }
        }
        Assert.Equal(220, parts.Count);
        EngineLoop.RunFrames(150, 0.02f);
        Assert.All(parts, rb => Assert.True(rb.IsSleeping, $"{rb.Transform.Parent!.Parent!.Name}/{rb.Name} is awake after 3 s"));
        Assert.All(parts, rb => Assert.True(rb.position.Y > 0f && rb.position.Y < 0.5f, $"{rb.Name} rests at {rb.position}"));
    }
}
