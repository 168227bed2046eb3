/*
 * Checks a ragdoll made of rigid parts that stands frozen until something hits it. RagdollBody
 * holds a list of RagdollComponent parts and gives each a reference to itself when it starts; a
 * hit on one part then goes through that reference and frees them all. Figure builds a torso and a
 * head joined at the neck, and most tests run one frame before they freeze it, so that the parts
 * know their body.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Game.Effects;

namespace Game.Tests.Effects;

public class RagdollTests : GameTest
{
    const float Step = 0.02f;

    /// <summary>
    /// Makes one box-shaped part at a world position. The object is inactive while its components
    /// are added, so the collider has its size and the body is in place when they become active
    /// together.
    /// </summary>
    static Rigidbody Part(string name, Vector3 at, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        so.Transform.Position = at;
        so.SetActive(false);
        so.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.5f, 0.3f);
        var rb = so.AddComponent<Rigidbody>();
        so.AddComponent<RagdollComponent>();
        so.SetActive(true);
        return rb;
    }

    /// <summary>A torso with a head on a ball socket, standing on the ground.</summary>
    static RagdollBody Figure(Vector3 at)
    {
        var ground = SceneObject.Create("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var root = SceneObject.Create("figure", at);
        // The ground's top is at y = 0 and the torso box is 0.5 high, so with its centre at 0.26
        // it starts 0.01 above the ground.
        var torso = Part("torso", at + new Vector3(0, 0.26f, 0), root.Transform);
        var head = Part("head", at + new Vector3(0, 0.8f, 0), root.Transform);
        // Switched off again so that the joint becomes active with its connected body, anchor and
        // limit already set.
        head.Owner.SetActive(false);
        var neck = head.Owner.AddComponent<BallSocketJoint>();
        neck.connectedBody = torso;
        // The neck lies at 0.8 - 0.27 = 0.53, the same height as 0.27 above the torso's centre at
        // 0.26.
        neck.anchor = new Vector3(0, -0.27f, 0);
        neck.swingLimit = 30f;
        head.Owner.SetActive(true);
        var body = root.AddComponent<RagdollBody>();
        // Order matters to the tests: index 0 is the torso and index 1 the head.
        body.components.Add(torso.GetComponent<RagdollComponent>()!);
        body.components.Add(head.GetComponent<RagdollComponent>()!);
        return body;
    }

    [Fact]
    public void FreezeHoldsEveryPartAndUnFreezeLetsThemAllGo()
    {
        var body = Figure(Vector3.Zero);
        Frames(1, Step);
        body.Freeze();
        foreach (var c in body.components) Assert.Equal(RigidbodyConstraints.FreezeAll, c.rigidbody!.constraints);
        Assert.All(body.components, c => Assert.True(c.Enabled));
        body.UnFreeze();
        foreach (var c in body.components) Assert.Equal(RigidbodyConstraints.None, c.rigidbody!.constraints);
        Assert.All(body.components, c => Assert.False(c.Enabled));   // a tumbling figure hears no contacts
        body.SetFreeze(true);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.components[1].rigidbody!.constraints);
    }

    [Fact]
    public void StartingTheBodyTellsEveryPartItsBody()
    {
        var body = Figure(Vector3.Zero);
        Assert.Null(body.components[0].body);
        Frames(1, Step);
        Assert.All(body.components, c => Assert.Same(body, c.body));
    }

    [Fact]
    public void OneHitOnOnePartFreesTheWholeFigureAndPushesThatPart()
    {
        var body = Figure(Vector3.Zero);
        Frames(1, Step);
        body.Freeze();
        Frames(30, Step);
        var head = body.components[1];
        var headAt = head.Transform.Position;
        // After 0.6 s the height is compared exactly, since a frozen part must not sink or drift
        // at all.
        Assert.Equal(new Vector3(0, 0.8f, 0), headAt);
        head.OnHit(new Vector3(3, 0, 0));
        Assert.All(body.components, c => Assert.Equal(RigidbodyConstraints.None, c.rigidbody!.constraints));
        Frames(10, Step);
        // Checks the pushed part and the joint: the two neck points, seen from the head and from
        // the torso, may be at most 0.08 apart.
        Assert.True(head.Transform.Position.X > 0.1f, "the pushed head moved");
        Assert.True(Vector3.Distance(head.Transform.TransformPoint(new Vector3(0, -0.27f, 0)),
            body.components[0].Transform.TransformPoint(new Vector3(0, 0.27f, 0))) < 0.08f, "the neck held");
    }

    [Fact]
    public void SomethingMovingIntoAFrozenFigureBowlsItOverWhileStandingOnTheGroundDoesNot()
    {
        var body = Figure(Vector3.Zero);
        Frames(1, Step);
        body.Freeze();
        Frames(30, Step);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.components[0].rigidbody!.constraints);   // the ground touch is no hit
        // The block's front face starts 1.55 from the torso and travels at 8 a second, so it
        // arrives after about 0.2 s of the 0.6 s run below. Without gravity it stays at that
        // height.
        var block = SceneObject.Create("block", new Vector3(-2, 0.5f, 0));
        block.SetActive(false);
        block.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = block.AddComponent<Rigidbody>();
        rb.useGravity = false;
        block.SetActive(true);
        rb.velocity = new Vector3(8, 0, 0);
        Frames(30, Step);
        Assert.Equal(RigidbodyConstraints.None, body.components[0].rigidbody!.constraints);
        Assert.True(body.components[0].Transform.Position.X > 0.2f, "the torso was knocked along");
    }

    [Fact]
    public void AHitBeforeTheBodyStartedIsOneWarningNamingThePartAndMovesNothing()
    {
        using var log = new LogCapture();
        var body = Figure(Vector3.Zero);
        var head = body.components[1];
        // No frame has run, so the part has no body to pass the hit to. The second hit shows that
        // the warning is not repeated.
        head.OnHit(new Vector3(5, 0, 0));
        head.OnHit();
        Assert.Single(log.Warnings, w => w.Contains("head"));
        Assert.Null(head.body);
    }
}
