using System.Diagnostics;

namespace Engine.Timing;

/// <summary>
/// Frame time. Scaled delta is clamped to <see cref="MaximumDeltaTime"/>; fixed steps come from an
/// accumulator of scaled time with at most <see cref="MaxFixedStepsPerFrame"/> steps a frame.
/// Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static float deltaTime, unscaledDeltaTime, timeScale = 1f;
    static double accumulator;
    // This frame's fixed steps: the time owed before they ran, how many, which one runs, whether some were dropped.
    static double stepsOwed;
    static int stepsThisFrame, stepInFrame;
    static bool stepsCapped;
    static double held;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;
    public static float UnscaledDeltaTime => unscaledDeltaTime;
    public static float SmoothDeltaTime { get; private set; }

    /// <summary>0 stops scaled time and fixed steps; negative values are treated as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// Real seconds one fixed step stands for at the present time scale (<see cref="FixedDeltaTime"/> ÷ scale).
    /// At scale 0 no step runs, and this is the nominal step, so a wait counted in fixed steps still ends.
    /// </summary>
    public static float FixedUnscaledDeltaTime => timeScale > 0f ? FixedDeltaTime / timeScale : FixedDeltaTime;
    public static float MaximumDeltaTime { get; set; } = 0.1f;
    public static int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds since the run began.</summary>
    public static double TimeSinceStart { get; private set; }
    public static float TimeAsFloat => (float)TimeSinceStart;
    public static double UnscaledTime { get; private set; }
    public static double FixedTime { get; private set; }
    public static double TimeSinceLevelLoad => TimeSinceStart - levelLoadTime;
    static double levelLoadTime;

    /// <summary>Wall-clock seconds since the process started.</summary>
    public static double RealtimeSinceStartup => clock.Elapsed.TotalSeconds;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the window loop holds to (it waits out the rest of a frame); 0 or less leaves it to VSync. Headless runs ignore it.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True in a frame whose fixed steps were cut short (time dropped).</summary>
    public static bool RunningSlowly { get; private set; }

    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        SmoothDeltaTime = 0;
        timeScale = 1f;
        accumulator = 0;
        stepsOwed = 0;
        stepsThisFrame = stepInFrame = 0;
        stepsCapped = false;
        held = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.1f;
        MaxFixedStepsPerFrame = 5;
        TimeSinceStart = UnscaledTime = FixedTime = levelLoadTime = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
        RunningSlowly = false;
        InFixedStep = false;
    }

    internal static void BeginFrame(float realDelta)
    {
        FrameCount++;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        unscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        var run = unscaledDeltaTime;
        if (held > 0)
        {
            var h = Math.Min(held, run);
            held -= h;
            run -= (float)h;
        }
        deltaTime = run * timeScale;
        SmoothDeltaTime = SmoothDeltaTime == 0 ? deltaTime : SmoothDeltaTime + (deltaTime - SmoothDeltaTime) * 0.2f;
        UnscaledTime += unscaledDeltaTime;
        TimeSinceStart += deltaTime;
        accumulator += deltaTime;
        RunningSlowly = false;
    }

    /// <summary>How many fixed steps this frame takes; drops the excess beyond the per-frame cap.</summary>
    internal static int TakeFixedSteps()
    {
        var step = (double)FixedDeltaTime;
        stepInFrame = 0;
        stepsOwed = accumulator;
        stepsCapped = false;
        if (step <= 0) { accumulator = 0; return stepsThisFrame = 0; }
        // A small tolerance keeps 1/60-s frames from drifting a step because of rounding.
        var n = (int)Math.Floor((accumulator + 1e-9) / step);
        if (n > MaxFixedStepsPerFrame)
        {
            RunningSlowly = true;
            stepsCapped = true;
            accumulator = 0;
            n = MaxFixedStepsPerFrame;
        }
        else accumulator -= n * step;
        if (accumulator < 0) accumulator = 0;
        return stepsThisFrame = n;
    }

    internal static void AdvanceFixedTime()
    {
        FixedTime += FixedDeltaTime;
        stepInFrame++;
    }

    /// <summary>
    /// The scaled time (<see cref="TimeSinceStart"/>'s clock) at which the running fixed step ends: between the previous
    /// frame's time and this frame's. Steps of a frame whose excess was dropped share the frame evenly.
    /// </summary>
    internal static double FixedStepEndTime
    {
        get
        {
            var k = stepInFrame + 1;
            if (stepsCapped) return TimeSinceStart - deltaTime * (1 - (stepsThisFrame > 0 ? Math.Min(1.0, (double)k / stepsThisFrame) : 1.0));
            var before = Math.Clamp(stepsOwed - k * (double)FixedDeltaTime, 0, deltaTime);   // from this step's end to the frame's
            return TimeSinceStart - before;
        }
    }

    /// <summary>How far the frame is into the next fixed step (0 just after one, towards 1 just before the next).</summary>
    public static float FixedStepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(accumulator / FixedDeltaTime, 0, 1) : 0f;

    /// <summary>
    /// Holds the scaled clock still for the next <paramref name="seconds"/> of real time, the part of a frame included,
    /// so a stop lasts as long at any frame rate (0 ends a hold). Unscaled time runs on.
    /// </summary>
    public static void HoldScaledClock(double seconds) => held = seconds > 0 ? seconds : 0;

    /// <summary>A scene was loaded: its fixed steps fall at the same moments of it at any frame rate (the first a step after the load).</summary>
    internal static void MarkLevelLoaded()
    {
        levelLoadTime = TimeSinceStart;
        accumulator = 0;
    }
}
