using System.Globalization;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// What is seen touching touches: a one-cabin train driven straight down the middle meets a block standing beside
/// its path. A block whose drawn edge overlaps the drawn head by a few hundredths is a hit (the level fails); one
/// the same distance clear is passed.
/// </summary>
public sealed class DrawnEdgeHitTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drawn-edge-" + Guid.NewGuid().ToString("N"));

    public DrawnEdgeHitTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    // The block is 1.6 wide; the drawn head is 0.9 wide (its cab's eaves).
    const float BlockHalf = 0.8f, HeadHalf = 0.45f;

    [Theory]
    [InlineData(-0.04f, "fail")]
    [InlineData(0.04f, "running")]
    [InlineData(-0.04f, "fail", true)]
    [InlineData(0.04f, "running", true)]
    public void ABlockAtTheDrawnEdgeOfTheHeadIsAHit(float clearance, string outcome, bool left = false)
    {
        var x = (BlockHalf + HeadHalf + clearance) * (left ? -1 : 1);
        var scene = Path.Combine(dir, "course.scene.json");
        // The course's road drawn straight along z, so the head runs at x = 0.
        File.WriteAllText(scene, BotCourseTests.Course.Replace("CABINS", "1").Replace("BLOCKWIDTH", "1")
            .Replace("[5, 0, 44]", "[0, 0, 44]").Replace("[-4, 0, 68]", "[0, 0, 68]")
            .Replace("\"position\": [0, 0, 16]", $"\"position\": [{x.ToString(CultureInfo.InvariantCulture)}, 0, 16]"));
        // Past the block (16 units at 6 a second after the start tap), well before anything else on the course.
        var (code, output, err) = Run("--headless", "--autoplay", "--hold", "none", "--until-end", "--frames", "300", "--scene", scene, "--seed", "1",
            "--settings", Path.Combine(dir, "settings.json"));
        Assert.True(code == 0, err);
        Assert.StartsWith($"result: level=0 outcome={outcome} ", ResultLine(output));
    }
}
