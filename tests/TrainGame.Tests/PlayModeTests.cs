/*
 * Runs the game in process through Program.Run and reads the static EngineLoop.IsPlaying after
 * each step. The steps depend on their order, since the flag outlives the run that set it.
 */
using Engine.Runtime;

namespace TrainGame.Tests;

/// <summary>The play-mode flag: on while the game runs, off in the scene check and after a reset.</summary>
public sealed class PlayModeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "traingame-play-" + Guid.NewGuid().ToString("N"));

    const string Scene = """
        { "format": 1, "objects": [
          { "id": "cam", "tag": "MainCamera", "position": [0, 5, -10], "components": [ { "type": "Camera" } ] }
        ] }
        """;

    public PlayModeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Clears the flag for whichever test comes next in this process, even when an assertion
        // failed midway.
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void ARunIsInPlayModeAndTheSceneCheckAndAResetAreNot()
    {
        var scene = Path.Combine(dir, "play.scene.json");
        File.WriteAllText(scene, Scene);
        var settings = Path.Combine(dir, "settings.json");

        // Another test may have left the flag on, and the validation below must be seen not to
        // turn it on.
        EngineLoop.Reset();
        Assert.Equal(0, Program.Run(new[] { "--validate", scene }, TextWriter.Null, TextWriter.Null));
        Assert.False(EngineLoop.IsPlaying);

        Assert.Equal(0, Program.Run(new[] { "--headless", "--scene", scene, "--frames", "2", "--settings", settings }, TextWriter.Null, TextWriter.Null));
        // Still on after Program.Run has returned; only the reset below clears it.
        Assert.True(EngineLoop.IsPlaying);

        EngineLoop.Reset();
        Assert.False(EngineLoop.IsPlaying);
    }
}
