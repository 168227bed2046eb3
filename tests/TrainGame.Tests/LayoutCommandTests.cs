/*
 * Tests the --layout command from two sides. Shipped files are compared with what
 * LayoutCommand.Layout returns for their own text, while sample files in a temporary folder go
 * through Program.Run, after which the exit code, the output and the file on disk are checked.
 * Both sample tests start from Queue. xUnit makes a new instance for each test, so each has a
 * folder of its own, made in the constructor and deleted in Dispose.
 */
using Engine.Runtime;

namespace TrainGame.Tests;

/// <summary>The edit-time layout (--layout): what the shipped files hold is what their layouts make, and how the command treats a file.</summary>
public sealed class LayoutCommandTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "layout-" + Guid.NewGuid().ToString("N"));

    public LayoutCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The engine loop's state is static and outlives this instance, so it is cleared before
        // the next test.
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void EveryShippedFileWithALayoutHoldsExactlyWhatItsLayoutMakes()
    {
        var files = Directory.EnumerateFiles(Content.Root, "*.json", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains("\"PlaceOnSpline\"", StringComparison.Ordinal)).ToList();
        // Without a known match the loop below could run over an empty list and pass with nothing
        // checked.
        Assert.Contains(files, f => f.EndsWith("Station.template.json", StringComparison.Ordinal));
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            Assert.True(text == LayoutCommand.Layout(f, text), $"{f} is not what its layout makes: run --layout on it");
        }
    }

    /// <summary>
    /// A straight path from z 0 to z 4 and a count of 3 for three children. One child has no pose,
    /// one a wrong position and one a wrong rotation, so both adding and replacing fields are
    /// covered.
    /// </summary>
    const string Queue = """
        {
          "format": 1,
          "objects": [
            { "id": "root", "name": "Root" },
            { "id": "path", "parent": "root", "components": [
              { "type": "SplinePath", "fields": { "points": [ { "position": [0, 0, 0] }, { "position": [0, 0, 4] } ] } },
              { "type": "PathTracer", "fields": { "path": "#path:SplinePath" } } ] },
            { "id": "queue", "name": "Queue", "parent": "root", "components": [
              { "type": "PlaceOnSpline", "fields": { "tracer": "#path:PathTracer", "count": [1, 1, 3] } } ] },
            // a comment the layout keeps
            { "id": "a", "parent": "queue" },
            { "id": "b", "parent": "queue", "position": [9, 9, 9] },
            { "id": "c", "parent": "queue", "rotation": [0, 45, 0] }
          ]
        }
        """;

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void TheCommandWritesTheChildrensPosesIntoTheirLinesAndKeepsTheRest()
    {
        var file = Path.Combine(dir, "Queue.scene.json");
        File.WriteAllText(file, Queue);
        var (code, output, _) = Run("--layout", file);
        Assert.Equal(0, code);
        Assert.Contains("wrote", output, StringComparison.Ordinal);
        var text = File.ReadAllText(file);
        // No pose was written here, so both fields are added. Three places with both ends included
        // stand 4 / (3 − 1) = 2 apart: z 0, 2 and 4.
        Assert.Contains("""{ "id": "a", "parent": "queue", "position": [0, 0, 0], "rotation": [0, 0, 0] }""", text, StringComparison.Ordinal);
        Assert.Contains("""{ "id": "b", "parent": "queue", "position": [0, 0, 2], "rotation": [0, 0, 0] }""", text, StringComparison.Ordinal);
        Assert.Contains("""{ "id": "c", "parent": "queue", "position": [0, 0, 4], "rotation": [0, 0, 0] }""", text, StringComparison.Ordinal);
        Assert.Contains("// a comment the layout keeps", text, StringComparison.Ordinal);
        // Laid out once, a second run changes nothing.
        (code, output, _) = Run("--layout", file);
        Assert.Equal(0, code);
        Assert.Contains("laid out already", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileWithFewerChildrenThanItsLayoutMakesIsRefusedAndLeftAsItIs()
    {
        var file = Path.Combine(dir, "Short.scene.json");
        // Asks for five places while the queue has three children, and adds a second component.
        // The new text stops inside that component's fields because the brackets left over from
        // the replaced line close it.
        var text = Queue.Replace("\"count\": [1, 1, 3]", "\"count\": [1, 1, 5] } }, { \"type\": \"InstantiateChildren\", \"fields\": { \"prefab\": \"Templates/World/Rock.template.json\"", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        var (code, _, err) = Run("--layout", file);
        Assert.Equal(1, code);
        Assert.Contains("place the missing ones", err, StringComparison.Ordinal);
        // The whole text is compared, so a refused run may not write even the children it could
        // place.
        Assert.Equal(text, File.ReadAllText(file));
    }
}
