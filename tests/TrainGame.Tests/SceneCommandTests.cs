/*
 * Drives Program.Run as the command line would, with string writers standing in for the console,
 * and checks exit codes and exact message text. Scene JSON goes through Write into a temporary
 * folder, and Run passes its path along and returns the code with both outputs. Validation reports
 * its problems on standard output, while a refused --scene run reports them on the error stream.
 * The messages are quoted literally, so rewording one in the program means changing it here as
 * well.
 */
namespace TrainGame.Tests;

/// <summary>--validate and --scene through the real command line, in process.</summary>
public sealed class SceneCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each test a folder of its own
    /// and parallel tests cannot overwrite each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "traingame-" + Guid.NewGuid().ToString("N"));

    public SceneCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Failed cleanup with an IOException, such as a file still in use, must not turn a passing
        // test red. Other exception types still surface.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The settings path is appended to every call, so the program is pointed at a file in the
        // temporary folder and tests do not share settings.
        var code = Program.Run([.. args, "--settings", Path.Combine(dir, "settings.json")], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Holds four separate mistakes: text where a number belongs, an unknown field name, an unknown
    /// component type and a parent id that no object has. The misspelt field is deliberate data;
    /// correcting it would remove one of the four expected problems.
    /// </summary>
    const string Broken = """
        { "format": 1, "objects": [
          { "id": "cam", "components": [ { "type": "Camera", "fields": { "fieldOfView": "wide", "lensShit": [0, 0] } } ] },
          { "id": "ghost", "components": [ { "type": "NoSuchThing" } ] },
          { "id": "child", "parent": "nobody" }
        ] }
        """;

    const string Good = """
        { "format": 1, "objects": [
          { "id": "cam", "tag": "MainCamera", "position": [0, 5, -10], "components": [ { "type": "Camera", "fields": { "fieldOfView": 50 } } ] }
        ] }
        """;

    [Fact]
    public void ValidateAcceptsTheShippedContent()
    {
        // Checked first, so that content not copied next to the test binaries shows up as that,
        // and not as a puzzling validation result.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Content", "build.json")));
        var (code, output, _) = Run("--validate");
        Assert.Equal(0, code);
        Assert.Contains("no problems", output);
    }

    [Fact]
    public void ValidateOfABrokenFileExitsOneNamingEachObjectAndField()
    {
        var path = Write("broken.scene.json", Broken);
        var (code, output, _) = Run("--validate", path);
        Assert.Equal(1, code);
        Assert.Contains($"{path}: object 'cam', component 'Camera', field 'fieldOfView': expected a number, got \"wide\"", output);
        Assert.Contains($"{path}: object 'cam', component 'Camera', field 'lensShit': unknown field of Camera", output);
        Assert.Contains($"{path}: object 'ghost', component 'NoSuchThing': unknown component type 'NoSuchThing'", output);
        Assert.Contains($"{path}: object 'child', field 'parent': no object with id 'nobody'", output);
        // With the four messages above, the total proves that nothing else was reported and that
        // checking went on after the first problem.
        Assert.Contains("4 problems", output);
    }

    [Fact]
    public void ValidateNamesAStationWithoutSensorOrCooldownATrapWithoutColliderAndAnEmitterWithoutTemplate()
    {
        // Five problems are expected: two unset fields on 'station', one explicit null on
        // 'station2', a trap with no collider and an emitter with no template. A field left out
        // reads "must be set" while one written as null reads "must not be null". 'armed' is the
        // counterexample, since its BoxCollider satisfies the need for a Collider.
        var path = Write("hazards.scene.json", """
            { "format": 1, "objects": [
              { "id": "station", "components": [ { "type": "PessangerNode", "fields": { "stickmanNode": "#station", "countPerCycle": 2 } } ] },
              { "id": "station2", "components": [ { "type": "PessangerNode", "fields": { "trainSensor": null, "sensorCD": "#station2:CoolDown", "stickmanNode": "#station2" } },
                { "type": "CoolDown" } ] },
              { "id": "trap", "components": [ { "type": "Trap" } ] },
              { "id": "armed", "components": [ { "type": "Trap" }, { "type": "BoxCollider" } ] },
              { "id": "emitter", "components": [ { "type": "PassengerEmitter", "fields": { "countPerCycle": 5 } } ] }
            ] }
            """);
        var (code, output, _) = Run("--validate", path);
        Assert.Equal(1, code);
        Assert.Contains($"{path}: object 'station', component 'PessangerNode', field 'trainSensor': must be set", output);
        Assert.Contains($"{path}: object 'station', component 'PessangerNode', field 'sensorCD': must be set", output);
        Assert.Contains($"{path}: object 'station2', component 'PessangerNode', field 'trainSensor': must not be null", output);
        Assert.Contains($"{path}: object 'trap', component 'Trap': needs a Collider on its object", output);
        Assert.DoesNotContain("object 'armed'", output);
        Assert.Contains($"{path}: object 'emitter', component 'PassengerEmitter', field 'passengerPrefab': must be set", output);
        Assert.Contains("5 problems", output);
    }

    [Fact]
    public void ValidateChecksEveryFileGiven()
    {
        var good = Write("good.scene.json", Good);
        Assert.Equal(0, Run("--validate", good).Code);
        // The good file comes first, so the failure can only come from the second path: one valid
        // file does not end the check or hide a later problem. A missing file is reported like any
        // other problem, with exit code 1.
        var (code, output, _) = Run("--validate", good, Path.Combine(dir, "missing.scene.json"));
        Assert.Equal(1, code);
        Assert.Contains("missing.scene.json: file does not exist", output);
    }

    [Fact]
    public void SceneOpensAFileDirectlyAndRefusesABrokenOne()
    {
        var good = Write("good.scene.json", Good);
        var (code, output, err) = Run("--scene", good, "--headless", "--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("frames=3", output);
        Assert.DoesNotContain("error", err);

        var broken = Write("broken.scene.json", Broken);
        (code, output, err) = Run("--scene", broken, "--headless", "--frames", "3");
        Assert.Equal(1, code);
        // No result line means the run stopped before its summary instead of playing on with a
        // half-read scene.
        Assert.DoesNotContain("result:", output);
        Assert.Contains("object 'cam', component 'Camera', field 'fieldOfView'", err);
    }

    [Fact]
    public void EveryProblemIsOneShortLineHoweverTheFileIsMade()
    {
        var longId = new string('a', 100_000);
        var path = Write("odd.scene.json", $$"""
            { "format": 1, "objects": [
              { "id": "cam", "position": {
                  "x": 1,
                  "y": 2 },
                "components": [ { "type": "Camera", "fields": { "fieldOfView": [ 1,
                  2, 3 ] } } ] },
              { "id": "{{longId}}", "parent": "{{longId}}b" },
              { "id": "bad\u001b[2Jname", "layer": "top" }
            ] }
            """);
        var (code, output, _) = Run("--validate", path);
        Assert.Equal(1, code);
        var lines = output.TrimEnd().Split('\n');
        Assert.Equal(5, lines.Length);           // four problems and the closing count
        Assert.EndsWith("4 problems", lines[^1]);
        foreach (var line in lines)
        {
            // The limit is relative to the path because each problem line starts with it. Quoting
            // the 100,000-character id in full would exceed it many times over. The failure text
            // is itself cut to 200 characters.
            Assert.True(line.Length < path.Length + 400, $"{line.Length} characters: {line[..Math.Min(200, line.Length)]}");
            Assert.DoesNotContain(line, c => c < 0x20);
        }
        Assert.Contains(lines, l => l.Contains("object 'cam', field 'position': expected an array of 3 numbers, got { \"x\": 1, \"y\": 2 }"));
        Assert.Contains(lines, l => l.Contains("object 'aaaa") && l.Contains("…'"));
        // The expected text is a visible backslash, x1B, in place of the raw escape character,
        // which a terminal would act on.
        Assert.Contains(lines, l => l.Contains("object 'bad\\x1B[2Jname', field 'layer'"));
    }

    [Fact]
    public void HeadlessRunStartsFromTheBuildList()
    {
        // The launcher (index 0) hands over to the first level in its first frame.
        var (code, output, _) = Run("--headless", "--frames", "2");
        Assert.Equal(0, code);
        Assert.Contains("level=1", output);
    }
}
