/*
 * Runs the program's entry point inside the test process and checks its exit code and what it
 * wrote to each stream. Bad options and an unknown level must exit with 2, while help and a
 * finished headless run exit with 0. One test skips the command line and feeds FrameStats by hand,
 * to check the figures in its summary line.
 */
namespace TrainGame.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passes its own writers for output and errors, so a test can check each apart without
    /// redirecting the console.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The first string of a row is the expected reason and the rest become the arguments. The row
    /// with the escape character expects it spelled out as the text \x1B, so that a raw control
    /// code never reaches the terminal.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, got 'zero'", "--frames", "zero")]
    [InlineData("--frames needs a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "12x")]
    [InlineData("--seed needs a whole number, got 'x'", "--seed", "x")]
    [InlineData("--record and --replay cannot be used together", "--record", "a", "--replay", "b")]
    [InlineData("unknown option '\\x1B[31mred'", "\u001b[31mred")]
    [InlineData("--hold needs an offset or none, got 'left'", "--autoplay", "--hold", "left")]
    [InlineData("--hold needs --autoplay", "--hold", "0.5")]
    [InlineData("--strip needs FIRST:STEP", "--screenshot", "a.png", "--strip", "10")]
    [InlineData("--strip needs --screenshot", "--strip", "10:5")]
    public void BadOptionsPrintTheReasonFirstThenPointToHelpAndExit2(string reason, params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries removes the piece after the final newline, so a single message
        // counts as one line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("TrainGame: " + reason, lines[0]);
        Assert.EndsWith("(see --help)", lines[0].TrimEnd());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsEveryOptionOnOneLineAndExits0(string flag)
    {
        // The extra --frames 1 shows that help is printed even when other valid options follow it.
        var (code, output, err) = Run(flag, "--frames", "1");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var lines = output.TrimEnd().Split('\n');
        Assert.StartsWith("usage: TrainGame", lines[0]);
        // Each option must begin exactly one line once its indent is trimmed, so both a missing
        // and a doubled entry fail.
        foreach (var option in new[] { "--level N", "--headless", "--autoplay", "--frames N", "--until-end", "--screenshot FILE", "--window WxH",
                                       "--scene FILE", "--settings FILE", "--stats", "--seed N", "--record FILE", "--replay FILE", "--validate", "--help" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(option, StringComparison.Ordinal));
    }

    [Fact]
    public void HeadlessRunEndsWithResultLine()
    {
        var settings = Path.Combine(Path.GetTempPath(), $"tg-{Guid.NewGuid():N}.json");
        try
        {
            var (code, output, _) = Run("--headless", "--frames", "120", "--seed", "1", "--settings", settings, "--stats");
            Assert.Equal(0, code);
            var lines = output.Trim().Split('\n');
            // Trimming the output first makes the last piece the result line and the one before it
            // the stats line. The space after 120 keeps a longer number such as 1200 from
            // matching.
            Assert.StartsWith("stats: frames=120 ", lines[^2]);
            Assert.StartsWith("result: level=1 outcome=running", lines[^1]);
            Assert.EndsWith("frames=120", lines[^1].Trim());
        }
        finally
        {
            // The wildcard also removes files whose names merely begin with the settings file's
            // name.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(settings) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// Only the 200 frames after RideSettle count: one of them allocates 400 B, and 400 / 200 gives
    /// 2 B per frame with 1/200 allocating. The 500, 100 and 9000 B frames would raise both figures
    /// if they were let in.
    /// </summary>
    [Fact]
    public void TheRideFigureCountsSteeredFramesAfterTheirFirstSecondOnly()
    {
        var stats = new FrameStats();
        // Start screen allocating, a ride whose first second allocates and whose rest does not, then the ending.
        for (var i = 0; i < 30; i++) stats.Add(1, 500, riding: false);
        for (var i = 0; i < FrameStats.RideSettle; i++) stats.Add(1, 100, riding: true);
        for (var i = 0; i < 200; i++) stats.Add(1, i == 150 ? 400 : 0, riding: true);
        for (var i = 0; i < 40; i++) stats.Add(1, 9000, riding: false);
        var line = stats.Summary(1);
        Assert.Contains(" ride alloc/frame=2B allocating frames=1/200 ", line);

        // A frame a collection ran in says nothing about the game's own allocation.
        var collected = new FrameStats();
        // The second half of 100 frames is 50; leaving out frame 80, where the collection ran,
        // makes it 49, and its 50,000 B vanish from the average.
        for (var i = 0; i < 100; i++) collected.Add(1, i == 80 ? 50_000 : 0, riding: false, collected: i == 80);
        Assert.Contains(" alloc/frame=0B allocating frames=0/49 ", collected.Summary(1));
        Assert.Contains("(1 second-half frames with a collection left out)", collected.Summary(1));

        // With no riding frame there is nothing to average, so the summary must leave the ride
        // figure out.
        var idle = new FrameStats();
        idle.Add(1, 0);
        Assert.DoesNotContain("ride", idle.Summary(1));
    }

    [Fact]
    public void LevelOutsideBuildListIsRefused()
    {
        // A well-formed number can still name no level; the refusal shares exit code 2 with bad
        // options.
        var (code, _, err) = Run("--headless", "--frames", "1", "--level", "999", "--settings", Path.Combine(Path.GetTempPath(), $"tg-{Guid.NewGuid():N}.json"));
        Assert.Equal(2, code);
        Assert.Contains("outside the build list", err);
    }
}
