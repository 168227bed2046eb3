/*
 * Exercises the Smoothing functions directly, passing every time step by hand, so no engine or
 * scene is involved. Damp and Spring keep their motion in a velocity passed by ref, which the
 * caller must hand back on the next step. Linear keeps no state.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SmoothingTests
{
    [Fact]
    public void DampConvergesWithoutPassingTheTarget()
    {
        float x = 0, v = 0;
        for (var i = 0; i < 600; i++)
        {
            x = Smoothing.Damp(x, 10f, ref v, 0.3f, -1f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void DampWithZeroDeltaChangesNothing()
    {
        var v = 2f;
        // Neither position nor velocity may move in a frame of zero length, so both are compared
        // exactly.
        Assert.Equal(3f, Smoothing.Damp(3f, 10f, ref v, 0.3f, -1f, 0f));
        Assert.Equal(2f, v);
    }

    [Fact]
    public void MaxSpeedLimitsTheStep()
    {
        float x = 0, v = 0;
        // A cap of 5 units per second over 0.1 s allows a step of 0.5. The negative cap further
        // down means no limit, and the same step then covers more than half the distance.
        x = Smoothing.Damp(x, 1000f, ref v, 0.01f, 5f, 0.1f);
        Assert.InRange(x, 0f, 0.5f + 1e-3f);
        var unlimitedV = 0f;
        Assert.True(Smoothing.Damp(0f, 1000f, ref unlimitedV, 0.01f, -1f, 0.1f) > 500f);
    }

    [Fact]
    public void TinySmoothTimeIsClampedAndStaysFinite()
    {
        float v = 0;
        var x = Smoothing.Damp(0f, 1f, ref v, 0f, -1f, 1f / 60f);
        Assert.True(float.IsFinite(x) && float.IsFinite(v));
        Assert.InRange(x, 0f, 1f);
    }

    [Fact]
    public void LinearMovesAtConstantSpeedAndStopsOnTheTarget()
    {
        Assert.Equal(1f, Smoothing.Linear(0f, 10f, 2f, 0.5f));
        // The step would be 2 * 0.5 = 1 but only 0.5 remains, so it lands on 10 instead of passing
        // it.
        Assert.Equal(10f, Smoothing.Linear(9.5f, 10f, 2f, 0.5f));
        // The speed applies along the line, not per component: the distance is 5 and the step 5 *
        // 0.2 = 1, a fifth of the way, giving (0.6, 0.8).
        var p = Smoothing.Linear(Vector4.Zero, new Vector4(3, 4, 0, 0), 5f, 0.2f);
        Assert.Equal(new Vector4(0.6f, 0.8f, 0, 0), p);
    }

    [Fact]
    public void SpringSettlesOnTheTarget()
    {
        var x = Vector4.Zero;
        var v = Vector4.Zero;
        // Ten seconds of steps. A spring may swing past its target, so only the final distance is
        // checked.
        for (var i = 0; i < 600; i++) x = Smoothing.Spring(x, Vector4.One, ref v, 0.3f, -1f, 1f / 60f);
        Assert.True(Vector4.Distance(x, Vector4.One) < 1e-3f);
    }
}
