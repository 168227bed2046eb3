/*
 * Joins boxes to each other or to the world, runs fixed steps, and measures whether the joints
 * hold, limit, break and disappear as they should. Part makes a body and Join puts a joint on it;
 * speeds are given only afterwards, because Join switches the object off and on. The motion tests
 * keep the worst value seen over all steps, so an error that corrects itself before the end still
 * counts. Later tests look at the constraint lists of the underlying Jitter2 bodies and at joints
 * built by scene loading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Tests.SceneData;

namespace Engine.Tests.Physics;

/// <summary>Joints hold their bodies at the anchor, keep within their limits, break, and go with their bodies.</summary>
public class JointTests : PhysicsTestBase
{
    /// <summary>
    /// Angular drag is zero so that a spin is stopped by the joint under test and not by damping.
    /// </summary>
    static Rigidbody Part(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var rb = Body(Box(name, position, size), mass: mass);
        rb.angularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Adds the joint to own's object while that is inactive, so the connected body, anchor and
    /// limits are set before the joint wakes. The anchor is in own's local space, and a null
    /// connected body ties it to the world.
    /// </summary>
    static T Join<T>(Rigidbody own, Rigidbody? connected, Vector3 anchor, Action<T>? setup = null) where T : Joint, new()
    {
        var so = own.Owner;
        so.SetActive(false);
        var j = so.AddComponent<T>();
        j.connectedBody = connected;
        j.anchor = anchor;
        setup?.Invoke(j);
        so.SetActive(true);
        return j;
    }

    /// <summary>
    /// Unsigned angle in degrees. Rounding can push the dot product of two unit vectors just past
    /// 1, where Acos returns NaN, hence the clamp. Neither vector may have zero length.
    /// </summary>
    static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void ABallSocketKeepsBothAnchorsTogetherWhileTheBodiesSwing()
    {
        var top = Part("top", new Vector3(0, 5, 0), new Vector3(0.4f, 1, 0.4f));
        var bottom = Part("bottom", new Vector3(0, 3.8f, 0), new Vector3(0.4f, 1, 0.4f));
        Join<BallSocketJoint>(top, null, new Vector3(0, 0.5f, 0));       // hung from the world at (0, 5.5, 0)
        // The anchor lies at 3.8 + 0.6 = 4.4, which is 0.6 below the centre of top. The loop works
        // out that same point from top's side and compares it with worldAnchor.
        var j = Join<BallSocketJoint>(bottom, top, new Vector3(0, 0.6f, 0));
        bottom.velocity = new Vector3(6, 0, 3);
        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            var onTop = top.Transform.TransformPoint(new Vector3(0, -0.6f, 0));
            worst = MathF.Max(worst, Vector3.Distance(onTop, j.worldAnchor));
            worst = MathF.Max(worst, Vector3.Distance(top.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 5.5f, 0)));
        }
        Assert.True(j.IsSimulated);
        Assert.True(worst < 0.08f, $"the anchors drifted {worst} apart");
        // A chain that hung still would pass the drift check without testing anything, so it must
        // also have moved.
        Assert.True(bottom.Transform.Position.Y < 5f && MathF.Abs(bottom.Transform.Position.X) > 0.05f, "the chain swung");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void ASwingLimitKeepsTheAxisInsideItsCone(float limit)
    {
        var rb = Part("arm", new Vector3(0, 2, 0), new Vector3(0.3f, 1, 0.3f));
        // Without gravity nothing pulls the arm back, so the fling alone carries it to the limit.
        rb.useGravity = false;
        Join<BallSocketJoint>(rb, null, new Vector3(0, 0.5f, 0), j => j.swingLimit = limit);
        rb.velocity = new Vector3(8, 0, 0);                  // flung sideways about the anchor
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            worst = MathF.Max(worst, AngleBetween(rb.Transform.Up, Vector3.UnitY));
        }
        // The lower bound shows that the limit was really reached. For 30 degrees the worst swing
        // must lie between 24 and 33.6, for 60 between 48 and 67.2.
        Assert.True(worst > limit * 0.8f, $"the arm only swung {worst} degrees");
        // The limit is Jitter2's soft one: a hard fling presses a few degrees into it.
        Assert.True(worst < limit * 1.12f, $"the arm swung {worst} degrees past a {limit} degree cone");
    }

    [Fact]
    public void ATwistLimitBoundsTheTurnAboutTheAxis()
    {
        var rb = Part("neck", new Vector3(0, 2, 0), new Vector3(0.3f, 1, 0.3f));
        rb.useGravity = false;
        // The 20 degree swing limit keeps the neck nearly upright, so its forward direction stays
        // close to level and can be read as a heading below.
        Join<BallSocketJoint>(rb, null, new Vector3(0, 0.5f, 0), j => { j.swingLimit = 20f; j.twistLimit = new Vector2(-25f, 25f); });
        rb.angularVelocity = new Vector3(0, 12, 0);          // spun hard about its own axis
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            var f = rb.Transform.Forward;
            // Dropping the height leaves only the heading, so a tilt of the neck is not taken for
            // a twist.
            var flat = new Vector3(f.X, 0, f.Z);
            worst = MathF.Max(worst, AngleBetween(flat, Vector3.UnitZ));
        }
        // The angle has no sign, so one pair of bounds serves for both ends of the twist range.
        Assert.True(worst > 15f, $"it only turned {worst} degrees");
        Assert.True(worst < 30f, $"it turned {worst} degrees past a 25 degree twist");
    }

    [Fact]
    public void AHingeTurnsOnlyAboutItsAxisWithinItsLimits()
    {
        var door = Part("door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f));
        door.useGravity = false;
        // The anchor is the door's left edge: 0.5 - 0.5 puts the hinge line at x = 0, where the
        // last check expects it still to be.
        Join<HingeJoint>(door, null, new Vector3(-0.5f, 0, 0), j => { j.axis = Vector3.UnitY; j.useLimits = true; j.limits = new Vector2(-40f, 40f); });
        door.angularVelocity = new Vector3(2, 6, 1);         // the off-axis spin is taken away, the turn stops at 40
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            worst = MathF.Max(worst, AngleBetween(door.Transform.Right, Vector3.UnitX));
            // Checked on each step because the angle of Right to the X axis equals the turn about
            // the hinge only while the door stays upright.
            Assert.True(AngleBetween(door.Transform.Up, Vector3.UnitY) < 3f, "the door tilted off its hinge axis");
        }
        // At least 34 shows the door swung up to its 40 degree stop; 45 leaves room for the limit
        // to give a little.
        Assert.InRange(worst, 34f, 45f);
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0, 1, 0)) < 0.05f);
    }

    [Theory]
    [InlineData(5f, true)]      // a 1 kg block weighs 9.81 N
    [InlineData(50f, false)]
    public void AJointBreaksUnderMoreThanItsBreakForce(float breakForce, bool breaks)
    {
        var rb = Part("lamp", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var j = Join<BallSocketJoint>(rb, null, new Vector3(0, 0.25f, 0), x => x.breakForce = breakForce);
        // One second. In free fall the lamp drops about 4.9 units, from 3 to well below 0, so the
        // broken case is easy to tell from the held one.
        Steps(50);
        Assert.Equal(breaks, j.broken);
        Assert.Equal(!breaks, j.IsSimulated);
        if (breaks) Assert.True(rb.Transform.Position.Y < 0f, "a broken joint let the lamp fall");
        else
        {
            // At rest the joint carries the lamp's weight, so the reading must be a force near
            // 9.81. An impulse per step, 9.81 * 0.02 or about 0.2, would fail.
            Assert.InRange(j.currentForce, 8f, 12f);
            Assert.True(rb.Transform.Position.Y > 2.9f);
        }
    }

    [Fact]
    public void HeldBodiesLeaveTheirJointIdleAndTakeItUpWhenLetGo()
    {
        var a = Part("a", new Vector3(0, 3, 0), new Vector3(0.4f, 1, 0.4f));
        var b = Part("b", new Vector3(0, 1.8f, 0), new Vector3(0.4f, 1, 0.4f));
        // Both ends are frozen, so the joint has nothing it can move, yet it still has to count as
        // simulated.
        a.constraints = b.constraints = RigidbodyConstraints.FreezeAll;
        var j = Join<BallSocketJoint>(b, a, new Vector3(0, 0.6f, 0));
        Steps(30);
        Assert.True(j.IsSimulated);
        // Exact equality on purpose: a frozen body may not creep at all, even with a joint
        // attached.
        Assert.Equal(new Vector3(0, 1.8f, 0), b.Transform.Position);
        // A constraint between two immovable bodies can end in a division by zero, which would
        // show up here as NaN or infinity.
        Assert.True(float.IsFinite(b.Transform.Rotation.W));
        b.constraints = RigidbodyConstraints.None;           // a still held: b hangs from it
        b.velocity = new Vector3(3, 0, 0);
        Steps(60);
        Assert.True(Vector3.Distance(a.Transform.TransformPoint(new Vector3(0, -0.6f, 0)), j.worldAnchor) < 0.08f);
        // The swinging b pulls on a, which must still not move.
        Assert.Equal(new Vector3(0, 3, 0), a.Transform.Position);
    }

    [Fact]
    public void JointedBodiesDoNotMeetUnlessAsked()
    {
        var a = Part("a", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        // The centres are 0.8 apart and the boxes 1 high, so they overlap by 0.2 and would push
        // each other away if they collided.
        var b = Part("b", new Vector3(0, 2.2f, 0), new Vector3(1, 1, 1));   // overlapping at the joint
        var j = Join<BallSocketJoint>(b, a, new Vector3(0, 0.4f, 0));
        Steps(1);
        // Written in full because inside this namespace the plain name Physics means the namespace
        // Engine.Tests.Physics, not the class.
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!));
        Assert.False(j.enableCollision);
    }

    [Fact]
    public void AJointGoesWithItsBodiesAndComesBackWithThem()
    {
        var a = Part("a", new Vector3(0, 3, 0), new Vector3(0.4f, 1, 0.4f));
        var b = Part("b", new Vector3(0, 1.8f, 0), new Vector3(0.4f, 1, 0.4f));
        a.constraints = RigidbodyConstraints.FreezeAll;
        var j = Join<BallSocketJoint>(b, a, new Vector3(0, 0.6f, 0));
        Steps(2);
        // Taken from a, which stays active while b goes and returns, so the same constraint list
        // can be watched throughout.
        var jb = a.body!.Body;
        // A socket without limits is a single constraint; a swing limit would add a cone.
        Assert.Single(jb.Constraints);

        b.Owner.SetActive(false);                            // the own body leaves: the constraint goes at once
        Steps(1);
        Assert.False(j.IsSimulated);
        Assert.Empty(jb.Constraints);
        // Switching the object back on is enough: the joint takes up its constraint again without
        // being set up anew.
        b.Owner.SetActive(true);
        Steps(1);
        Assert.True(j.IsSimulated);

        // The joint component sits on b, which lives on, so it has to be removed because of what
        // happened to its connected body.
        SceneObject.Destroy(a.Owner);                        // the connected body is destroyed: the joint goes too
        Steps(2);
        Assert.False(j.IsAlive);
        Assert.Empty(b.body!.Body.Constraints);
        // 0.6 s of free fall is about 1.8 units, far more than the 0.3 needed to pass below 1.5.
        Steps(30);
        Assert.True(b.Transform.Position.Y < 1.5f, "b falls once nothing holds it");
    }

    [Fact]
    public void AReloadedSceneLeavesNoConstraintBehind()
    {
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("Chain", Builder: _ =>
            {
                var prev = Part("link0", new Vector3(0, 5, 0), new Vector3(0.3f, 0.8f, 0.3f));
                Join<BallSocketJoint>(prev, null, new Vector3(0, 0.4f, 0));
                // Links stand one unit apart and each anchor is 0.5 above its link's centre,
                // halfway to the one before.
                for (var i = 1; i < 5; i++)
                {
                    var next = Part("link" + i, new Vector3(0, 5 - i, 0), new Vector3(0.3f, 0.8f, 0.3f));
                    Join<BallSocketJoint>(next, prev, new Vector3(0, 0.5f, 0), x => x.swingLimit = 45f);
                    prev = next;
                }
            }),
        });
        SceneManager.LoadNow(0);
        Steps(20);
        var firstWorld = new List<Jitter2.Dynamics.RigidBody>();
        // Keeps the first load's bodies so they can be checked after the reload. The null body is
        // left out because the top link hangs from it, so its list need not be empty.
        foreach (var b in PhysicsWorld.World.RigidBodies) if (b != PhysicsWorld.World.NullBody) firstWorld.Add(b);
        Assert.Equal(5, PhysicsWorld.JointCount);
        SceneManager.LoadNow(0);
        Steps(20);
        // Joints left over from the first load would raise this to as many as 10.
        Assert.Equal(5, PhysicsWorld.JointCount);
        var constraints = 0;
        foreach (var b in PhysicsWorld.World.RigidBodies) constraints += b.Constraints.Count;
        // Each of the 4 links holds a socket and a cone, the top one hangs by a socket from the world's null body:
        // each counted from both of its bodies.
        Assert.Equal(4 * 2 * 2 + 2, constraints);
        // The old bodies must have let go as well: the totals above cover only bodies that are in
        // the world now.
        foreach (var b in firstWorld) Assert.Empty(b.Constraints);
    }

    [Fact]
    public void ASceneFilePlacesJointsWithTheirAnchorsAndLimits()
    {
        using var content = new TempContent();
        var path = content.Write("Scenes/Joints.scene.json", """
            { "format": 1, "objects": [
              { "id": "torso", "position": [0, 3, 0], "components": [
                { "type": "BoxCollider", "fields": { "size": [0.5, 0.8, 0.3] } }, { "type": "Rigidbody" } ] },
              { "id": "head", "position": [0, 3.7, 0], "components": [
                { "type": "SphereCollider", "fields": { "radius": 0.2 } }, { "type": "Rigidbody" },
                { "type": "BallSocketJoint", "fields": { "connectedBody": "#torso", "anchor": [0, -0.25, 0], "axis": [0, 1, 0],
                  "swingLimit": 30, "twistLimit": [-40, 40], "breakForce": 500 } } ] },
              { "id": "door", "position": [2, 1, 0], "components": [
                { "type": "BoxCollider", "fields": { "size": [1, 2, 0.1] } }, { "type": "Rigidbody" },
                { "type": "HingeJoint", "fields": { "anchor": [-0.5, 0, 0], "axis": [0, 1, 0], "useLimits": true, "limits": [0, 90] } } ] }
            ] }
            """);
        // The source has to be set before LoadNow, since this entry gives a file path and no
        // builder.
        SceneManager.Source = new SceneFileSource();
        SceneManager.LoadNow(new BuildEntry("Joints", path));
        Steps(2);
        var neck = SceneObject.Find("head")!.GetComponent<BallSocketJoint>()!;
        // "#torso" must resolve to the very component in the loaded scene, not to an equal copy.
        Assert.Same(SceneObject.Find("torso")!.GetComponent<Rigidbody>(), neck.connectedBody);
        Assert.Equal(new Vector3(0, -0.25f, 0), neck.anchor);
        Assert.Equal(30f, neck.swingLimit);
        Assert.Equal(new Vector2(-40, 40), neck.twistLimit);
        Assert.Equal(500f, neck.breakForce);
        Assert.True(neck.IsSimulated);
        var hinge = SceneObject.Find("door")!.GetComponent<HingeJoint>()!;
        Assert.True(hinge.useLimits);
        Assert.Equal(new Vector2(0, 90), hinge.limits);
        // The door's entry names no connected body, so the field stays null and the hinge holds to
        // the world.
        Assert.Null(hinge.connectedBody);
    }

    [Fact]
    public void ValidationNamesAJointsMissingBody()
    {
        using var content = new TempContent();
        var path = content.Write("Scenes/Broken.scene.json", """
            { "format": 1, "objects": [
              { "id": "arm", "components": [ { "type": "Rigidbody" },
                { "type": "BallSocketJoint", "fields": { "connectedBody": "#shoulder" } } ] }
            ] }
            """);
        // Works on the file alone, with no scene loaded. No object in it has the id "shoulder".
        var problems = SceneFiles.Validate(path);
        // One and the same message has to name the object, the field and the missing id; spread
        // over several problems they would not pass.
        Assert.Contains(problems, p => p.ToString().Contains("arm") && p.ToString().Contains("connectedBody") && p.ToString().Contains("shoulder"));
    }
}
