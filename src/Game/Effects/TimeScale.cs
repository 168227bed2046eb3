using Engine.Timing;
using Engine.Tweening;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// The game clock's stops: a pause (<see cref="mainLoopPause"/>, the pause panel) and a few-frame pause
/// (<see cref="framePause"/>, the hit-stop of a solid hit), independent of each other: the engine's time scale is 0
/// while either holds and 1 when neither does. The frame pause ends on a timer that ignores the time scale, so it
/// ends while the clock it stopped stands still; a pause ends only with <see cref="Recover"/>.
/// <see cref="Tween(float, float)"/> slides the time scale for a slow-motion moment; it runs on the scaled clock,
/// so its own progress slows as the scale it sets falls.
/// </summary>
public static class TimeScale
{
    public static bool framePause;
    public static bool mainLoopPause;
    public static TweenID framePauseId;

    // When the frame pause should end, by the unscaled clock: the delayed call ends it at a frame, and what of it that
    // frame did not cover is held off the next, so a stop lasts as long at any frame rate.
    static double framePauseEnds;
    static readonly Action recover = () =>
    {
        Time.HoldScaledClock(framePauseEnds - Time.UnscaledTime);
        FramePauseRecover();
    };
    static readonly Action<float> setScale = v => Time.TimeScale = v;

    /// <summary>True while either stop holds the clock.</summary>
    public static bool isPaused => framePause || mainLoopPause;

    public static void CalculateTime() => Time.TimeScale = framePause || mainLoopPause ? 0f : 1f;

    public static void Pause()
    {
        mainLoopPause = true;
        CalculateTime();
    }

    public static void Recover()
    {
        mainLoopPause = false;
        CalculateTime();
    }

    /// <summary>Stops the clock for <paramref name="frame"/> fixed steps of real time.</summary>
    public static void FramePause(int frame)
    {
        framePause = true;
        CalculateTime();
        DelayRecoverFrame(frame);
    }

    /// <summary>Ends the frame pause after <paramref name="frame"/> unscaled fixed steps; a pending end is replaced.</summary>
    public static void DelayRecoverFrame(int frame)
    {
        var seconds = Time.FixedUnscaledDeltaTime * Math.Max(frame, 0);
        framePauseEnds = Time.UnscaledTime + seconds;
        TweenEngine.DelayedCall(null, seconds, recover).SetIgnoreTimeScale().setTweenId(ref framePauseId);
    }

    public static void FramePauseRecover()
    {
        framePause = false;
        CalculateTime();
    }

    public static void ResetTimeScale()
    {
        framePause = false;
        mainLoopPause = false;
        framePauseId.Cancel();
        Time.HoldScaledClock(0);
        CalculateTime();
    }

    /// <summary>Slides the time scale from where it is to <paramref name="to"/> over one (scaled) second.</summary>
    public static TweenDescr Tween(float to) => Tween(Time.TimeScale, to);

    public static TweenDescr Tween(float from, float to) => TweenEngine.Value(null, from, to, 1f).SetOnUpdate(setScale);

    internal static void ResetClassState()
    {
        framePause = false;
        mainLoopPause = false;
        framePauseId = default;
        framePauseEnds = 0;
    }
}
