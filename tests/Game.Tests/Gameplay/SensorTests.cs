/*
 * Checks three helpers that other gameplay code polls: a sphere overlap query, a cooldown flag and
 * a ray caster. The query tests place colliders, step a frame and then ask, reading the result
 * from the component's own fields, which the next query overwrites. The cooldown tests step frames
 * of 1/16 s and watch inCD. Fixtures sit on layer 10 unless told otherwise, and the masks are
 * built from that same layer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public class SensorTests : GameTest
{
    /// <summary>
    /// A layer index, not a mask: the queries take 1 &lt;&lt; 10, so passing the bare number would
    /// select other layers.
    /// </summary>
    const int TrainLayer = 10;

    static SphereCollider Ball(string name, Vector3 at, int layer = TrainLayer)
    {
        var so = SceneObject.Create(name, at);
        so.Layer = layer;
        so.AddComponent<SphereCollider>().radius = 0.2f;
        return so.GetComponent<SphereCollider>()!;
    }

    static OverlapSphere Sensor(float radius, int resultMax = 20, int mask = 1 << TrainLayer)
    {
        var so = new SceneObject("sensor");
        // Inactive while its fields are set, so that the buffer size and mask are in place when
        // the component wakes.
        so.SetActive(false);
        var s = so.AddComponent<OverlapSphere>();
        s.radius = radius;
        s.resultMax = resultMax;
        s.layerMask = mask;
        so.SetActive(true);
        return s;
    }

    /// <summary>
    /// Covers a buffer smaller than, equal to and larger than the number of colliders in reach.
    /// When more are in reach than fit, the surplus is dropped and the count stops at the buffer
    /// size.
    /// </summary>
    [Theory]
    // colliders in range, buffer size, expected count
    [InlineData(8, 3, 3)]
    [InlineData(8, 8, 8)]
    [InlineData(2, 20, 2)]
    [InlineData(0, 20, 0)]
    public void OverlapReportsAtMostResultMax(int inRange, int resultMax, int expected)
    {
        // Spaced 0.3 apart, the eighth ball sits at X 2.1, well inside the radius of 5, while the
        // far one at 20 is outside.
        for (var i = 0; i < inRange; i++) Ball("near" + i, new Vector3(i * 0.3f, 0, 0));
        Ball("far", new Vector3(20, 0, 0));
        var s = Sensor(5, resultMax);
        Frames(1);
        Assert.Equal(expected > 0, s.Overlap());
        Assert.Equal(expected, s.overlapCount);
        Assert.Equal(expected > 0, s.hasOverlaped);
        // The array keeps its full length whatever was found, so readers must go by overlapCount
        // and not by Length.
        Assert.Equal(resultMax, s.hitResult.Length);
        // Entries within the count must be different colliders; one reported twice would lower the
        // distinct number.
        Assert.Equal(expected, s.hitResult.Take(expected).Distinct().Count());
    }

    /// <summary>
    /// The train ball's near side is 2.8 from the sensor, so a radius of 5 reaches it and 1 does
    /// not. Overlap with an argument stores that radius, which the later call without one goes on
    /// using.
    /// </summary>
    [Fact]
    public void OverlapWithARadiusKeepsItAndTheMaskChoosesLayers()
    {
        Ball("train", new Vector3(3, 0, 0));
        Ball("scenery", Vector3.Zero, layer: 0);
        var s = Sensor(5);
        Frames(1);
        Assert.True(s.Overlap());
        Assert.Equal(1, s.overlapCount);         // the scenery's layer is not in the mask
        Assert.False(s.Overlap(1f));
        Assert.Equal(1f, s.radius);
        Assert.False(s.Overlap());               // still 1
        Assert.Equal(0, s.overlapCount);
        s.layerMask = 0;                         // the default: no layer counts
        Assert.False(s.Overlap(10f));
    }

    static CoolDown Cooldown(float duration, bool unscaled = true)
    {
        var cd = new SceneObject("cd").AddComponent<CoolDown>();
        cd.duration = duration;
        cd.unscaleTime = unscaled;
        return cd;
    }

    /// <summary>
    /// A restart has to drop the time already run. Without that the flag would clear 1 s after the
    /// first ResetCD, during the second batch of frames; instead it clears within the 17 frames,
    /// 1.06 s, that follow the restart.
    /// </summary>
    [Fact]
    public void ACooldownClearsAfterItsDurationAndARestartRunsTheFullDurationAgain()
    {
        var cd = Cooldown(1f);
        cd.ResetCD();
        Assert.True(cd.inCD);
        Frames(12);   // 0.75 s
        Assert.True(cd.inCD);
        cd.ResetCD();
        Frames(12);   // 1.5 s in all, 0.75 s since the restart
        Assert.True(cd.inCD);
        Frames(5);
        Assert.False(cd.inCD);
    }

    [Fact]
    public void CancelClearsTheFlagWhetherOrNotItRuns()
    {
        var cd = Cooldown(1f);
        // Setting the flag by hand starts no timer, so this covers Cancel with nothing to stop.
        cd.inCD = true;            // not running: only the flag changes
        cd.Cancel();
        Assert.False(cd.inCD);
        cd.ResetCD();
        cd.Cancel();
        Assert.False(cd.inCD);
        cd.inCD = true;
        // 1.25 s, longer than the cancelled cooldown would have lasted.
        Frames(20);                // the cancelled timer never clears it
        Assert.True(cd.inCD);
    }

    /// <summary>
    /// With the time scale at 0, one second of frames passes. The unscaled cooldown of 0.5 s ends
    /// all the same, while the scaled one makes no progress and stays on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACooldownIgnoresTheTimeScaleWhenUnscaled(bool unscaled, bool stillCooling)
    {
        var cd = Cooldown(0.5f, unscaled);
        cd.ResetCD();
        Time.TimeScale = 0f;
        Frames(16);
        Assert.Equal(stillCooling, cd.inCD);
    }

    /// <summary>
    /// castCount is the most hits one cast can hold; the tests use 1 for the single-hit case and
    /// more for casts that go on through several colliders.
    /// </summary>
    static RayCast Caster(int castCount = 2, float maxDistance = 50, int mask = 1 << TrainLayer)
    {
        var so = new SceneObject("caster");
        so.SetActive(false);
        var r = so.AddComponent<RayCast>();
        r.castCount = castCount;
        r.maxDistance = maxDistance;
        r.layerMask = mask;
        so.SetActive(true);
        return r;
    }

    /// <summary>
    /// One unit thick along X and centred on x, so a ray from the origin meets it half a unit
    /// earlier: at 4.5 for a wall at 5.
    /// </summary>
    static BoxCollider Wall(string name, float x)
    {
        var so = SceneObject.Create(name, new Vector3(x, 0, 0));
        so.Layer = TrainLayer;
        var b = so.AddComponent<BoxCollider>();
        b.size = new Vector3(1, 10, 10);
        return b;
    }

    [Fact]
    public void ASingleHitMissLeavesNoHitsTheEmptyRecordAndAnEmptyList()
    {
        var r = Caster(castCount: 1);
        Wall("wall", 5);
        Frames(1);
        Assert.True(r.Cast(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(1, r.hitCount);
        Assert.Equal(4.5f, r.hitPos.X, 3);
        // Cast away from the wall after a success, so that leftovers of the first hit would be
        // noticed in the count, the record or the list.
        Assert.False(r.Cast(Vector3.Zero, -Vector3.UnitX));
        Assert.Equal(0, r.hitCount);
        Assert.False(r.hitSomethings);
        Assert.Equal(default, r[0]);
        Assert.Empty(r.list);
    }

    [Fact]
    public void AMultiHitCastKeepsHitsNearestFirstWithinItsLength()
    {
        var r = Caster(castCount: 4, maxDistance: 12);
        Wall("near", 5);
        Wall("far", 10);
        Wall("beyond", 20);
        Frames(1);
        // The direction has length 2 on purpose. The reach must stay 12 world units: were it
        // scaled to 24, the wall at 20 would be hit as well. The direction is still recorded as
        // given, not normalised.
        Assert.True(r.Cast(Vector3.Zero, new Vector3(2, 0, 0)));
        Assert.Equal(new Vector3(2, 0, 0), r.lastDirection);
        Assert.Equal(2, r.hitCount);
        Assert.Equal(new[] { 4.5f, 9.5f }, r.list.Select(p => MathF.Round(p.X, 3)).ToArray());
        Assert.Equal(-Vector3.UnitX, r.GetNormal(0));
        Assert.Equal(r.GetPoint(1), r[1].point);
        // A cast along a ray leaves the recorded direction alone.
        Assert.True(r.Cast(new Engine.Mathematics.Ray(new Vector3(0, 0, 0), Vector3.UnitX)));
        Assert.Equal(new Vector3(2, 0, 0), r.lastDirection);
    }

    /// <summary>
    /// The ray meets the wall at (4.5, -0.9) and bounces to the left, still falling 0.2 per unit.
    /// It drops the 3.6 to the floor's top at -4.5 over 18 units and lands at X -13.5, within the
    /// floor's half width of 20 and the cast length.
    /// </summary>
    [Fact]
    public void CastReflectBouncesTheSameIncomingDirectionOffEachSurface()
    {
        var r = Caster();
        Wall("right", 5);
        var floor = SceneObject.Create("floor", new Vector3(0, -5, 0));
        floor.Layer = TrainLayer;
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        Frames(1);
        Assert.True(r.Cast(new Vector3(0, 0, 0), new Vector3(1, -0.2f, 0)));
        Assert.Equal(Vector3.Normalize(new Vector3(-1, -0.2f, 0)), r.Reflect(r.lastDirection));
        Assert.True(r.CastReflect());   // off the wall, going left and down: to the floor
        Assert.Equal(Vector3.UnitY, r.hitNormal);
        // The bounce does not replace lastDirection, so a further CastReflect would again start
        // from the first incoming direction.
        Assert.Equal(new Vector3(1, -0.2f, 0), r.lastDirection);
    }

    [Fact]
    public void ATouchRayGoesFromTheMainCameraThroughThePointer()
    {
        // The pointer is at the middle of a 540 by 960 screen, so the ray runs straight along the
        // camera's forward axis to the box's near face at Z 9.5.
        var input = new Engine.Input.ScriptedInput(new Vector2(540, 960)) { Pointer = new Vector2(270, 480) };
        Engine.Input.PlayerInput.Source = input;
        var cam = SceneObject.Create("Main Camera", Vector3.Zero);
        cam.Tag = Engine.Cameras.Camera.MainCameraTag;
        cam.AddComponent<Engine.Cameras.Camera>();
        var target = SceneObject.Create("target", new Vector3(0, 0, 10));
        target.Layer = TrainLayer;
        target.AddComponent<BoxCollider>().size = Vector3.One;
        var r = Caster(castCount: 1);
        Frames(1);
        Assert.Same(cam.GetComponent<Engine.Cameras.Camera>(), r.mainCamera);
        Assert.True(r.CastTouch());
        Assert.Equal(9.5f, r.hitPos.Z, 2);
        input.Pointer = new Vector2(10, 480);   // far left: beside the box
        Frames(1);
        Assert.False(r.CastTouch());

        // A camera change is seen after UpdateCamera.
        var other = SceneObject.Create("Other Camera", new Vector3(0, 0, 20));
        // Turned round at Z 20, this camera sees the box from behind, which is why the hit is then
        // expected on the face at 10.5.
        other.Transform.Rotation = Engine.Core.MathUtil.FromEulerDegrees(0, 180, 0);
        cam.Tag = SceneObject.Untagged;
        other.Tag = Engine.Cameras.Camera.MainCameraTag;
        other.AddComponent<Engine.Cameras.Camera>();
        input.Pointer = new Vector2(270, 480);
        Frames(1);
        // The caster holds on to the camera it found earlier, so moving the tag is not enough; it
        // has to be told to look again.
        r.UpdateCamera();
        Assert.True(r.CastTouch());
        Assert.Equal(10.5f, r.hitPos.Z, 2);
    }
}
