namespace TrainGame.Tests;

/// <summary>
/// Bot runs recorded with an earlier build (Data/Recordings: the input file and the result line it ended in)
/// still replay to the same line, so a change that moves code around keeps what a recorded run meant. A change
/// that means to alter play (a collider, a speed) records them again:
/// <c>--headless --autoplay --until-end --level N --seed S --record levelN.input</c>.
/// </summary>
public sealed class RecordedRunFixtureTests : IDisposable
{
    readonly string settings = Path.Combine(Path.GetTempPath(), "fixture-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(settings);

    public static TheoryData<string> Recordings()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Data", "Recordings"), "*.input").Order())
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void ARecordingReplaysToTheResultLineItWasRecordedWith(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Data", "Recordings");
        var expected = File.ReadAllText(Path.Combine(dir, name + ".result")).Trim();
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--until-end", "--replay", Path.Combine(dir, name + ".input"), "--settings", settings], output, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Equal(expected, output.ToString().Trim().Split('\n')[^1].Trim());
    }
}
