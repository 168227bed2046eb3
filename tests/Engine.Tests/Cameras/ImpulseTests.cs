/*
 * Tests that impulses shake the drawn picture without disturbing any stored camera pose. The shake
 * exists only while a frame is being drawn, so reading the main camera after a frame shows
 * nothing; a probe module therefore records its position during the camera stage into the drawn
 * list. Tests note the resting position, fire the source, clear the list, step frames, and compare
 * the recorded positions with the rest.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Runtime;
using static Engine.Tests.Cameras.CameraRig;

namespace Engine.Tests.Cameras;

public class ImpulseTests : EngineTest
{
    readonly Camera main;
    readonly VirtualCamera cam;
    readonly ImpulseSource source;
    readonly List<Vector3> drawn = new();
    readonly EngineModule probe;

    public ImpulseTests()
    {
        main = MainCamera();
        cam = Virtual("cam", new Vector3(0, 8, -12), new Vector3(30, 0, 0));
        cam.Owner.AddComponent<ImpulseListener>();
        source = SceneObject.Create("shake", new Vector3(0, 0, 0)).AddComponent<ImpulseSource>();
        // Added rows run after the engine's camera stage, so the probe sees the pose the frame is drawn with.
        probe = new EngineModule("Impulse probe", drawn.Clear) { CameraResolve = () => drawn.Add(main.Transform.Position) };
        EngineModules.Add(probe);
    }

    public override void Dispose()
    {
        // The module list outlives the test, so a probe left in it would go on recording in later
        // ones.
        EngineModules.Remove(probe);
        base.Dispose();
    }

    [Theory]
    [InlineData(ImpulseShape.Bump)]
    [InlineData(ImpulseShape.Recoil)]
    [InlineData(ImpulseShape.Explosion)]
    [InlineData(ImpulseShape.Rumble)]
    public void AnImpulseShakesTheDrawnViewAndSettlesExactly(ImpulseShape shape)
    {
        source.shape = shape;
        source.duration = 0.5f;
        Frames(2);
        var rest = cam.Transform.Position;
        source.GenerateImpulse();
        drawn.Clear();
        var maxOffset = 0f;
        // The impulse lasts 0.5 s, or 30 frames, so 40 frames cover it whole and leave a margin
        // for it to end.
        for (var i = 0; i < 40; i++)
        {
            Frames(1);
            // The probe adds during the frame, so the last entry is the view just drawn.
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(drawn[^1], rest));
            // Between frames the camera is back on the unshaken view, and the virtual camera never moved.
            Assert.Equal(rest, main.Transform.Position);
            Assert.Equal(rest, cam.Transform.Position);
        }
        Assert.True(maxOffset > 0.05f, $"{shape} barely moved the view ({maxOffset})");
        drawn.Clear();
        Frames(3);
        // Compared exactly: once the impulse is over, no remainder may be left in the view, in the
        // camera's correction or in the list of running impulses.
        Assert.All(drawn, p => Assert.Equal(rest, p));
        Assert.Equal(Vector3.Zero, cam.State.PositionCorrection);
        Assert.Equal(0, Impulses.Count);
    }

    [Fact]
    public void ABumpPushesAlongTheVelocityOnly()
    {
        source.shape = ImpulseShape.Bump;
        Frames(1);
        var rest = cam.Transform.Position;
        source.GenerateImpulse();   // the default velocity is straight down
        drawn.Clear();
        Frames(10);
        Assert.All(drawn, p =>
        {
            Assert.Equal(rest.X, p.X, 5);
            Assert.Equal(rest.Z, p.Z, 5);
            // At no point may the bump swing back above the rest height. The check after the loop
            // makes sure that it moved at all.
            Assert.True(p.Y <= rest.Y);
        });
        Assert.Contains(drawn, p => p.Y < rest.Y - 0.1f);
    }

    [Fact]
    public void OnlyListeningCamerasWithinReachShake()
    {
        Frames(1);
        var rest = cam.Transform.Position;
        cam.GetComponent<ImpulseListener>()!.Enabled = false;
        source.GenerateImpulse();
        drawn.Clear();
        Frames(30);
        // The source fires as usual, but with its listener disabled the camera must ignore it.
        Assert.All(drawn, p => Assert.Equal(rest, p));

        cam.GetComponent<ImpulseListener>()!.Enabled = true;
        source.dissipationDistance = 5f;   // the camera is about 14 away
        source.GenerateImpulse();
        drawn.Clear();
        Frames(5);
        Assert.All(drawn, p => Assert.Equal(rest, p));
    }

    [Fact]
    public void ShakesOfMixedChildrenReachTheMixedView()
    {
        // The fixture's own camera is taken out, so the main camera follows the mix alone.
        cam.Owner.SetActive(false);
        var mix = new SceneObject("mix").AddComponent<MixingCamera>();
        var a = Virtual("a", new Vector3(0, 10, -10), new Vector3(45, 0, 0), parent: mix.Transform);
        var b = Virtual("b", new Vector3(0, 20, -20), new Vector3(45, 0, 0), parent: mix.Transform);
        // The listeners sit on the children and not on the mixing camera, so a shake can reach the
        // view only by being mixed in with the weights.
        a.Owner.AddComponent<ImpulseListener>();
        b.Owner.AddComponent<ImpulseListener>();
        mix.SetWeight(0, 0.5f);
        mix.SetWeight(1, 0.5f);
        // The children stand about 14 and 28 units from the source, and both should feel it: a
        // distance of 0 means no limit on reach, not a reach of nothing.
        source.dissipationDistance = 0f;
        Frames(1);
        var rest = main.Transform.Position;
        source.GenerateImpulse();
        drawn.Clear();
        Frames(10);
        Assert.Contains(drawn, p => p.Y < rest.Y - 0.1f);
        Assert.Equal(rest, main.Transform.Position);
    }
}
