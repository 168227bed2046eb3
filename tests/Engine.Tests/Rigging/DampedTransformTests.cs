/*
 * Drives a DampedTransform with a scripted source and checks how much of the gap to that source it
 * closes per frame. Rig builds a source and follower pair, Frames steps the engine, and the
 * assertions read the follower's pose afterwards. Each test first runs one frame with the source
 * at rest, because the constraint binds its offset then; a source that had already moved would
 * give a different offset.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rigging;

namespace Engine.Tests.Rigging;

public class DampedTransformTests : EngineTest
{
    /// <summary>A source that moves by script, before the constraint stage.</summary>
    sealed class Mover : Behaviour
    {
        /// <summary>
        /// Both functions are sampled on each Update, so a constant function makes the source jump
        /// to a pose and one that uses its argument makes it travel.
        /// </summary>
        public Func<float, Vector3> path = _ => Vector3.Zero;
        public Func<float, Quaternion> turn = _ => Quaternion.Identity;
        /// <summary>Time along the script; it runs once <see cref="running"/> is set (after the constraint has bound).</summary>
        public bool running;
        /// <summary>
        /// Stays at 0 until running is set, so the binding frame always samples path and turn at
        /// their start.
        /// </summary>
        float t;

        protected internal override void Update()
        {
            if (running) t += Engine.Timing.Time.DeltaTime;
            Transform.SetPositionAndRotation(path(t), turn(t));
        }
    }

    /// <summary>
    /// The default path and turn hold the source at the origin unrotated, so offset is both the
    /// follower's start position and the offset it binds.
    /// </summary>
    static (Mover Source, DampedTransform Constraint) Rig(float dampPos, float dampRot, Vector3 offset)
    {
        var src = new SceneObject("source").AddComponent<Mover>();
        var follower = SceneObject.Create("follower", offset);
        var c = follower.AddComponent<DampedTransform>();
        c.sourceObject = src.Transform;
        c.dampPosition = dampPos;
        c.dampRotation = dampRot;
        return (src, c);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheGapLeftAfterAGivenTimeIsTheSameAtAnyFrameRate(int fps)
    {
        var (src, c) = Rig(0.8f, 0.8f, new Vector3(0, 1, -2));
        // Binds at rest; the jump to x = 10 that follows opens a gap of exactly 10 units along x.
        Frames(1, 1f / fps);
        src.path = _ => new Vector3(10, 0, 0);
        // The share left after t seconds is 0.8^(60 t): after a quarter of a second, 0.8^15.
        Frames(fps / 4, 1f / fps);
        // The integer division drops part of a frame: at 30 fps, 30 / 4 gives 7 frames, or 0.233 s
        // instead of 0.25 s. Using the time that really passed makes the exponent 60 * 7 / 30 =
        // 14, so about 10 * 0.8^14 = 0.44 units remain.
        var t = (fps / 4) / (float)fps;
        Assert.Equal(10f * MathF.Pow(0.8f, 60f * t), 10f - c.Transform.Position.X, 3);
    }

    [Fact]
    public void SixtyAndThirtyFramesASecondAgreeOnTheWholeMotion()
    {
        Vector3 Run(int fps)
        {
            Engine.Runtime.EngineLoop.Reset();
            var (src, c) = Rig(0.6f, 0.6f, new Vector3(0, 0, -1));
            src.path = t => new Vector3(MathF.Sin(t * 3f) * 2f, 0, t * 4f);
            Frames(1, 1f / fps);
            src.running = true;
            Frames(fps, 1f / fps);
            return c.Transform.Position;
        }
        // The message is built even when the test passes, so Run executes four times, each after
        // its own reset. The source is sampled half as often at 30 fps, so the two motions agree
        // closely but not exactly, hence the tolerance.
        Assert.True(Vector3.Distance(Run(60), Run(30)) < 0.08f, $"{Run(60)} vs {Run(30)}");
    }

    [Fact]
    public void ItKeepsTheOffsetItStartedWithInTheSourcesFrameAndTurnsWithIt()
    {
        var (src, c) = Rig(0f, 0f, new Vector3(0, 1, -2));
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        src.turn = t => t > 0.05f ? quarter : Quaternion.Identity;
        src.path = t => t > 0.05f ? new Vector3(5, 0, 0) : Vector3.Zero;
        Frames(1);
        src.running = true;
        Frames(10);
        // Rigid (damping 0): the pose is the source's pose times the bound offset.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0) + Vector3.Transform(new Vector3(0, 1, -2), quarter), c.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, c.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// The rows follow weight * (1 - damping), with damping limited to 0..1. For example 0.5 * (1 -
    /// 0.5) = 0.25, while a damping of 2 acts as 1 and closes nothing, and -1 acts as 0 and closes
    /// the whole gap.
    /// </summary>
    public static TheoryData<float, float, float> Weights => new()
    {
        // damping, weight, expected share of a 1-unit gap closed in one 1/60 s frame
        { 1f, 1f, 0f },
        { 0f, 1f, 1f },
        { 0.5f, 1f, 0.5f },
        { 0.5f, 0.5f, 0.25f },
        { 0.5f, 0f, 0f },
        { 2f, 1f, 0f },
        { -1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void DampingAndWeightSetTheShareClosedPerFrame(float damping, float weight, float share)
    {
        var (src, c) = Rig(damping, damping, Vector3.Zero);
        c.weight = weight;
        Frames(1);
        src.path = _ => Vector3.UnitX;
        Frames(1);
        // With no offset and a jump of 1 unit, the follower's x is the share itself.
        Assert.Equal(share, c.Transform.Position.X, 4);
    }

    [Fact]
    public void AChainOfBonesTrailsLinkByLinkInOneFrame()
    {
        var src = new SceneObject("root").AddComponent<Mover>();
        var bones = new List<DampedTransform>();
        Transform parent = src.Transform;
        for (var i = 0; i < 3; i++)
        {
            var bone = new SceneObject("bone " + i);
            bone.Transform.Position = new Vector3(0, 0, -(i + 1));
            // The first bone has no parent and is tied to the source only by its constraint, while
            // the others also hang under the bone before. The world positions set above must
            // survive the parenting, since the final check expects z = -(i + 1).
            bone.Transform.SetParent(i == 0 ? null : bones[i - 1].Transform, true);
            var c = bone.AddComponent<DampedTransform>();
            c.sourceObject = parent;
            c.dampPosition = 0f;
            c.dampRotation = 0f;
            bones.Add(c);
            parent = bone.Transform;
        }
        Frames(1);
        src.path = _ => new Vector3(3, 0, 0);
        Frames(1);
        // Rigid links solved parent first: every bone has caught up in the same frame.
        for (var i = 0; i < 3; i++) Assert.True(Vector3.Distance(new Vector3(3, 0, -(i + 1)), bones[i].Transform.Position) < 1e-4f, $"bone {i}");
    }

    [Fact]
    public void WithoutASourceOrWhenDisabledNothingMovesAndAResetForgetsEveryConstraint()
    {
        var (src, c) = Rig(0f, 0f, new Vector3(0, 0, -1));
        // Never gets a source, yet it still counts as live, which is why two constraints are
        // expected before the reset.
        var lone = new SceneObject("lone").AddComponent<DampedTransform>();
        lone.Transform.Position = new Vector3(4, 4, 4);
        Frames(1);
        c.Enabled = false;
        src.path = _ => new Vector3(2, 0, 0);
        Frames(3);
        Assert.Equal(new Vector3(0, 0, -1), c.Transform.Position);
        Assert.Equal(new Vector3(4, 4, 4), lone.Transform.Position);
        // The offset bound in the first frame must survive being disabled: if it were bound again
        // here, the follower would stay at (0, 0, -1) instead of moving to (2, 0, -1).
        c.Enabled = true;
        Frames(1);
        // Re-enabled, it takes up where the source is now.
        Assert.True(Vector3.Distance(new Vector3(2, 0, -1), c.Transform.Position) < 1e-4f);
        Assert.Equal(2, RigConstraints.LiveCount);
        Engine.Runtime.EngineLoop.Reset();
        Assert.Equal(0, RigConstraints.LiveCount);
    }
}
