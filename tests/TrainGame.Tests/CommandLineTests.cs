namespace TrainGame.Tests;

public class CommandLineTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--window", "12x")]
    [InlineData("--seed", "x")]
    [InlineData("--record", "a", "--replay", "b")]
    public void BadOptionsPrintOneUsageLineAndExit2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("usage: TrainGame", lines[0]);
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
            Assert.StartsWith("stats: frames=120 ", lines[^2]);
            Assert.StartsWith("result: level=1 outcome=running", lines[^1]);
            Assert.EndsWith("frames=120", lines[^1].Trim());
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(settings) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void LevelOutsideBuildListIsRefused()
    {
        var (code, _, err) = Run("--headless", "--frames", "1", "--level", "999", "--settings", Path.Combine(Path.GetTempPath(), $"tg-{Guid.NewGuid():N}.json"));
        Assert.Equal(2, code);
        Assert.Contains("outside the build list", err);
    }
}
