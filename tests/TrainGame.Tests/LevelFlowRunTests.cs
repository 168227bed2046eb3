using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Game.Level;

namespace TrainGame.Tests;

/// <summary>
/// Whole headless runs of the test levels through the real command line, in process, on the test levels' own
/// build list (a judge wins level 1 and fails level 2 at fixed points, so the flow is tested apart from the design
/// of the shipped levels).
/// </summary>
public sealed class LevelFlowRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "levelflow-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public LevelFlowRunTests()
    {
        Directory.CreateDirectory(dir);
        Content.BuildListOverride = Content.TestBuildListPath;
    }

    public void Dispose()
    {
        Content.BuildListOverride = null;
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A recorded input: one tap in the middle of the screen at frame 10, then nothing for a while.</summary>
    string TapReplay()
    {
        var path = Path.Combine(dir, "tap.input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        for (var f = 1; f <= 2000; f++)
            rec.Write(new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 600), PointerHeld = f is >= 10 and < 14, ScreenSize = new Vector2(540, 960) });
        return path;
    }

    /// <summary>
    /// A recorded input at 540x960: the tap at frame 10 that starts the level, then one press held over
    /// <paramref name="from"/>..<paramref name="to"/> − 1: the pointer at <paramref name="at"/> (and left there), or
    /// "Confirm" when null.
    /// </summary>
    string PressReplay(int from, int to, Vector2? at)
    {
        var path = Path.Combine(dir, "press.input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        for (var f = 1; f <= 2000; f++)
        {
            var pressing = f >= from && f < to;
            rec.Write(new InputFrame
            {
                DeltaTime = 1f / 60f,
                // The pointer stays where it let go: a click is a press and a release over the button.
                Pointer = f >= from && at is { } p ? p : new Vector2(270, 600),
                PointerHeld = f is >= 10 and < 14 || pressing && at != null,
                ConfirmHeld = pressing && at == null,
                ScreenSize = new Vector2(540, 960),
            });
        }
        return path;
    }

    // The screens' buttons at 540x960 (the canvas is at half scale): retry and next, on the centre line.
    static readonly Vector2 RetryButton = new(270, 630), NextButton = new(270, 770);

    public static TheoryData<int, string?, string, int> ButtonCases => new()
    {
        // level played, where it is pressed 20 frames after the end (null: the Confirm key), result, stored progress
        { 1, "next", "result: level=2 outcome=running", 2 },
        { 1, null, "result: level=2 outcome=running", 2 },
        { 2, "retry", "result: level=2 outcome=running", 2 },
        { 2, null, "result: level=2 outcome=running", 2 },
        // A press beside the button does nothing: the end screen stays.
        { 2, "beside", "result: level=2 outcome=fail", 2 },
    };

    /// <summary>The frame a level ends on after the starting tap, from an --until-end run (which runs on a few frames).</summary>
    int EndFrame(int level)
    {
        var (_, output, _) = Run("--headless", "--until-end", "--level", level.ToString(CultureInfo.InvariantCulture), "--replay", TapReplay(), "--settings", Settings);
        var line = ResultLine(output);
        return int.Parse(line[(line.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture) - GameHost.FramesAfterEnd;
    }

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void TheEndScreensButtonsAndConfirmRetryOrGoOn(int level, string? where, string expected, int progress)
    {
        var from = EndFrame(level) + 20;
        var to = from + 4;
        SettingsStore.Open(Settings).SetInt(LevelLoader.LevelProgressKey, level);
        Vector2? at = where switch { "next" => NextButton, "retry" => RetryButton, "beside" => new Vector2(60, RetryButton.Y), _ => null };
        var (code, output, _) = Run("--headless", "--frames", (to + 20).ToString(CultureInfo.InvariantCulture),
            "--replay", PressReplay(from, to, at), "--settings", Settings);
        Assert.Equal(0, code);
        Assert.StartsWith(expected, ResultLine(output));
        // The win stored the next level once; going on from the win screen adds nothing more.
        Assert.Equal(progress, StoredProgress());
    }

    static string ResultLine(string output) => output.Trim().Split('\n')[^1].Trim();

    int StoredProgress() => SettingsStore.Open(Settings).GetInt(LevelLoader.LevelProgressKey, -1);

    [Fact]
    public void AWonFirstLevelStoresProgressTwoAndTheNextRunStartsThere()
    {
        var (code, output, _) = Run("--headless", "--until-end", "--replay", TapReplay(), "--settings", Settings);
        Assert.Equal(0, code);
        Assert.StartsWith("result: level=1 outcome=win stars=3 score=1000 ", ResultLine(output));
        Assert.Equal(2, StoredProgress());

        (code, output, _) = Run("--headless", "--frames", "3", "--settings", Settings);
        Assert.Equal(0, code);
        Assert.StartsWith("result: level=2 outcome=running", ResultLine(output));
    }

    [Fact]
    public void UntilEndStopsShortlyAfterAFailAndFramesStillCap()
    {
        var (_, output, _) = Run("--headless", "--until-end", "--level", "2", "--replay", TapReplay(), "--settings", Settings);
        var line = ResultLine(output);
        Assert.StartsWith("result: level=2 outcome=fail stars=3 score=0 ", line);
        var frames = int.Parse(line[(line.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture);
        Assert.InRange(frames, 100, 1000);

        (_, output, _) = Run("--headless", "--until-end", "--frames", "50", "--replay", TapReplay(), "--settings", Settings);
        Assert.EndsWith("outcome=running stars=3 score=0 frames=50", ResultLine(output));

        // Retry pressed on the fail screen before those frames ran out: the run still reports the failed level.
        (_, output, _) = Run("--headless", "--until-end", "--level", "2", "--replay", PressReplay(from: frames - 25, to: frames - 22, at: null), "--settings", Settings);
        line = ResultLine(output);
        Assert.StartsWith("result: level=2 outcome=fail stars=3 score=0 ", line);
        Assert.EndsWith($"frames={frames - 22}", line);   // the frame of the release, which loads the level again
    }

    [Fact]
    public void APlayedLevelNumberNeitherReadsNorWritesTheStoredProgress()
    {
        var store = SettingsStore.Open(Settings);
        store.SetInt(LevelLoader.LevelProgressKey, 2);
        var before = File.ReadAllText(Settings);

        var (_, output, _) = Run("--headless", "--until-end", "--level", "1", "--replay", TapReplay(), "--settings", Settings);
        Assert.StartsWith("result: level=1 outcome=win", ResultLine(output));
        Assert.Equal(before, File.ReadAllText(Settings));

        (_, output, _) = Run("--headless", "--frames", "3", "--level", "1", "--settings", Settings);
        Assert.StartsWith("result: level=1 ", ResultLine(output));
    }

    [Theory]
    [InlineData("{\"formatVersion\":1,\"ints\":{\"LevelProgress\":0}}")]
    [InlineData("{\"formatVersion\":1,\"strings\":{\"LevelProgress\":\"x\"}}")]
    public void BadStoredProgressStartsAtLevelOneWithOneWarning(string file)
    {
        File.WriteAllText(Settings, file);
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, msg) => { if (level == LogLevel.Warning) lines.Add(msg); };
        try
        {
            var (code, output, _) = Run("--headless", "--frames", "5", "--settings", Settings);
            Assert.Equal(0, code);
            Assert.StartsWith("result: level=1 ", ResultLine(output));
        }
        finally { Log.Sink = previous; }
        Assert.Single(lines, l => l.Contains("LevelProgress", StringComparison.Ordinal));
        Assert.Equal(file, File.ReadAllText(Settings));
    }
}
