namespace Engine.Core;

/// <summary>
/// Holds back waking while a group of objects is built (a scene load, a clone): objects made inside wake,
/// in creation order, when the outermost batch ends. Use with <c>using</c>.
/// </summary>
public readonly struct ActivationBatch : IDisposable
{
    readonly bool open;

    ActivationBatch(bool open) { this.open = open; }

    public static ActivationBatch Begin()
    {
        Lifecycle.BeginBatch();
        return new ActivationBatch(true);
    }

    public static bool IsOpen => Lifecycle.InBatch;

    public void Dispose()
    {
        if (open) Lifecycle.EndBatch();
    }
}
