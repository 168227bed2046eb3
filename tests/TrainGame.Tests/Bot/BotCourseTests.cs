using System.Globalization;
using Engine.Input;
using System.Numerics;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// A course of the shipped templates on a winding road, written for these tests: a block in the middle of the
/// road, a station, lone passengers on either side, a trap and a sweeping trap, a crate, the ending. The bot must
/// read it from the scene as placed (curves included) and finish with three stars and every passenger; a train
/// at its minimum length held straight into the block fails.
/// </summary>
public sealed class BotCourseTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bot-course-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public BotCourseTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    internal const string Course = """
        { "format": 1, "objects": [
          { "id": "header", "name": "Level Header", "components": [ { "type": "LevelHeader", "fields": { "roadSpline": "#road:SplinePath" } } ] },
          { "id": "road", "name": "Road", "components": [
            { "type": "SplinePath", "fields": { "points": [ { "position": [0, 0, 0] }, { "position": [0, 0, 22] }, { "position": [5, 0, 44] }, { "position": [-4, 0, 68] }, { "position": [0, 0, 92] }, { "position": [0, 0, 120] } ] } },
            { "type": "PathStrip", "fields": { "path": "#road:SplinePath", "width": 5, "edgeWidth": 0.35, "edgeHeight": 0.15, "surfaceColor": "#596175", "edgeColor": "#FFFFFF" } },
            { "type": "MeshFilter" },
            { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Levels/Road.material.json"] } } ] },
          { "id": "train", "template": "Templates/Train/Train.template.json",
            "overrides": { "#headRoot:TrainTarget": { "emitter": "#ending/emitter:PassengerEmitter" }, "#:PlayerTrain": { "cabinCount": CABINS } } },
          { "id": "seats", "name": "Seats", "components": [ { "type": "SeatManager", "fields": { "playerTrain": "#train:PlayerTrain", "figureLabel": "#seatLabel:SceneFigureLabel" } } ] },
          { "id": "seatLabel", "name": "Seat Label", "parent": "train/head", "position": [0, 1.9, 0.2], "components": [
            { "type": "TextLabel", "fields": { "text": "30", "fontSize": 0.75, "color": "#FFFFFF" } },
            { "type": "SceneFigureLabel", "fields": { "label": "#seatLabel:TextLabel" } } ] },
          { "id": "rig", "template": "Templates/Camera/CameraRig.template.json", "overrides": { "#agent:CameraAgent": { "target": "#train/headRoot" } } },
          { "id": "progressStart", "name": "Progress Start", "position": [0, 0, 0] },
          { "id": "progressEnd", "name": "Progress End", "position": [0, 0, 120] },
          { "id": "block", "template": "Templates/Gameplay/Block.template.json", "position": [0, 0, 16], "scale": [BLOCKWIDTH, 1, 1] },
          { "id": "station", "template": "Templates/Gameplay/Station.template.json", "position": [-3.2, 0, 30] },
          { "id": "lone0", "template": "Templates/Gameplay/LonePassenger.template.json", "position": [6.2, 0, 44] },
          { "id": "trap", "template": "Templates/Gameplay/Trap.template.json", "position": [3.2, 0, 53] },
          { "id": "lone1", "template": "Templates/Gameplay/LonePassenger.template.json", "position": [-5.3, 0, 68] },
          { "id": "sweeper", "template": "Templates/Gameplay/MovingTrap.template.json", "position": [-5.5, 0, 101], "overrides": { "#:TweenPosition": { "offset": [4.5, 0, 0] } } },
          { "id": "crate", "template": "Templates/Gameplay/Crate.template.json", "position": [-1.5, 0, 84] },
          { "id": "ending", "template": "Templates/Gameplay/Ending.template.json", "position": [0, 0, 120], "overrides": { "#:EndingNode": { "endingCam": "#rig/ending" } } },
          { "id": "screens", "template": "Templates/Screens.template.json", "overrides": {
            "#progress:DistanceProgress": { "trackObj": "#train/headRoot", "startPos": "#progressStart", "endPos": "#progressEnd" },
            "#progress:NearEndProgress": { "trackObjList": ["#train/headRoot"], "startPos": "#progressStart", "endPos": "#progressEnd" } } }
        ] }
        """;

    /// <summary>The course with a train of <paramref name="cabins"/>; a wall instead of the block when asked.</summary>
    string Scene(int cabins, bool wall = false)
    {
        var path = Path.Combine(dir, $"course-{cabins}{(wall ? "-wall" : "")}.scene.json");
        File.WriteAllText(path, Course.Replace("CABINS", cabins.ToString(CultureInfo.InvariantCulture)).Replace("BLOCKWIDTH", wall ? "4" : "1"));
        return path;
    }

    [Fact]
    public void AfterAFailItCannotAvoidTheBotTakesTheRetryButtonAndTheCourseStartsAgain()
    {
        // The block widened into a wall across the road, before a one-cabin train: the level fails at the wall.
        var wall = Scene(1, wall: true);
        var (_, output, _) = Run("--headless", "--autoplay", "--until-end", "--scene", wall, "--seed", "2", "--settings", Settings);
        var line = ResultLine(output);
        Assert.StartsWith("result: level=0 outcome=fail ", line);
        var failedAt = int.Parse(line[(line.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture) - GameHost.FramesAfterEnd;

        // Played on, the fail screen stays until the bot's click on retry, which loads the course again.
        (_, output, _) = Run("--headless", "--autoplay", "--scene", wall, "--seed", "2", "--frames", (failedAt + 60).ToString(CultureInfo.InvariantCulture), "--settings", Settings);
        Assert.StartsWith("result: level=0 outcome=fail ", ResultLine(output));
        (_, output, _) = Run("--headless", "--autoplay", "--scene", wall, "--seed", "2", "--frames", (failedAt + 200).ToString(CultureInfo.InvariantCulture), "--settings", Settings);
        Assert.StartsWith("result: level=0 outcome=running stars=3 ", ResultLine(output));
    }

    [Fact]
    public void TheBotReadsAWindingCourseAndFinishesWithThreeStarsAndEveryPassenger()
    {
        foreach (var seed in new[] { 3, 40 })
        {
            var (code, output, err) = Run("--headless", "--autoplay", "--until-end", "--scene", Scene(3), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--settings", Settings);
            Assert.True(code == 0, err);
            // 3 cabins of 10 seats, the station's 10 and the two lone passengers.
            Assert.Matches("outcome=win stars=3 score=4200 ", ResultLine(output));
        }
    }

    [Fact]
    public void HeldStraightIntoTheBlockAtTheMinimumCabinCountTheLevelFails()
    {
        var input = Path.Combine(dir, "straight.input");
        using (var rec = new InputRecorder(input, GameHost.RecordingProgram, 1))
            for (var f = 1; f <= 900; f++)
                rec.Write(new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 600), PointerHeld = f is >= 10 and < 14, ScreenSize = new Vector2(540, 960) });
        var (code, output, err) = Run("--headless", "--until-end", "--scene", Scene(1), "--replay", input, "--settings", Settings);
        Assert.True(code == 0, err);
        Assert.StartsWith("result: level=0 outcome=fail stars=2 score=0 ", ResultLine(output));
    }
}
