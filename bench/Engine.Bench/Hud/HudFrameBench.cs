using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Tweening;
using Game.Core;
using Game.Hud;
using Sandbox;

namespace Engine.Bench.Hud;

/// <summary>
/// The level progress HUD's share of a frame in play: the HUD sandbox (the real train, the camera rig, the screens)
/// running headless at 540x960 after the level has started, with its director held back so nothing but steady
/// play happens. With the HUD: the two progress readers and the manager every physics step, the two markers
/// moved, the bar's fill, the generated shape images checking their size, the screens laid out. The baseline is
/// the same frame with the progress object switched off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
// More iterations than a short run, and the minimum beside the mean: the machine is shared and the mean is noisy.
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class HudFrameBench
{
    [Params(false, true)]
    public bool WithHud;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
        TrainGame.Content.Setup();
        SceneManager.LoadNow(new BuildEntry("HudSandbox", Path.Combine(TrainGame.Content.Root, "Scenes", "Sandbox", "HudSandbox.scene.json")));
        var director = SceneManager.FindObjectOfType<HudDirector>()!;
        director.Enabled = false;
        EngineLoop.RunFrames(2);
        TweenEngine.DispatchEvent((int)GameEvent.LevelStart);
        EngineLoop.RunFrames(30);
        var progress = SceneManager.FindObjectOfType<DistanceProgressManager>()!;
        if (!WithHud) progress.Owner.SetActive(false);
        EngineLoop.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int Frame()
    {
        EngineLoop.RunFrame(1f / 60f);
        return Engine.Timing.Time.FrameCount;
    }
}
