using System.Numerics;
using Engine.Input;

namespace TrainGame.Tests;

/// <summary>
/// The passengers-and-hazards test level played headless through the real command line, in process, with
/// recorded input: the stars and the score come out as the level's rules give them.
/// </summary>
public sealed class PassengerLevelRunTests : IDisposable
{
    const int Level = 3;
    readonly string dir = Path.Combine(Path.GetTempPath(), "passengers-" + Guid.NewGuid().ToString("N"));

    public PassengerLevelRunTests()
    {
        Directory.CreateDirectory(dir);
        // The test level stands third in the test levels' own build list.
        Content.BuildListOverride = Content.TestBuildListPath;
    }

    public void Dispose()
    {
        Content.BuildListOverride = null;
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A tap at frame 10 starts the level; then, when <paramref name="dragAt"/> is set, a finger goes down at that
    /// frame in the middle of the screen and slides 150 px right over ten frames (the drag ratio from 0.5 to 1:
    /// the right edge of the road), and lifts; with <paramref name="keyAt"/> the right arrow's axis is held for
    /// half a second instead.
    /// </summary>
    string Replay(string name, int? dragAt, int? keyAt)
    {
        var path = Path.Combine(dir, name + ".input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        for (var f = 1; f <= 1400; f++)
        {
            var frame = new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 600), ScreenSize = new Vector2(540, 960) };
            frame.PointerHeld = f is >= 10 and < 14;
            if (dragAt is { } d && f >= d && f < d + 14)
            {
                frame.PointerHeld = true;
                frame.Pointer = new Vector2(270 + 15 * Math.Min(f - d, 10), 600);
            }
            if (keyAt is { } k && f >= k && f < k + 30) frame.Horizontal = 1f;
            rec.Write(frame);
        }
        return path;
    }

    public static TheoryData<string, int?, int?, string> Runs => new()
    {
        // Straight down the middle: ten from the station (30 → 40 seats, five cabins), the crate shatters for
        // nothing, the lone passenger is missed, the standing trap takes the head's cabin (30 seats, four cabins),
        // and the sliding trap cuts the train behind its second cabin (20 seats): two stars, 20 × 100.
        { "middle", null, null, "result: level=3 outcome=win stars=2 score=2000 " },
        // Moved to the right lane after the crate: the lone passenger boards and both traps miss: 41 seats, three stars.
        { "drag", 400, null, "result: level=3 outcome=win stars=3 score=4100 " },
        { "key", null, 400, "result: level=3 outcome=win stars=3 score=4100 " },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheTestLevelEndsWithTheStarsAndTheScoreOfWhatTheTrainMet(string name, int? dragAt, int? keyAt, string expected)
    {
        var settings = Path.Combine(dir, name + ".settings.json");
        var stdout = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--until-end", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--replay", Replay(name, dragAt, keyAt), "--settings", settings }, stdout, new StringWriter());
        Assert.Equal(0, code);
        var line = stdout.ToString().Trim().Split('\n')[^1].Trim();
        Assert.StartsWith(expected, line);
    }
}
