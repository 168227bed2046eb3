using System.Text;
using Engine.Logging;
using Engine.SceneData;
using Engine.Scenes;
using LevelMaking;

namespace TrainGame;

/// <summary>
/// The game's side of the endless levels: a generated level's scene text becomes a build entry that the scene reader
/// builds like a level file (its templates read from the content folder), and --write-level puts the text in a file.
/// </summary>
public static class EndlessScenes
{
    /// <summary>The content path a generated level's problems name (no such file exists).</summary>
    public static string ContentName(int seed, int n) => $"Scenes/Endless/Endless-{seed}-{n}.scene.json";

    /// <summary>The scene's name: what a recording and the level map call it.</summary>
    public static string SceneName(int seed, int n) => "Endless " + EndlessLevels.Name(seed, n);

    /// <summary>The level's scene text, measured against the game's own templates.</summary>
    public static string Text(int seed, int n)
    {
        Facts.ContentRoot = Content.Root;
        return EndlessLevels.SceneText(seed, n);
    }

    /// <summary>The level's scene text, or null with the one line to print when no draw of it is fair.</summary>
    public static string? TryText(int seed, int n, TextWriter stderr)
    {
        try { return Text(seed, n); }
        catch (NoFairLevelException ex)
        {
            stderr.WriteLine($"TrainGame: {ex.Message}; try another seed.");
            return null;
        }
    }

    /// <summary>
    /// A build entry that loads the level from <paramref name="text"/> (a retry loads it again from the same text),
    /// with the problems the text has (none for the generator's own).
    /// </summary>
    public static (BuildEntry Entry, IReadOnlyList<SceneProblem> Problems) Entry(int seed, int n, string text)
    {
        var name = ContentName(seed, n);
        var entry = new BuildEntry(SceneName(seed, n), null, _ => SceneFiles.LoadText(name, text));
        return (entry, SceneFiles.ValidateText(name, text));
    }

    /// <summary>
    /// --write-level: writes the level's scene file whole or not at all (a temporary file beside it, then renamed
    /// over it), so a reader never sees half a level. The path was checked before (not a folder or a pipe, not an
    /// input of the run, not in the content folder).
    /// </summary>
    public static int WriteLevel((int Seed, int N) level, string path, TextWriter stdout, TextWriter stderr)
    {
        Content.Setup();
        if (TryText(level.Seed, level.N, stderr) is not { } text) return 1;
        var full = Path.GetFullPath(path);
        var shown = LogText.Quote(path, 200);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            stderr.WriteLine($"TrainGame: --write-level {shown}: the folder {LogText.Quote(folder, 200)} does not exist.");
            return 2;
        }
        // A fresh name made new: never a file (or a link) that was already there.
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        var made = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                made = true;
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (made) File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            stderr.WriteLine($"TrainGame: cannot write {shown}: {ex.Message}");
            return 1;
        }
        stdout.WriteLine($"wrote endless level {EndlessLevels.Name(level.Seed, level.N)} to {full}");
        return 0;
    }
}
