/*
 * Checks that the static shake calls reach the current ScreenShake, which fires one of three
 * impulse sources, and that the push arrives at a virtual camera with an ImpulseListener.
 * ListeningView builds the receiving side and Shaker the sending side; the tests read the outcome
 * from the view's State.PositionCorrection after running frames. The remaining cases cover a
 * missing instance, a replaced one and an unset source.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Game.Camera;
using EngineCamera = Engine.Cameras.Camera;

namespace Game.Tests.Camera;

public class ScreenShakeTests : GameTest
{
    static VirtualCamera ListeningView()
    {
        var main = new SceneObject("main") { Tag = "MainCamera" };
        // The alias is needed because plain Camera names a namespace here, not the component.
        main.AddComponent<EngineCamera>();
        main.AddComponent<CameraBrain>();
        var vcam = new SceneObject("view");
        vcam.Transform.Position = new Vector3(0, 5, -10);
        var cam = vcam.AddComponent<VirtualCamera>();
        vcam.AddComponent<ImpulseListener>();
        return cam;
    }

    /// <summary>
    /// Each source sits on its own child object and differs only in amplitude, so the depth of a
    /// shake tells which source fired.
    /// </summary>
    static ScreenShake Shaker(out ImpulseSource light, out ImpulseSource medium, out ImpulseSource heavy)
    {
        var so = new SceneObject("shake");
        var shake = so.AddComponent<ScreenShake>();
        ImpulseSource Source(string name, float amplitude)
        {
            var s = new SceneObject(name, so.Transform).AddComponent<ImpulseSource>();
            s.amplitude = amplitude;
            s.duration = 0.5f;
            s.shape = ImpulseShape.Bump;
            return s;
        }
        shake.sourceLight = light = Source("light", 0.1f);
        shake.sourceMedium = medium = Source("medium", 0.3f);
        shake.sourceHeavy = heavy = Source("heavy", 0.9f);
        return shake;
    }

    /// <summary>
    /// Without an instance the calls are silent: no log line at all, unlike an unset source, which
    /// is warned about.
    /// </summary>
    [Fact]
    public void ShakingBeforeAnyInstanceDoesNothing()
    {
        var view = ListeningView();
        using var log = new LogCapture();
        ScreenShake.LightShake();
        ScreenShake.MediumShake();
        ScreenShake.HeavyShake();
        Frames(4);
        Assert.Empty(log.Lines);
        Assert.Equal(Vector3.Zero, view.State.PositionCorrection);
    }

    /// <summary>
    /// 0, 1 and 2 pick the light, medium and heavy call. The accepted ranges do not overlap:
    /// medium, for example, must dip to between -0.27 and about -0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.9f)]
    public void EachStrengthShakesDownwardWithItsOwnSource(int strength, float amplitude)
    {
        var view = ListeningView();
        Shaker(out _, out _, out _);
        Frames(1);
        (strength == 0 ? (Action)ScreenShake.LightShake : strength == 1 ? ScreenShake.MediumShake : ScreenShake.HeavyShake)();
        var deepest = 0f;
        // Eight frames of 1/16 s span the 0.5 s duration, so the peak at 0.25 s falls on a frame.
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            var c = view.State.PositionCorrection;
            Assert.Equal(0f, c.X, 5);
            Assert.Equal(0f, c.Z, 5);
            deepest = MathF.Min(deepest, c.Y);
        }
        // A bump along (0, -1, 0) peaks at the source's amplitude, half-way through.
        Assert.InRange(deepest, -amplitude * 1.001f, -amplitude * 0.9f);
        // Once the duration has passed the view must return exactly to rest.
        Frames(8);
        Assert.Equal(Vector3.Zero, view.State.PositionCorrection);
    }

    [Fact]
    public void TheNewestShakerWinsAndTheFirstComponentGoesButNotItsObject()
    {
        var first = Shaker(out var firstLight, out _, out _);
        var second = Shaker(out _, out _, out _);
        Frames(1);
        Assert.Same(second, ScreenShake.instance);
        Assert.False(first.IsAlive);
        Assert.True(first.Owner.IsAlive);
        // The sources hang below the old shaker's object, so they outlive the removed component.
        Assert.True(firstLight.IsAlive);
    }

    [Fact]
    public void AnUnsetSourceIsReportedNotThrown()
    {
        var shake = Shaker(out _, out _, out _);
        shake.sourceMedium = null;
        Frames(1);
        // The capture opens after the first frame, so only what the shake call logs is looked at.
        using var log = new LogCapture();
        ScreenShake.MediumShake();
        Assert.Contains(log.Warnings, w => w.Contains("sourceMedium", StringComparison.Ordinal));
    }
}
