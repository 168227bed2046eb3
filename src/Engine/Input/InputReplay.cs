using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Files;
using Engine.Logging;

namespace Engine.Input;

/// <summary>
/// Plays back a recorded run (see <see cref="InputRecorder"/> for the file): each frame gets the recorded input
/// and the recorded delta time. Reads the current format and the first one (no header block, no repeat counts).
/// A recording whose last line is cut short (the run was killed mid-write, the disk filled) plays every whole line
/// and says so once; a last line that only lacks its newline is whole. Anything else malformed is refused naming
/// the line, with the line quoted short and escaped.
/// </summary>
public sealed class InputReplay : IInputSource, IDeltaSource
{
    readonly List<InputFrame> runs;
    /// <summary>
    /// Running totals of the repeat counts, index for index with runs: repeats of 3, 1 and 2 are
    /// stored as 3, 4, 6.
    /// </summary>
    readonly List<int> runEnds;     // frame number of each run's last frame, ascending

    public int? Seed { get; }
    /// <summary>Header lines by name ("seed" included), for what later formats add.</summary>
    public IReadOnlyDictionary<string, string> HeaderValues { get; }
    public int FrameCount => runEnds.Count == 0 ? 0 : runEnds[^1];
    /// <summary>True when the file's last line was cut short and left out.</summary>
    public bool EndedEarly { get; }
    /// <summary>The file's format: 1 (no header block) or <see cref="InputRecorder.Version"/>.</summary>
    public int FormatVersion { get; private init; }

    InputReplay(List<InputFrame> runs, List<int> runEnds, int? seed, Dictionary<string, string> header, bool endedEarly)
    {
        this.runs = runs;
        this.runEnds = runEnds;
        Seed = seed;
        HeaderValues = header;
        EndedEarly = endedEarly;
    }

    /// <summary>Reads a recording; a missing or unreadable file throws <see cref="IOException"/>, a malformed one <see cref="FormatException"/>.</summary>
    public static InputReplay Load(string path, string program)
    {
        var notAFile = FileCheck.NotARegularFile(path);
        if (notAFile != null) throw new IOException(notAFile);
        using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        return Read(reader, program, path);
    }

    /// <summary>Reads a recording that <paramref name="program"/> made (its first line names it).</summary>
    public static InputReplay Read(TextReader reader, string program, string name = "recording")
    {
        var lines = new LineReader(reader);
        var first = lines.Next(out _);
        var current = InputRecorder.FirstLine(program);
        var version = first == current ? InputRecorder.Version : first == InputRecorder.FirstLine(program, 1) ? 1 : 0;
        if (version == 0)
            throw new FormatException($"{name}: line 1: not an input recording (expected '{current}', got {LogText.Quote(first ?? "")}).");

        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int? seed = null;
        var runs = new List<InputFrame>();
        var ends = new List<int>();
        var endedEarly = false;
        var lineNo = 1;
        string? line;
        bool whole;
        if (version == 1)
        {
            line = lines.Next(out whole);
            lineNo++;
            if (line == null || !whole) return Early(name, lineNo, runs, ends, seed, header);
            seed = ParseSeed(line, name, lineNo);
            header["seed"] = line[5..];
        }
        else
        {
            while (true)
            {
                line = lines.Next(out whole);
                lineNo++;
                if (line == null || !whole) return Early(name, lineNo, runs, ends, seed, header);
                if (line == InputRecorder.FramesMarker) break;
                var space = line.IndexOf(' ');
                if (space <= 0) throw new FormatException($"{name}: line {lineNo}: expected a header line 'name value' or '{InputRecorder.FramesMarker}', got {LogText.Quote(line)}.");
                var key = line[..space];
                if (key == "seed") seed = ParseSeed(line, name, lineNo);
                header[key] = line[(space + 1)..];
            }
            if (!header.ContainsKey("seed")) throw new FormatException($"{name}: line {lineNo}: the header has no 'seed' line.");
        }

        var total = 0;
        while ((line = lines.Next(out whole)) != null)
        {
            lineNo++;
            if (line.Length == 0) continue;
            (InputFrame Frame, int Repeat) parsed;
            if (whole) parsed = ParseFrame(line, version, name, lineNo);
            else
            {
                // A last line without its newline is whole when it reads as a frame; one cut mid-write does not.
                try { parsed = ParseFrame(line, version, name, lineNo); }
                catch (FormatException) { endedEarly = true; break; }
            }
            var (frame, repeat) = parsed;
            if (total > int.MaxValue - repeat) throw new FormatException($"{name}: line {lineNo}: more frames than a run can hold.");
            total += repeat;
            runs.Add(frame);
            ends.Add(total);
        }
        if (endedEarly) ReportEarly(name, lineNo, total);
        return new InputReplay(runs, ends, seed, header, endedEarly) { FormatVersion = version };
    }

