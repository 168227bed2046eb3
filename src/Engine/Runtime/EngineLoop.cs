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
/// Engine modules plug into the stages with <see cref="Register"/> once, and clear their state on <see cref="Resetting"/>.
/// </summary>
public static class EngineLoop
{
    static readonly List<Action>[] stages = Enumerable.Range(0, Enum.GetValues<FrameStage>().Length).Select(_ => new List<Action>()).ToArray();
    static readonly HashSet<(FrameStage, Action)> registered = new();

    /// <summary>Raised by <see cref="Reset"/> so modules clear their global state (tests, restarts).</summary>
    public static event Action? Resetting;

    /// <summary>No drawing stage runs (headless runs and tests).</summary>
    public static bool Headless { get; set; } = true;

    /// <summary>Seconds of CPU spent in the last frame, by the wall clock.</summary>
    public static double LastFrameSeconds { get; private set; }

    public static void Register(FrameStage stage, Action action)
    {
        lock (registered)
        {
            if (!registered.Add((stage, action))) return;
            stages[(int)stage].Add(action);
        }
    }

    public static void Unregister(FrameStage stage, Action action)
    {
        lock (registered)
        {
            if (registered.Remove((stage, action))) stages[(int)stage].Remove(action);
        }
    }

    /// <summary>Clears scenes, objects, time, input, settings and every module's state. Stage registrations stay.</summary>
    public static void Reset()
    {
        Lifecycle.Reset();
        Routines.Reset();
        SceneManager.Reset();
        Time.Reset();
        PlayerInput.Reset();
        RunReport.Reset();
        Settings.Prefs.Reset();
        Cameras.Camera.ResetAll();
        Resetting?.Invoke();
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void RunFrame(float realDelta)
    {
        var started = Stopwatch.GetTimestamp();
        var frame = Time.FrameCount + 1;
        var delta = PlayerInput.PreferredDelta(frame) ?? realDelta;
        Time.BeginFrame(delta);
        PlayerInput.Poll(frame, delta);
        RunStage(FrameStage.EarlyUpdate);
        Lifecycle.RunPendingStarts();

        var steps = Time.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdate();
                RunStage(FrameStage.FixedStep);
                Time.AdvanceFixedTime();
            }
            finally { Time.InFixedStep = false; }
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        RunStage(FrameStage.Tweens);
        Routines.Tick();
        Lifecycle.RunLateUpdate();
        RunStage(FrameStage.CameraResolve);
        if (!Headless) RunStage(FrameStage.Draw);
        Routines.EndOfFrame();
        RunStage(FrameStage.EndOfFrame);
        Lifecycle.FlushDestroys();
        SceneManager.ProcessPendingLoad();
        LastFrameSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests).</summary>
    public static void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) RunFrame(delta);
    }

    static void RunStage(FrameStage stage)
    {
        var list = stages[(int)stage];
        for (var i = 0; i < list.Count; i++) list[i]();
    }
}
