using System.Globalization;
using System.Numerics;
using Engine.Input;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// The bouncing-ball course (a kind added through the road catalogue alone): the bot sees the balls without being
/// told of them and finishes with three stars and every passenger; a train held straight down the middle meets a
/// ball and loses a cabin.
/// </summary>
public sealed class BallCourseTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ball-course-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");
    static string Course => Path.Combine(Content.Root, "Scenes", "Sandbox", "BallCourse.scene.json");

    public BallCourseTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheBotSteersRoundEveryBallAndBoardsEveryone()
    {
        foreach (var seed in new[] { 1, 9 })
        {
            var (code, output, err) = Run("--headless", "--autoplay", "--until-end", "--scene", Course, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--settings", Settings);
            Assert.True(code == 0, err);
            // 3 cabins of 10 seats, the station's 10 and the two lone passengers.
            Assert.Matches("outcome=win stars=3 score=4200 ", ResultLine(output));
        }
    }

    [Fact]
    public void HeldStraightDownTheMiddleTheTrainMeetsABallAndLosesACabin()
    {
        var input = Path.Combine(dir, "straight.input");
        using (var rec = new InputRecorder(input, GameHost.RecordingProgram, 1))
            for (var f = 1; f <= 1600; f++)
                rec.Write(new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 600), PointerHeld = f is >= 10 and < 14, ScreenSize = new Vector2(540, 960) });
        var (code, output, err) = Run("--headless", "--until-end", "--scene", Course, "--replay", input, "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.Matches("outcome=win stars=2 ", ResultLine(output));
    }
}
