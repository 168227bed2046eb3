using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>Plays back a recorded run: each frame gets the recorded input and the recorded delta time.</summary>
public sealed class InputReplay : IInputSource, IDeltaSource
{
    readonly List<InputFrame> frames = new();

    public int? Seed { get; }
    public int FrameCount => frames.Count;

    InputReplay(List<InputFrame> frames, int? seed)
    {
        this.frames = frames;
        Seed = seed;
    }

    /// <summary>Reads a recording; a malformed file throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, path);
    }

    public static InputReplay Read(TextReader reader, string name = "recording")
    {
        var header = reader.ReadLine();
        if (header != InputRecorder.Header) throw new FormatException($"{name}: line 1: expected '{InputRecorder.Header}', got '{header}'.");
        var seedLine = reader.ReadLine() ?? "";
        int? seed = null;
        if (seedLine.StartsWith("seed ", StringComparison.Ordinal) && int.TryParse(seedLine.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
        else if (seedLine != "seed none") throw new FormatException($"{name}: line 2: expected 'seed N' or 'seed none'.");
        var list = new List<InputFrame>();
        var lineNo = 2;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            if (line.Length == 0) continue;
            var p = line.Split(' ');
            if (p.Length != 10) throw new FormatException($"{name}: line {lineNo}: expected 10 fields, got {p.Length}.");
            try
            {
                var ci = CultureInfo.InvariantCulture;
                var flags = int.Parse(p[3], ci);
                list.Add(new InputFrame
                {
                    DeltaTime = float.Parse(p[0], ci),
                    Pointer = new Vector2(float.Parse(p[1], ci), float.Parse(p[2], ci)),
                    PointerHeld = (flags & 1) != 0,
                    ConfirmHeld = (flags & 2) != 0,
                    EscHeld = (flags & 4) != 0,
                    Horizontal = float.Parse(p[4], ci),
                    Vertical = float.Parse(p[5], ci),
                    Shoulder = float.Parse(p[6], ci),
                    ScreenSize = new Vector2(float.Parse(p[7], ci), float.Parse(p[8], ci)),
                    Keys = ulong.Parse(p[9], ci),
                });
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                throw new FormatException($"{name}: line {lineNo}: {ex.Message}", ex);
            }
        }
        return new InputReplay(list, seed);
    }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished(int frame) => frame > frames.Count;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        if (frame >= 1 && frame <= frames.Count) return frames[frame - 1];
        return new InputFrame { ScreenSize = previous.ScreenSize };
    }

    public float? DeltaFor(int frame) => frame >= 1 && frame <= frames.Count ? frames[frame - 1].DeltaTime : null;
}
