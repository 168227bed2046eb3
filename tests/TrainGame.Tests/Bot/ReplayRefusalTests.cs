/*
 * Runs the game's command line in process to make a recording, then replays it with a mismatched
 * argument or a spoiled file and checks the exit code, the stderr text and the result line.
 * Refusal cases share one path: record level 2, either edit the file or add arguments, replay, and
 * expect a single error line and no result. The other tests record a scene run and replay it, and
 * check where a run stops when its scene does not end. Files stay in a folder made for the test
 * instance, so edits to one case's recording do not reach another.
 */
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// A recording is held to what it was made on, and a bad one stops the run before any frame, in one line that
/// says why: another level, another scene, another seed, a garbled line, the bot asked to play a replay.
/// </summary>
public sealed class ReplayRefusalTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "replay-refusal-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public ReplayRefusalTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A short bot run of level 2 with seed 5, recorded.</summary>
    string Recording()
    {
        var path = Path.Combine(dir, "level2.input");
        // Level 2 and seed 5 are what the expected messages quote, so changing either here means
        // changing the refusal cases too.
        var (code, _, err) = Run("--headless", "--autoplay", "--frames", "120", "--level", "2", "--seed", "5", "--record", path, "--settings", Settings);
        Assert.True(code == 0, err);
        return path;
    }

    /// <summary>
    /// Empty entries are dropped so that the newline ending the message does not count as a second
    /// line.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    // Exit 2 when the command line asks for something the recording was not made on, 1 when the file itself is bad.
    public static TheoryData<string, string[], string, int> Refusals => new()
    {
        { "another level", ["--level", "1"], "was made on level 2 ('Level02'); it cannot replay --level 1", 2 },
        { "a scene file", ["--scene", "sandbox"], "was made on level 2 ('Level02'); it cannot replay the scene 'sandbox'", 2 },
        { "another seed", ["--seed", "6"], "was made with --seed 5; it cannot replay with --seed 6", 2 },
        { "a garbled frame", ["garble"], "line 6: the pointer x is not a finite number", 1 },
        { "a garbled level line", ["bad-level"], "its level line is not 'level N NAME'", 1 },
        { "a renamed level", ["renamed"], "but level 2 of this build is 'Level02'", 2 },
        { "a level this build lacks", ["missing-level"], "but this build has levels 1 to 12 only", 2 },
        { "the bot on a replay", ["--autoplay"], "--autoplay and --replay cannot be used together", 2 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARecordingIsRefusedInOneLineBeforeAnyFrame(string what, string[] extra, string expected, int exitCode)
    {
        var path = Recording();
        var text = File.ReadAllText(path);
        var args = new List<string> { "--headless", "--until-end", "--replay", path, "--settings", Settings };
        // The first entry is either the name of an edit to the file or a real argument; a name
        // without a case of its own would go to the command line as it stands.
        switch (extra[0])
        {
            case "garble":
                {
                    var lines = text.Split('\n');
                    lines[5] = string.Join(' ', lines[5].Split(' ').Select((f, i) => i == 1 ? "NaN" : f));
                    File.WriteAllText(path, string.Join('\n', lines));
                    break;
                }
            case "bad-level": File.WriteAllText(path, text.Replace("level 2 Level02", "level two")); break;
            // The number stays valid here, so only the name can differ from the build's.
            case "renamed": File.WriteAllText(path, text.Replace("level 2 Level02", "level 2 Canyon")); break;
            case "missing-level": File.WriteAllText(path, text.Replace("level 2 Level02", "level 40 Level40")); break;
            default: args.AddRange(extra); break;
        }
        var (code, output, err) = Run(args.ToArray());
        Assert.True(code == exitCode, $"{what}: exit {code}, {err}");
        var line = Assert.Single(Lines(err));
        Assert.Contains(expected, line);
        // A result line would mean the run had gone ahead despite the error.
        Assert.DoesNotContain("result:", output);
    }

    [Fact]
    public void ARecordingOfASceneReplaysOnlyThatScene()
    {
        var path = Path.Combine(dir, "sandbox.input");
        Assert.Equal(0, Run("--headless", "--scene", "sandbox", "--frames", "20", "--record", path, "--settings", Settings).Code);
        // The newlines on both sides pin the whole line: the scene's name is written as Sandbox
        // though the argument was lower case.
        Assert.Contains("\nscene Sandbox\n", File.ReadAllText(path));

        // With neither --frames nor --until-end, the replay ends with the recording, after its 20
        // frames.
        var (code, output, _) = Run("--headless", "--scene", "sandbox", "--replay", path, "--settings", Settings);
        Assert.Equal(0, code);
        Assert.EndsWith("frames=20", ResultLine(output));

        (code, _, var err) = Run("--headless", "--level", "1", "--replay", path, "--settings", Settings);
        Assert.Equal(2, code);
        Assert.Contains("was made on the scene 'Sandbox'; replay it with --scene Sandbox", Assert.Single(Lines(err)));
    }

    [Fact]
    public void UntilEndOnASceneThatNeverEndsStopsAtFramesOrAfterTenMinutesOfGameTime()
    {
        // Given both options, the run stops at the 50 frames, long before the time limit.
        var (_, output, _) = Run("--headless", "--scene", "sandbox", "--until-end", "--frames", "50", "--settings", Settings);
        Assert.Equal("result: level=0 outcome=running stars=0 score=0 frames=50", ResultLine(output));

        (_, output, _) = Run("--headless", "--scene", "sandbox", "--until-end", "--settings", Settings);
        // 600 s at 60 frames a second.
        Assert.Equal("result: level=0 outcome=running stars=0 score=0 frames=36000", ResultLine(output));
    }
}
