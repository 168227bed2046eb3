using System.Diagnostics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Runtime;

/// <summary>
/// Runs one frame in this order: input poll → pending starts → fixed steps (FixedUpdate, physics step,
/// trigger and collision hooks) → Update → tweens → timed routines → LateUpdate → camera resolve → draw →
/// end-of-frame routines → deferred destroys → pending scene load.
/// Engine modules join the stages through their rows in <see cref="EngineModules"/>, which is also what
/// <see cref="Reset"/> clears.
/// </summary>
public static class EngineLoop
{
    /// <summary>No drawing stage runs (headless runs and tests).</summary>
    public static bool Headless { get; set; } = true;

    /// <summary>
    /// True while a host runs the game (set before its first scene loads); false in tools such as the scene
    /// check, and after a reset. Game code that acts only in play (deferred destroys, effects) asks this.
    /// </summary>
    public static bool IsPlaying { get; set; }

    /// <summary>Seconds of CPU spent in the last frame, by the wall clock.</summary>
    public static double LastFrameSeconds { get; private set; }

    /// <summary>Clears scenes, objects, time, input and every module's state: every row of the module table. The rows stay.</summary>
    public static void Reset() => EngineModules.ResetAll();

    internal static void ResetSettings()
    {
        Headless = true;
        IsPlaying = false;
        LastFrameSeconds = 0;
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void RunFrame(float realDelta)
    {
        var started = Stopwatch.GetTimestamp();
        var frame = Time.FrameCount + 1;
        var delta = PlayerInput.PreferredDelta(frame) ?? realDelta;
        Time.BeginFrame(delta);
        PlayerInput.Poll(frame, delta);
        FrameProbe.Mark("Input");
        RunStage(FrameStage.EarlyUpdate);
        Lifecycle.RunPendingStarts();
        FrameProbe.Mark("Start");

        var steps = Time.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                FrameProbe.Mark("Start");
                Lifecycle.RunFixedUpdate();
                RunStage(FrameStage.FixedStep);
                Time.AdvanceFixedTime();
            }
            finally { Time.InFixedStep = false; }
        }

        Lifecycle.RunPendingStarts();
        FrameProbe.Mark("Start");
        Lifecycle.RunUpdate();
        RunStage(FrameStage.Tweens);
        Routines.Tick();
        FrameProbe.Mark("Routines");
        Lifecycle.RunLateUpdate();
        RunStage(FrameStage.CameraResolve);
        if (!Headless) RunStage(FrameStage.Draw);
        Routines.EndOfFrame();
        FrameProbe.Mark("Routines");
        RunStage(FrameStage.EndOfFrame);
        Lifecycle.FlushDestroys();
        FrameProbe.Mark("Destroys");
        SceneManager.ProcessPendingLoad();
        FrameProbe.Mark("Scene load");
        LastFrameSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests).</summary>
    public static void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) RunFrame(delta);
    }

    static void RunStage(FrameStage stage) => EngineModules.Run(stage);
}
