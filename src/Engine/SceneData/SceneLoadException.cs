namespace Engine.SceneData;

/// <summary>A scene or template file that cannot be used; <see cref="Problems"/> lists every fault found.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(IReadOnlyList<SceneProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public IReadOnlyList<SceneProblem> Problems { get; }

    static string Describe(IReadOnlyList<SceneProblem> problems)
    {
        if (problems.Count == 0) return "The scene file has errors.";
        var head = problems.Count == 1 ? "1 problem" : $"{problems.Count} problems";
        return head + ":" + Environment.NewLine + string.Join(Environment.NewLine, problems);
    }
}
