/*
 * Checks how a virtual camera follows and looks at its targets and how the main camera comes to
 * show it. Follower builds the rig, and Desired works out separately where the camera belongs: at
 * the target plus the offset, moved back along the camera's forward. The tests move a target, run
 * frames of a known length and compare. A first frame comes before any damped move, because a
 * camera that has just started snaps into place.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using static Engine.Tests.Cameras.CameraRig;

namespace Engine.Tests.Cameras;

public class VirtualCameraTests : EngineTest
{
    sealed class Turner : Behaviour
    {
        public Transform? target;
        public float degreesPerSecond;
        /// <summary>
        /// The step is scaled by the frame time, so the speed does not depend on frame rate.
        /// Multiplying on the left turns about the world's Y axis and so keeps the camera's pitch.
        /// </summary>
        protected internal override void Update() =>
            target!.Rotation = MathUtil.AngleAxis(degreesPerSecond * Engine.Timing.Time.DeltaTime, Vector3.UnitY) * target.Rotation;
    }

    static (Camera main, VirtualCamera cam, Transform subject) Follower(Vector3 damping, float distance = 10f)
    {
        var main = MainCamera();
        var subject = new SceneObject("subject").Transform;
        // The pitch and yaw give the camera's forward a part on all three axes, so following is
        // tested on each of them.
        var cam = Virtual("follow", Vector3.Zero, new Vector3(30, 15, 0));
        cam.follow = subject;
        cam.body.cameraDistance = distance;
        cam.body.damping = damping;
        return (main, cam, subject);
    }

    /// <summary>
    /// Reads the camera's present rotation, so the result holds only until the camera turns.
    /// </summary>
    static Vector3 Desired(VirtualCamera cam, Transform subject) =>
        subject.Position + cam.body.offset - cam.Transform.Forward * cam.body.cameraDistance;

    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.5f, 1f / 20f)]
    [InlineData(1.5f, 1f / 144f)]
    public void DampedFollowReachesTheTargetWithoutOvershoot(float damping, float dt)
    {
        var (main, cam, subject) = Follower(new Vector3(damping));
        Frames(1, dt);
        AssertClose(Desired(cam, subject), cam.Transform.Position);   // the first frame snaps

        subject.Position = new Vector3(6, -2, 9);
        // The gap just after the jump, before any frame has closed it. Its direction serves to
        // detect overshoot: once the camera passes the target, the gap points the other way and
        // the dot product turns negative.
        var start = Desired(cam, subject) - cam.Transform.Position;
        var previous = start.Length();
        var elapsed = 0f;
        var at99 = float.NaN;
        // If each damping time leaves 1% of the gap, four of them leave about a hundred-millionth,
        // far below the limit of 1e-3 checked after the loop.
        while (elapsed < 4f * damping)
        {
            Frames(1, dt);
            elapsed += dt;
            var gap = Desired(cam, subject) - cam.Transform.Position;
            Assert.True(Vector3.Dot(gap, start) >= -1e-6f, $"overshot at {elapsed:F3} s");
            Assert.True(gap.Length() <= previous + 1e-5f, "the gap grew");
            previous = gap.Length();
            // Keeps only the first moment at which 99% is closed; NaN means it has not come yet.
            // The time is known only to a whole frame, hence the margin of 1.5 frames below.
            if (float.IsNaN(at99) && gap.Length() <= 0.01f * start.Length()) at99 = elapsed;
        }
        Assert.True(previous < 1e-3f, $"still {previous} away");
        // Damping is the time to close 99% of the gap, whatever the frame rate.
        Assert.InRange(at99, damping - 1.5f * dt, damping + 1.5f * dt);
        AssertClose(cam.Transform.Position, main.Transform.Position);
    }

    [Fact]
    public void ZeroDampingFollowsRigidlyAndAnOffsetShiftsTheFramedPoint()
    {
        var (main, cam, subject) = Follower(Vector3.Zero);
        cam.body.offset = new Vector3(0, 1, 0);
        Frames(1);
        for (var i = 0; i < 5; i++)
        {
            // The target moves before every frame, so any lag would show as a distance from the
            // desired place.
            subject.Position += new Vector3(0.7f, 0, 1.3f);
            Frames(1);
            AssertClose(Desired(cam, subject), main.Transform.Position);
            // The framed point is the target plus the offset. It must land in mid-screen, at a
            // depth equal to the camera distance.
            var onScreen = main.WorldToScreenPoint(subject.Position + cam.body.offset, Screen);
            Assert.Equal(Screen.X / 2, onScreen.X, 1);
            Assert.Equal(Screen.Y / 2, onScreen.Y, 1);
            Assert.Equal(cam.body.cameraDistance, onScreen.Z, 3);
        }
    }

    [Fact]
    public void TurningTheCameraEveryFrameOrbitsItsFollowTarget()
    {
        var (main, cam, subject) = Follower(Vector3.Zero, distance: 12f);
        subject.Position = new Vector3(3, 0, 40);
        cam.Owner.AddComponent<Turner>().target = cam.Transform;
        cam.Owner.GetComponent<Turner>()!.degreesPerSecond = 36f;
        Frames(1);
        // Taken after one frame, so the turn of that frame is not part of the 90 degrees measured
        // later.
        var startForward = main.Transform.Forward;
        Frames(150);   // 2.5 s at 36 degrees a second
        Assert.Equal(12f, Vector3.Distance(main.Transform.Position, subject.Position), 3);
        var centre = main.WorldToScreenPoint(subject.Position, Screen);
        Assert.Equal(Screen.X / 2, centre.X, 1);
        Assert.Equal(Screen.Y / 2, centre.Y, 1);
        // Height is removed from both directions before measuring. With the camera pitched 30
        // degrees, the angle between the full forward vectors would be only about 75.5 degrees
        // after a quarter turn.
        var turned = MathF.Acos(Vector3.Dot(Vector3.Normalize(new Vector3(startForward.X, 0, startForward.Z)),
            Vector3.Normalize(new Vector3(main.Transform.Forward.X, 0, main.Transform.Forward.Z)))) * MathUtil.Rad2Deg;
        Assert.Equal(90f, turned, 0);
    }

    [Fact]
    public void LookAtTurnsTowardTheTargetAndDampsTheTurn()
    {
        var main = MainCamera();
        var target = SceneObject.Create("target", new Vector3(0, 0, 10)).Transform;
        var cam = Virtual("look", new Vector3(0, 5, -5), Vector3.Zero);
        cam.lookAt = target;
        cam.lookAtDamping = 0.4f;
        // The first frame must face the target fully in spite of the damping, which is why the
        // target is already centred below.
        Frames(1);
        var centre = main.WorldToScreenPoint(target.Position, Screen);
        Assert.Equal(Screen.X / 2, centre.X, 1);
        Assert.Equal(Screen.Y / 2, centre.Y, 1);

        target.Position = new Vector3(8, 0, 10);
        var previous = float.MaxValue;
        // Sixty frames are one second, or two and a half damping times. The angle left may not
        // grow on the way, beyond a small rounding margin.
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            // Measured against the rotation that would face the target exactly from where the
            // camera stands.
            var off = MathUtil.Angle(main.Transform.Rotation, MathUtil.LookRotation(target.Position - main.Transform.Position));
            Assert.True(off < previous + 1e-3f);
            previous = off;
        }
        Assert.True(previous < 0.05f, $"still {previous} degrees off");
        // There is no follow target, so looking must leave the position alone.
        Assert.Equal(new Vector3(0, 5, -5), cam.Transform.Position);
    }

    [Fact]
    public void LensesMadeByReflectionKeepTheirDefaults()
    {
        // Scene data creates records this way before setting the fields a file names.
        var lens = (Lens)Activator.CreateInstance(typeof(Lens))!;
        // No field has been set, so the 60 here and the 10 below can come only from construction
        // itself.
        Assert.Equal(60f, lens.fieldOfView);
        Assert.Equal(10f, ((FramingBody)Activator.CreateInstance(typeof(FramingBody))!).cameraDistance);
    }

    [Fact]
    public void ACameraActivatedAgainSnapsToItsTarget()
    {
        // With two seconds of damping, one damped frame would leave most of the 30 unit gap open.
        // Reaching the target in the single frame after reactivation therefore proves a snap.
        var (_, cam, subject) = Follower(new Vector3(2f));
        Frames(1);
        cam.Owner.SetActive(false);
        subject.Position = new Vector3(30, 0, 0);
        Frames(1);
        cam.Owner.SetActive(true);
        Frames(1);
        AssertClose(Desired(cam, subject), cam.Transform.Position);
    }
}
