/*
 * Gathers the files to check, collects their problems in one list, and prints that list only at
 * the end. With no files given, the set comes from the build list and then the content folder, and
 * the level rules run too; given files get only the per-file validation. The exit code follows the
 * distinct lines printed.
 */
using Engine.Files;
using Engine.SceneData;

namespace TrainGame;

/// <summary>
/// --validate: checks every scene of the build list, every template, every data asset and every other scene file in the content
/// folder (or just the files given), prints each problem on one line, and answers 1 when there is any.
/// </summary>
public static class ValidateCommand
{
    public static int Run(IReadOnlyList<string> files, TextWriter stdout)
    {
        Content.Setup();
        var problems = new List<SceneProblem>();
        var checkedFiles = new List<string>();
        if (files.Count == 0)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Remembered so that the level rules run only if reading the build list added no
            // problem.
            var listProblems = problems.Count;
            var buildList = Content.BuildList(problems);
            foreach (var entry in buildList)
                if (seen.Add(entry.Path!)) checkedFiles.Add(entry.Path!);
            // Leaves out levels whose files have problems of their own, since the validation loop
            // below reports those.
            if (problems.Count == listProblems) LevelChecks.Check(buildList, Content.BuildListPath, problems);
            if (Directory.Exists(Content.Root))
            {
                // Enumeration order is not guaranteed, so sorting keeps the output the same
                // between runs.
                var others = Directory.EnumerateFiles(Content.Root, "*.json", SearchOption.AllDirectories)
                    .Where(f => SceneFiles.IsTemplateFile(f) || DataAssets.IsDataAssetFile(f) || f.EndsWith(SceneFiles.SceneExtension, StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal);
                foreach (var f in others) if (seen.Add(f)) checkedFiles.Add(f);
            }
        }
        else
        {
            foreach (var f in files)
            {
                var full = Path.GetFullPath(f);
                var why = FileCheck.NotARegularFile(full);
                // A rejected path is reported as typed and not counted as checked.
                if (why != null) problems.Add(new SceneProblem(f, null, null, null, why == "does not exist" ? "file does not exist" : "the path " + why));
                else checkedFiles.Add(full);
            }
        }
        foreach (var f in checkedFiles) problems.AddRange(SceneFiles.Validate(f));

        // Two problems with the same text print and count once.
        var printed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in problems)
        {
            var line = p.ToString();
            if (printed.Add(line)) stdout.WriteLine("error: " + line);
        }
        var count = printed.Count;
        stdout.WriteLine($"validate: {checkedFiles.Count} file{(checkedFiles.Count == 1 ? "" : "s")} checked, {(count == 0 ? "no problems" : count == 1 ? "1 problem" : $"{count} problems")}");
        return count == 0 ? 0 : 1;
    }
}
