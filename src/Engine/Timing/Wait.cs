namespace Engine.Timing;

/// <summary>
/// What a routine may yield. <c>yield return null</c> waits one frame.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Resume at the end of this frame (after drawing, before deferred destroys).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, true);
    public static Wait Frames(int frames) => new FramesWait(frames);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Called once when yielded.</summary>
    internal virtual void Begin() { }

    /// <summary>True once the routine may go on; called once a frame in the routines stage.</summary>
    internal abstract bool Ready();

    internal sealed class EndOfFrameWait : Wait
    {
        internal override bool Ready() => false;
    }

    sealed class SecondsWait(float seconds, bool real) : Wait
    {
        double endAt;
        internal override void Begin() => endAt = Now + seconds;
        double Now => real ? Time.UnscaledTime : Time.TimeSinceStart;
        internal override bool Ready() => Now >= endAt - 1e-9;
    }

    sealed class FramesWait(int frames) : Wait
    {
        int left;
        internal override void Begin() => left = frames;
        internal override bool Ready() => --left <= 0;
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool Ready() => condition();
    }
}
