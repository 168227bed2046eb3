/*
 * Runs the camera sandbox scene frame by frame and checks which virtual camera the brain has
 * active, whether it is blending, and the shake it reports. One test lets the director's timed
 * sequence play out; the other sets its times to -1 and drives it with scripted keys. Both work on
 * static engine state, so each starts and ends with a reset.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;
using Sandbox;

namespace TrainGame.Tests.Sandbox;

public sealed class CameraSandboxTests : IDisposable
{
    public CameraSandboxTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void TimelineSwitchesToTheOverviewShakesItAndHandsBack()
    {
        SceneManager.LoadNow(CameraSandboxScene.Entry);
        EngineLoop.RunFrames(60);
        var brain = Camera.Main!.GetComponent<CameraBrain>()!;
        var mix = SceneObject.Find("Play Mix")!.GetComponent<MixingCamera>();
        var overview = SceneObject.Find("Camera Director")!.GetComponent<CameraDirector>()!.overview!.GetComponent<VirtualCamera>();
        Assert.Same(mix, brain.ActiveVirtualCamera);

        // 120 frames at 60 per second make 2 s; the active camera is already the new one while the
        // blend still runs.
        EngineLoop.RunFrames(60);    // 2 s: half a second into the blend
        Assert.Same(overview, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);

        EngineLoop.RunFrames(55);    // 2.9 s: on the overview
        Assert.False(brain.IsBlending);
        var rest = Camera.Main.Transform.Position;

        // Stepping singly catches a shake at any point in the 90 frames. It shows only in
        // PositionCorrection, so the transform must equal its resting position exactly.
        var shook = false;
        for (var i = 0; i < 90; i++)   // to 4.4 s: the impulse runs from 3.5 s to 4.3 s
        {
            EngineLoop.RunFrame(1f / 60f);
            shook |= brain.State.PositionCorrection.Length() > 0.05f;
            Assert.Equal(rest, Camera.Main.Transform.Position);
        }
        Assert.True(shook);
        Assert.Equal(Vector3.Zero, brain.State.PositionCorrection);

        EngineLoop.RunFrames(137);   // 6.7 s: handed back at 5 s, blended by 6 s
        Assert.Same(mix, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void KeysToggleTheOverviewAndFireTheImpulse()
    {
        var input = new ScriptedInput();
        PlayerInput.Source = input;
        SceneManager.LoadNow(CameraSandboxScene.Entry);
        var director = SceneObject.Find("Camera Director")!.GetComponent<CameraDirector>()!;
        // Set after loading, since the load creates the director, and before the first frame runs.
        director.overviewOnAt = director.impulseAt = director.overviewOffAt = -1f;
        EngineLoop.RunFrames(10);
        var brain = Camera.Main!.GetComponent<CameraBrain>()!;
        Assert.Equal("Play Mix", brain.ActiveVirtualCamera!.Name);

        input.SetKey(InputKey.C, true);
        EngineLoop.RunFrame(1f / 60f);
        input.SetKey(InputKey.C, false);
        EngineLoop.RunFrames(70);
        Assert.Equal("Overview", brain.ActiveVirtualCamera!.Name);

        // Eleven frames are about 0.18 s, well inside the 0.8 s an impulse lasts.
        input.SetKey(InputKey.Space, true);
        EngineLoop.RunFrame(1f / 60f);
        input.SetKey(InputKey.Space, false);
        EngineLoop.RunFrames(10);
        Assert.NotEqual(Vector3.Zero, brain.State.PositionCorrection);
    }
}
