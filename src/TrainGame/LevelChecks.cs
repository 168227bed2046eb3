using Engine.SceneData;
using Engine.Scenes;
using Game.Level;

namespace TrainGame;

/// <summary>
/// What the game needs of its build list beyond each file being readable: at least one level after the
/// launcher, and in every level exactly one <see cref="LevelHeader"/> with its road set. A file with problems
/// of its own is reported only when asked (a run, which checks no other file before it starts); --validate
/// checks every file itself, so nothing is reported twice.
/// </summary>
public static class LevelChecks
{
    public static void Check(IReadOnlyList<BuildEntry> buildList, string buildListPath, List<SceneProblem> problems, bool includeFileProblems = false)
    {
        if (buildList.Count < 2)
        {
            problems.Add(new SceneProblem(buildListPath, null, null, null,
                "the build list has no level scenes: index 0 is the launcher, the levels come after it"));
            return;
        }
        for (var i = 1; i < buildList.Count; i++)
        {
            var path = buildList[i].Path;
            if (path == null || !File.Exists(path)) continue;
            var own = new List<SceneProblem>();
            var components = SceneFiles.Components(path, own);
            if (own.Count > 0)
            {
                if (includeFileProblems) problems.AddRange(own);
                continue;
            }
            var headers = components.Where(c => c.Type == typeof(LevelHeader)).ToList();
            if (headers.Count == 0)
                problems.Add(new SceneProblem(path, null, nameof(LevelHeader), null,
                    $"level {i} has no {nameof(LevelHeader)}: a level scene needs exactly one, holding its road"));
            else if (headers.Count > 1)
                problems.Add(new SceneProblem(path, string.Join(", ", headers.Select(h => h.ObjectId)), nameof(LevelHeader), null,
                    $"level {i} has {headers.Count} {nameof(LevelHeader)}s: a level scene needs exactly one"));
            foreach (var h in headers)
                if (!h.FieldsSet.Contains(nameof(LevelHeader.roadSpline)))
                    problems.Add(new SceneProblem(path, h.ObjectId, nameof(LevelHeader), nameof(LevelHeader.roadSpline),
                        "no road: set it to the level's SplinePath"));
        }
    }
}