    static InputReplay Early(string name, int lineNo, List<InputFrame> runs, List<int> ends, int? seed, Dictionary<string, string> header)
    {
        ReportEarly(name, lineNo, 0);
        return new InputReplay(runs, ends, seed, header, true);
    }

    /// <summary>
    /// lineNo is the line that was cut, and frames counts repeats, not lines.
    /// </summary>
    static void ReportEarly(string name, int lineNo, int frames) =>
        Log.Warning($"replay: {name} ended early (line {lineNo} is cut short, the recording was interrupted); playing the {frames} whole frame{(frames == 1 ? "" : "s")} before it.");

    static int? ParseSeed(string line, string name, int lineNo)
    {
        if (line == "seed none") return null;
        // A leading sign is allowed because the recorder writes any int seed, negative ones
        // included.
        if (line.StartsWith("seed ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) return s;
        throw new FormatException($"{name}: line {lineNo}: expected 'seed N' or 'seed none', got {LogText.Quote(line)}.");
    }

    /// <summary>
    /// Indexed by field position in the line, so the order must follow the recorded field order.
    /// </summary>
    static readonly string[] FieldNames = { "delta time", "pointer x", "pointer y", "flags", "horizontal", "vertical", "shoulder", "screen width", "screen height", "keys" };

    static (InputFrame Frame, int Repeat) ParseFrame(string line, int version, string name, int lineNo)
    {
        var p = line.Split(' ');
        var repeat = 1;
        var fields = p.Length;
        // Only version 2 may carry an eleventh field; in a version 1 line it falls through to the
        // field count check and is refused.
        if (version >= 2 && fields == 11)
        {
            var r = p[10];
            // NumberStyles.None admits digits only, and zero is refused so that each run adds at
            // least one frame and runEnds stays strictly ascending.
            if (r.Length < 2 || r[0] != 'x' || !int.TryParse(r.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out repeat) || repeat < 1)
                throw Bad(name, lineNo, $"expected a repeat count 'xN' at the end", line);
            fields = 10;
        }
        if (fields != 10) throw Bad(name, lineNo, $"expected 10 fields{(version >= 2 ? " and an optional repeat count" : "")}, got {p.Length}", line);
        var ci = CultureInfo.InvariantCulture;
        var v = new float[9];
        for (var i = 0; i < 9; i++)
        {
            // Slot 3 stays unused: the flags are parsed as an integer below, and the keys as ulong
            // because a float cannot hold 64 separate bits.
            if (i == 3) continue;
            // The finite check is needed because float parsing accepts "NaN" and infinities.
            if (!float.TryParse(p[i], NumberStyles.Float, ci, out v[i]) || !float.IsFinite(v[i]))
                throw Bad(name, lineNo, $"the {FieldNames[i]} is not a finite number ({LogText.Quote(p[i], 20)})", line);
        }
        if (v[0] < 0) throw Bad(name, lineNo, $"the delta time is negative ({LogText.Quote(p[0], 20)})", line);
        // Digits only, so no negative value gets here; 5, for example, is 1 + 4, pointer and Esc
        // held.
        if (!int.TryParse(p[3], NumberStyles.None, ci, out var flags) || flags > 7)
            throw Bad(name, lineNo, $"the flags are not a number from 0 to 7 ({LogText.Quote(p[3], 20)})", line);
        if (!ulong.TryParse(p[9], NumberStyles.None, ci, out var keys))
            throw Bad(name, lineNo, $"the keys are not a whole number ({LogText.Quote(p[9], 20)})", line);
        return (new InputFrame
        {
            DeltaTime = v[0],
            Pointer = new Vector2(v[1], v[2]),
            PointerHeld = (flags & 1) != 0,
            ConfirmHeld = (flags & 2) != 0,
            EscHeld = (flags & 4) != 0,
            Horizontal = v[4],
            Vertical = v[5],
            Shoulder = v[6],
            ScreenSize = new Vector2(v[7], v[8]),
            Keys = keys,
        }, repeat);
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Bad(...)", which lets the
    /// compiler see that the path ends.
    /// </summary>
    static FormatException Bad(string name, int lineNo, string what, string line) =>
        new($"{name}: line {lineNo}: {what}: {LogText.Quote(line)}.");

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished(int frame) => frame > FrameCount;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        // Outside the recorded frames everything is released and only the screen size carries
        // over, so the layout size does not drop to zero after the end.
        var i = RunOf(frame);
        return i >= 0 ? runs[i] : new InputFrame { ScreenSize = previous.ScreenSize };
    }

    /// <summary>
    /// Null outside the recording means the replay has no preference for that frame's delta.
    /// </summary>
    public float? DeltaFor(int frame)
    {
        var i = RunOf(frame);
        return i >= 0 ? runs[i].DeltaTime : null;
    }

    /// <summary>
    /// Index of the run that contains the frame, or -1 outside 1..FrameCount.
    /// </summary>
    int RunOf(int frame)
    {
        if (frame < 1 || frame > FrameCount) return -1;
        // A miss returns the complement of the first larger end, which is the run holding the
        // frame. With ends 3, 4, 6, frame 3 hits index 0, while frame 5 misses with ~2 and gives
        // index 2.
        var i = runEnds.BinarySearch(frame);
        return i >= 0 ? i : ~i;
    }

    /// <summary>Lines with whether each ended in a newline: a last line without one was cut short.</summary>
    sealed class LineReader
    {
        readonly TextReader reader;
        readonly char[] buffer = new char[8192];
        readonly StringBuilder sb = new();
        int pos, len;

        public LineReader(TextReader reader) { this.reader = reader; }

        public string? Next(out bool whole)
        {
            sb.Clear();
            while (true)
            {
                if (pos == len)
                {
                    len = reader.Read(buffer, 0, buffer.Length);
                    pos = 0;
                    if (len <= 0)
                    {
                        // Restores pos == len, so a further call reads again instead of searching
                        // a negative span.
                        len = 0;
                        whole = false;
                        return sb.Length == 0 ? null : sb.ToString();
                    }
                }
                var nl = Array.IndexOf(buffer, '\n', pos, len - pos);
                if (nl < 0)
                {
                    // No newline in this chunk, so its text is kept and the loop refills. Past
                    // 65,536 characters the first 256 are returned as a whole line, which sends
                    // them to the parser to judge instead of passing them off as a cut-off ending.
                    sb.Append(buffer, pos, len - pos);
                    pos = len;
                    // Random bytes with no newline must not fill memory: no recording line is this long.
                    if (sb.Length > 1 << 16) { whole = true; return sb.ToString(0, 256); }
                    continue;
                }
                sb.Append(buffer, pos, nl - pos);
                pos = nl + 1;
                // Trimmed from the assembled line, so a CR LF pair split across two buffer fills
                // is handled too.
                if (sb.Length > 0 && sb[^1] == '\r') sb.Length--;
                whole = true;
                return sb.ToString();
            }
        }
    }
}
