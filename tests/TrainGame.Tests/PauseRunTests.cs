using System.Numerics;
using Engine.Input;

namespace TrainGame.Tests;

/// <summary>
/// Level 4 played headless through the real command line with recorded input, once straight and once paused three
/// times (Esc, a lost window focus, the pad's start button) with a drag made while paused: the paused run ends with
/// the same stars and score, exactly the paused frames later, so a pause stops the level where it stands and steering
/// made behind the panel goes nowhere; the hit-stop on the level's block is in both. Its recording (the pause
/// button and the focus are two of its flags) replays to the same line again.
/// </summary>
public sealed class PauseRunTests : IDisposable
{
    const int Frames = 3400;
    readonly string dir = Path.Combine(Path.GetTempPath(), "pause-" + Guid.NewGuid().ToString("N"));

    public PauseRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string Input(string name, bool pauses)
    {
        var path = Path.Combine(dir, name + ".input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        for (var f = 1; f <= Frames; f++)
        {
            var frame = new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 700), ScreenSize = new Vector2(540, 960) };
            frame.PointerHeld = f is >= 10 and < 14;
            if (pauses)
            {
                frame.EscHeld = f is >= 300 and < 303 or >= 500 and < 503;    // released at 303: paused; at 503: going on
                if (f is >= 350 and < 370)
                {
                    // A drag to the left edge behind the panel.
                    frame.PointerHeld = true;
                    frame.Pointer = new Vector2(270 - 10 * (f - 350), 700);
                }
                frame.Unfocused = f is >= 1000 and < 1060;                    // lost at 1000: paused
                frame.PauseHeld = f is >= 1100 and < 1103;                    // pressed at 1100: going on
            }
            rec.Write(frame);
        }
        return path;
    }

    string Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var all = args.Concat(new[] { "--headless", "--until-end", "--level", "4", "--settings", Path.Combine(dir, "settings.json") }).ToArray();
        var code = Program.Run(all, stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return stdout.ToString().Trim().Split('\n')[^1].Trim();
    }

    static (string Line, int Frames) Split(string line)
    {
        var at = line.LastIndexOf(" frames=", StringComparison.Ordinal);
        return (line[..at], int.Parse(line[(at + 8)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void APausedRunEndsAsTheStraightOneExactlyThePausedFramesLaterAndReplaysTheSame()
    {
        var straight = Split(Run("--replay", Input("straight", pauses: false)));
        Assert.StartsWith("result: level=4 outcome=win stars=2", straight.Line);   // the block in the middle lane was hit
        var recording = Input("paused", pauses: true);
        var paused = Run("--replay", recording);
        // Frames 304 to 503 and 1001 to 1100 stood still.
        Assert.Equal((straight.Line, straight.Frames + 300), Split(paused));
        Assert.Equal(paused, Run("--replay", recording));
    }
}
