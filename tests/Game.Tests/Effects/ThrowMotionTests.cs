/*
 * Exercises a ThrowMotion on a bare object named "coin", stepping the engine by hand and comparing
 * the object's position with points worked out beforehand. The tests build the component through
 * Thrower, start it with Play and advance it with the inherited Frames, so elapsed time is the
 * frame count times the step. They cover a level throw, a lower landing, throws that are refused,
 * and a cancelled one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Game.Effects;

namespace Game.Tests.Effects;

public class ThrowMotionTests : GameTest
{
    // 1/20 s frames: 0.3 s is 6 frames, 0.6 s is 12.
    const float Frame = 1f / 20f;

    /// <summary>
    /// Fills in the settings before the caller plays the throw. With the defaults, a landing level
    /// with the start comes 0.6 s after Play.
    /// </summary>
    static ThrowMotion Thrower(Vector3 at, Vector3 offset, float height = 3f, float timeToHeight = 0.3f)
    {
        var so = SceneObject.Create("coin", at);
        var t = so.AddComponent<ThrowMotion>();
        t.offset = offset;
        t.height = height;
        t.timeToHeight = timeToHeight;
        return t;
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void AThrowPeaksAtItsHeightAtTimeToHeightAndLandsOnTheOffset()
    {
        var t = Thrower(new Vector3(1, 0, 0), new Vector3(0, 0, 2));
        t.Play();
        Frames(6, Frame);
        // Six frames are half of the 0.6 s flight, so half of the 2 along z is covered while y is
        // at its peak of 3.
        Near(new Vector3(1, 3, 1), t.Transform.Position);
        Frames(6, Frame);
        Near(new Vector3(1, 0, 2), t.Transform.Position);
        Assert.False(t.mainTween.isTweening);
        Frames(5, Frame);
        Near(new Vector3(1, 0, 2), t.Transform.Position);
    }

    [Fact]
    public void AThrowDownwardFallsPastItsStartToTheLowerLanding()
    {
        var t = Thrower(Vector3.Zero, new Vector3(4, -2, 0));
        Assert.Equal(-2f, t.dropMaxDistance);
        t.Play();
        var highest = float.MinValue;
        // Forty frames are 2 s, well past the landing, so the last position is the resting one.
        for (var i = 0; i < 40; i++)
        {
            Frames(1, Frame);
            highest = MathF.Max(highest, t.Transform.Position.Y);
        }
        Assert.InRange(highest, 2.9f, 3.0001f);
        Near(new Vector3(4, -2, 0), t.Transform.Position);
    }

    [Theory]
    [InlineData(4f, 3f, 0.3f)]     // the landing is above the apex
    [InlineData(0f, 3f, 0f)]       // no time to rise
    [InlineData(0f, 3f, -1f)]
    public void AThrowThatCannotBeMadeIsSkippedWithOneWarningAndNoNaN(float offsetY, float height, float timeToHeight)
    {
        using var log = new LogCapture();
        var t = Thrower(new Vector3(1, 1, 1), new Vector3(0, offsetY, 2), height, timeToHeight);
        t.Play();
        Frames(20, Frame);
        // The comparison is exact: a position nudged even slightly, or one holding NaN, would fail
        // it.
        Assert.Equal(new Vector3(1, 1, 1), t.Transform.Position);
        Assert.Single(log.Warnings, w => w.Contains("coin"));
    }

    [Fact]
    public void CancelStopsTheThrowWhereItIs()
    {
        var t = Thrower(Vector3.Zero, new Vector3(0, 0, 2));
        t.Play();
        // Three frames are 0.15 s, half the rise, so the throw is cancelled in mid-air.
        Frames(3, Frame);
        var at = t.Transform.Position;
        t.Cancel();
        Frames(10, Frame);
        Assert.Equal(at, t.Transform.Position);
    }
}
