using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Writes a run's input so that <see cref="InputReplay"/> can play it back. The file:
/// <code>
/// PROGRAM 2
/// seed 42              header lines, "name value", one per line (more names may follow in later files)
/// frames
/// dt px py flags h v shoulder sw sh keys [xN]
/// </code>
/// one line per frame in invariant culture with round-trip floats; a frame repeated N times in a row is one
/// line ending in "xN", so an idle hour is a few hundred lines. Every line is written whole, in one write,
/// so a run killed at any moment leaves a file of whole lines; at most <see cref="MaxRun"/> repeated frames
/// wait in memory. A write that fails stops the recording and is kept in <see cref="Failure"/>, never thrown
/// into the frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const int Version = 2;
    public const string FramesMarker = "frames";
    /// <summary>A minute of identical frames at 60 per second: the most a crash can lose of an idle stretch.</summary>
    public const int MaxRun = 3600;

    readonly TextWriter writer;
    readonly char[] line = new char[512];
    InputFrame pending;
    int count;
    bool closed;

    /// <summary>Why the recording stopped early (the write error), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts a recording file; throws <see cref="IOException"/> when even the header cannot be written.</summary>
    /// <remarks><paramref name="program"/> names what made the file (its first line), so another program's file is refused.</remarks>
    public InputRecorder(string path, string program, int? seed = null, IReadOnlyList<(string Name, string Value)>? header = null)
    {
        // A header that cannot be written is refused before the file is created or truncated.
        var text = HeaderText(program, seed, header);
        // No stream buffer: each line goes to the file in one write of its own.
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            writer = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 1024) { AutoFlush = true };
            writer.Write(text);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public InputRecorder(TextWriter writer, string program, int? seed = null, IReadOnlyList<(string Name, string Value)>? header = null)
    {
        this.writer = writer;
        writer.Write(HeaderText(program, seed, header));
    }

    /// <summary>The first line of a recording made by <paramref name="program"/> in format <paramref name="version"/>.</summary>
    public static string FirstLine(string program, int version = Version)
    {
        if (string.IsNullOrEmpty(program) || program.AsSpan().IndexOfAny(" \t\r\n") >= 0)
            throw new ArgumentException($"A recording's program name is one word, got '{program}'.", nameof(program));
        return program + " " + version.ToString(CultureInfo.InvariantCulture);
    }

    static string HeaderText(string program, int? seed, IReadOnlyList<(string Name, string Value)>? header)
    {
        var sb = new StringBuilder();
        sb.Append(FirstLine(program)).Append('\n');
        sb.Append("seed ").Append(seed?.ToString(CultureInfo.InvariantCulture) ?? "none").Append('\n');
        if (header != null)
            foreach (var (name, value) in header)
            {
                if (name.Length == 0 || name == FramesMarker || name == "seed" || name.AsSpan().IndexOfAny(" \t\r\n") >= 0)
                    throw new ArgumentException($"'{name}' cannot name a recording header line.", nameof(header));
                if (value.AsSpan().IndexOfAny("\r\n") >= 0)
                    throw new ArgumentException($"the recording header '{name}' must be one line.", nameof(header));
                sb.Append(name).Append(' ').Append(value).Append('\n');
            }
        sb.Append(FramesMarker).Append('\n');
        return sb.ToString();
    }

    public void Write(in InputFrame f)
    {
        if (closed) return;
        if (count > 0 && count < MaxRun && Same(pending, f)) { count++; return; }
        if (count > 0) Emit();
        pending = f;
        count = 1;
    }

    static bool Same(in InputFrame a, in InputFrame b) =>
        a.DeltaTime.Equals(b.DeltaTime) && a.Pointer.Equals(b.Pointer) && a.PointerHeld == b.PointerHeld
        && a.ConfirmHeld == b.ConfirmHeld && a.EscHeld == b.EscHeld && a.Horizontal.Equals(b.Horizontal)
        && a.Vertical.Equals(b.Vertical) && a.Shoulder.Equals(b.Shoulder) && a.ScreenSize.Equals(b.ScreenSize) && a.Keys == b.Keys;

    void Emit()
    {
        var f = pending;
        var flags = (f.PointerHeld ? 1 : 0) | (f.ConfirmHeld ? 2 : 0) | (f.EscHeld ? 4 : 0);
        var n = 0;
        Put(f.DeltaTime, ref n); Space(ref n);
        Put(f.Pointer.X, ref n); Space(ref n);
        Put(f.Pointer.Y, ref n); Space(ref n);
        Put(flags, ref n); Space(ref n);
        Put(f.Horizontal, ref n); Space(ref n);
        Put(f.Vertical, ref n); Space(ref n);
        Put(f.Shoulder, ref n); Space(ref n);
        Put(f.ScreenSize.X, ref n); Space(ref n);
        Put(f.ScreenSize.Y, ref n); Space(ref n);
        f.Keys.TryFormat(line.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
        if (count > 1)
        {
            line[n++] = ' ';
            line[n++] = 'x';
            Put(count, ref n);
        }
        line[n++] = '\n';
        count = 0;
        try { writer.Write(line.AsSpan(0, n)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    void Put(float v, ref int n)
    {
        v.TryFormat(line.AsSpan(n), out var w, "R", CultureInfo.InvariantCulture);
        n += w;
    }

    void Put(int v, ref int n)
    {
        v.TryFormat(line.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    void Space(ref int n) => line[n++] = ' ';

    void Fail(Exception ex)
    {
        Failure ??= ex.Message;
        closed = true;
        try { writer.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes the frames still held back and closes the file.</summary>
    public void Dispose()
    {
        if (closed) return;
        if (count > 0) Emit();
        if (closed) return;
        closed = true;
        try { writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failure ??= ex.Message;
        }
    }
}
