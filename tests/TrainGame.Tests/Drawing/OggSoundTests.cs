namespace TrainGame.Tests.Drawing;

/// <summary>OGG sound files go through the device's own decoder: a good one plays as a one-shot and as a loop, a garbled one is one warning.</summary>
[Collection(nameof(OggSoundTests))]   // runs the game in child processes: in parallel with the other such classes
public class OggSoundTests
{
    [DisplayFact]
    public void A_good_ogg_plays_once_and_looped_and_a_garbled_one_is_one_warning_naming_it()
    {
        // A copy of the built game with two sound files and a scene that plays each both ways.
        var game = GameProcess.TempDirectory("ogg");
        try
        {
            foreach (var f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                // The path relative to the base directory is kept, so a file in a subfolder lands
                // in the same subfolder of the copy.
                var to = Path.Combine(game, Path.GetRelativePath(AppContext.BaseDirectory, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var sounds = Path.Combine(game, "Content", "Sounds");
            Directory.CreateDirectory(sounds);
            foreach (var name in new[] { "tone.ogg", "garbled.ogg" })
                File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", name), Path.Combine(sounds, name));
            var scene = Path.Combine(game, "Content", "Scenes", "Ogg.scene.json");
            // Each clip is used by two sources, one looping and one not, so the garbled file is
            // asked for twice in one run.
            File.WriteAllText(scene, """
                { "format": 1, "objects": [
                  { "id": "once", "components": [ { "type": "AudioSource", "fields": { "clip": "Sounds/tone.ogg", "playOnStart": true } } ] },
                  { "id": "looped", "components": [ { "type": "AudioSource", "fields": { "clip": "Sounds/tone.ogg", "loop": true, "playOnStart": true } } ] },
                  { "id": "bad", "components": [ { "type": "AudioSource", "fields": { "clip": "Sounds/garbled.ogg", "playOnStart": true } } ] },
                  { "id": "badLooped", "components": [ { "type": "AudioSource", "fields": { "clip": "Sounds/garbled.ogg", "loop": true, "playOnStart": true } } ] } ] }
                """);
            var r = GameProcess.Run(new[] { "--scene", scene, "--frames", "40", "--window", "270x480", "--settings", GameProcess.SettingsFile(game, sound: true) }, gameDirectory: game);
            Assert.True(r.ExitCode == 0, r.Stderr);
            // Blank lines are dropped and exactly one must remain: a second warning for the looped
            // source, or any unrelated stderr output, fails here.
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("sound file 'Sounds/garbled.ogg' cannot be decoded", line);
            Assert.Contains("plays silently", line);
            Assert.Contains("outcome=running", r.Stdout);
        }
        finally { Directory.Delete(game, true); }
    }
}
