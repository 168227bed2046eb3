using System.Text;

namespace TrainGame;

/// <summary>
/// A console stream that never throws into the game: a full disk, a closed pipe or a closed descriptor makes
/// writes fail quietly from then on, and <see cref="Failed"/> lets the exit code say so.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    readonly TextWriter inner;

    public GuardedWriter(TextWriter inner) { this.inner = inner; }

    public bool Failed { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(() => inner.WriteLine());
    public override void Flush() => Guard(inner.Flush);

    /// <summary>Flushes what is held; false when it could not be written.</summary>
    public bool TryFlush()
    {
        Flush();
        return !Failed;
    }

    void Guard(Action write)
    {
        if (Failed) return;
        try { write(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed = true;
        }
    }
}
