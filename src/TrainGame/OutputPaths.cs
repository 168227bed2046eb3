using Engine.Files;
using Engine.Logging;
using Engine.Settings;

namespace TrainGame;

/// <summary>
/// Checks the files a run writes (the recording, the screenshot, a written level) before anything is opened: never the same file
/// as one it reads (the settings, the scene, the replay, the game's content), never a pipe or a folder, which
/// would block or fail only after the run.
/// </summary>
public static class OutputPaths
{
    /// <summary>One line saying why an output option cannot be used, or null.</summary>
    public static string? Refusal(Options options)
    {
        var outputs = new List<(string Option, string Path)>();
        if (options.Record != null) outputs.Add(("--record", options.Record));
        if (options.Screenshot != null) outputs.Add(("--screenshot", options.Screenshot));
        if (options.WriteLevel != null) outputs.Add(("--write-level", options.WriteLevel));
        if (outputs.Count == 0) return null;

        var inputs = new List<(string What, string Path)>();
        var settings = options.Settings ?? SettingsStore.DefaultPath(GameHost.SettingsFolder);
        inputs.Add((options.Settings != null ? "the --settings file" : "the settings file", settings));
        inputs.Add(("the settings backup", settings + ".bak"));
        if (options.Scene != null) inputs.Add(("the --scene file", options.Scene));
        if (options.Replay != null) inputs.Add(("the --replay file", options.Replay));
        var content = FileCheck.RealPath(Content.Root) + Path.DirectorySeparatorChar;

        for (var i = 0; i < outputs.Count; i++)
        {
            var (option, path) = outputs[i];
            var shown = $"{option} {LogText.Quote(path, 200)}";
            var full = Path.GetFullPath(path);
            if (File.Exists(full) || Directory.Exists(full))
            {
                var why = FileCheck.NotARegularFile(full);
                // A device (/dev/null, /dev/full) takes writes like a file; a pipe would block and a folder fails.
                if (why != null && !why.StartsWith("is a device", StringComparison.Ordinal)) return $"{shown} {why}; it needs a file to write.";
            }
            foreach (var (what, input) in inputs)
                if (FileCheck.SameFile(full, input)) return $"{shown} is {what}; writing it would destroy it.";
            for (var j = 0; j < i; j++)
                if (FileCheck.SameFile(full, outputs[j].Path) || FileCheck.RealPath(full) == FileCheck.RealPath(outputs[j].Path))
                    return $"{shown} is also the {outputs[j].Option} file.";
            if (FileCheck.RealPath(full).StartsWith(content, StringComparison.Ordinal))
                return $"{shown} is inside the game's content folder; writing there would change the game.";
        }
        return null;
    }
}
