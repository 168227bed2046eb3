using Engine.Core;

namespace Engine.Timing;

/// <summary>A timed routine run by a behaviour: an iterator that yields <see cref="Wait"/>s, nulls (a frame) or other routines.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<object?> body;
    internal object? waitingOn;
    internal int readyFrame;

    internal Routine(Behaviour owner, IEnumerator<object?> body)
    {
        Owner = owner;
        this.body = body;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.routines?.Remove(this);
        Routines.Unlist(this);
    }
}
