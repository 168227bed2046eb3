using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Ui;
using Game.Camera;
using Game.Hud;
using Game.Level.Ui;

namespace TrainGame.Tests.Sandbox;

/// <summary>The HUD sandbox's timeline run headless: the real train, camera rig, screens, progress bar and card.</summary>
public sealed class HudSandboxTests : IDisposable
{
    readonly ScriptedInput input = new();
    /// <summary>
    /// Frames run so far through RunTo. A frame run straight on the engine would put the later
    /// targets out of step.
    /// </summary>
    int frame;

    public HudSandboxTests()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;   // a sandbox run, as the host plays it
        PlayerInput.Source = input;
    }

    public void Dispose() => EngineLoop.Reset();

    static string ScenePath => Path.Combine(Content.Root, "Scenes", "Sandbox", "HudSandbox.scene.json");

    /// <summary>
    /// The screen size goes in before the scene loads, so the first layout already has it.
    /// Validating first makes a faulty scene file fail with its list of problems.
    /// </summary>
    void Load(float w, float h)
    {
        input.ScreenSize = new Vector2(w, h);
        Content.Setup();
        Assert.Empty(SceneFiles.Validate(ScenePath));
        SceneManager.LoadNow(new BuildEntry("HudSandbox", ScenePath));
    }

    /// <summary>
    /// Takes an absolute frame, not a count: after RunTo(170), RunTo(178) runs 8 frames. The target
    /// must not lie behind the current frame.
    /// </summary>
    void RunTo(int target)
    {
        EngineLoop.RunFrames(target - frame);
        frame = target;
    }

    static T Find<T>(string name) where T : Component =>
        SceneManager.FindObject(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    static void Inside(SceneObject panel, float w, float h)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var e in UiDrawList.Entries)
        {
            var t = e.Graphic.Transform;
            var under = false;
            // Climbs from the widget to the root, so the panel itself counts as well as whatever
            // lies beneath it at any depth.
            for (var p = t; p != null; p = p.Parent) under |= p == panel.Transform;
            if (!under) continue;
            e.Graphic.RectTransform.GetWorldCorners(c);
            foreach (var p in c)
                Assert.True(p.X >= -0.5f && p.X <= w + 0.5f && p.Y >= -0.5f && p.Y <= h + 0.5f, $"{e.Graphic.Name} reaches {p} outside {w}x{h}");
        }
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(960f, 540f)]
    public void ProgressCameraShakeAndTheResultCardPlayTheirPart(float w, float h)
    {
        Load(w, h);
        RunTo(170);
        var bar = Find<DistanceProgressBar>("Progress");
        var reader = Find<DistanceProgress>("Progress");
        Assert.InRange(bar.fill, 0.1f, 0.9f);
        Assert.Equal(bar.fill, bar.fillBar!.fillAmount);
        var marker = Find<DistanceIndicator>("Train Marker");
        var furthest = Find<DistanceIndicator>("Furthest Marker");
        var x = marker.indicator!.Position.X;
        // Progress maps linearly onto the marker's track: with ends at 100 and 300, a progress of
        // 0.25 puts it at 150. Compared to one decimal place.
        Assert.Equal(marker._xMin + (marker._xMax - marker._xMin) * reader.progress, x, 1);
        Assert.True(furthest.indicator!.Position.X >= x - 0.5f);
        Assert.InRange(x, 0f, w);
        Assert.False(bar.rightNode!.ActiveSelf);
        Inside(Find<UIManager>("Screens").inGamePanel!, w, h);

        // Eight cabins: the framing has pulled right back to the far camera.
        Assert.Equal(1f, CameraManager.instance!.mixLerp, 3);

        // The hit at 3 s shakes the view for a moment, then it settles.
        var brain = SceneManager.FindObjectWithTag("MainCamera")!.GetComponent<CameraBrain>()!;
        // The hit falls on frame 180. A single sample could catch the shake at a low point, so the
        // test keeps the largest offset of frames 179 to 190; frame 205 still lies before the win
        // at frame 210.
        RunTo(178);
        var peak = 0f;
        for (var i = 0; i < 12; i++)
        {
            RunTo(frame + 1);
            peak = MathF.Max(peak, brain.State.PositionCorrection.Length());
        }
        Assert.True(peak > 0.05f, $"shake peak {peak}");
        RunTo(205);
        Assert.Equal(Vector3.Zero, brain.State.PositionCorrection);

        // Won with three stars at 3.5 s: the card has dropped in and every star is out (the last lands 1.4 s after the card).
        RunTo(300);
        var card = Find<CardUI>("Card");
        Assert.Equal("SCORE 3700", card.scoreLabel!.text);
        Assert.True(card.Transform.LocalPosition.Length() < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.One, card.Transform.LocalScale) < 1e-3f);
        foreach (var s in card.stars) Assert.Equal(Vector3.One, s.starCore!.LocalScale);
        Inside(Find<UIManager>("Screens").winPanel!, w, h);

        // Shown again with two: the third star stays out of sight.
        RunTo(390);
        // Frame 390 is 6.5 s. The same card object is reused, so the third star must have gone
        // back from full size to zero.
        Assert.Equal("SCORE 2900", card.scoreLabel.text);
        Assert.Equal(Vector3.One, card.stars[1].starCore!.LocalScale);
        Assert.Equal(Vector3.Zero, card.stars[2].starCore!.LocalScale);
    }

    [Theory]
    [InlineData("Level1", 0.95f)]
    [InlineData("Level2", 0.5f)]   // stopped by the block across the road at 60 %
    public void TheTestLevelsFillTheirProgressBarOnTheWayToTheEnd(string level, float atLeast)
    {
        input.ScreenSize = new Vector2(540, 960);
        Content.Setup();
        SceneManager.LoadNow(new BuildEntry(level, Path.Combine(Content.Root, "Scenes", "TestLevels", level + ".scene.json")));
        RunTo(2);
        Engine.Tweening.TweenEngine.DispatchEvent((int)Game.Core.GameEvent.LevelStart);
        var bar = Find<DistanceProgressBar>("Progress");
        var furthest = Find<NearEndProgress>("Progress");
        // last starts below zero so that the first reading passes even at 0; best keeps the
        // highest fill, should the bar drop later.
        float best = 0f, last = -1f;
        // At six units a second the train reaches the end zone in about twelve seconds.
        for (var i = 0; i < 60; i++)
        {
            // 60 steps of 15 frames cover 15 s, a margin over the twelve the train needs.
            RunTo(frame + 15);
            Assert.True(furthest.progress >= last, $"{level}: the furthest point fell from {last} to {furthest.progress}");
            last = furthest.progress;
            best = MathF.Max(best, bar.fill);
        }
        Assert.True(best > atLeast, $"{level}: the bar got to {best}");
        Assert.True(last >= best - 1e-4f, $"{level}: the furthest point {last} is behind the bar's {best}");
    }

    [Fact]
    public void TheRigsEndingCameraTakesOverWhenTheEndingShowsIt()
    {
        Load(540, 960);
        RunTo(60);
        var brain = SceneManager.FindObjectWithTag("MainCamera")!.GetComponent<CameraBrain>()!;
        var agent = CameraManager.instance!.cameraAgent!;
        Assert.Same(CameraManager.instance.mixCam, brain.ActiveVirtualCamera);
        var ending = agent.Find("Ending Camera")!.Owner.GetComponent<VirtualCamera>()!;
        Assert.False(ending.IsLive);

        ending.Owner.SetActive(true);
        RunTo(61);
        Assert.Same(ending, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        RunTo(140);
        Assert.False(brain.IsBlending);
        // It frames the agent looking down at a lower angle than the play cameras, closing in from its follow
        // distance (16) toward 9 while the lens widens past its 50 degrees (the dolly zoom on arrival).
        var view = brain.State;
        var toAgent = agent.Position - view.Position;
        Assert.InRange(toAgent.Length(), 9f, 14f);
        Assert.True(ending.lens.fieldOfView > 60f, $"{ending.lens.fieldOfView} degrees");
        var down = MathF.Asin(-Vector3.Normalize(toAgent).Y) * 180f / MathF.PI;
        Assert.InRange(down, 15f, 35f);
    }
}
