using Engine.Core;
using Game.Core;

namespace Game.Input;

/// <summary>
/// Remembers for <see cref="bufferDuration"/> real seconds (the time scale is ignored, so a paused or slowed
/// game keeps the same window) that an input happened: a jump pressed just before landing still counts when
/// the landing asks. A new start extends the window from that moment.
/// </summary>
public sealed class InputBuffer : Behaviour
{
    public float bufferDuration = 0.5f;
    public bool hasBuffer;
    public TweenID bufferTween;

    Action? reset;

    public void StartBuffer()
    {
        hasBuffer = true;
        reset ??= ResetBuffer;
        this.After(bufferDuration, reset).SetIgnoreTimeScale().setTweenId(ref bufferTween);
    }

    public void ResetBuffer()
    {
        hasBuffer = false;
        bufferTween.Cancel();
    }
}
