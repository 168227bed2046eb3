namespace Engine.SceneData;

/// <summary>
/// One top-level compile: the chain of templates being placed (to find a template that includes itself), the
/// templates referenced from fields (compiled afterwards, so a field may name a template that places the
/// referrer), and the templates whose problems were already passed on.
/// </summary>
internal sealed class CompileSession
{
    public readonly List<string> Stack = new();
    public readonly Queue<SceneTemplate> Deferred = new();
    public readonly HashSet<SceneTemplate> Merged = new();

    /// <summary>Template paths already found in this compile, by the content path the file gives: a level places the same few hundreds of times.</summary>
    public readonly Dictionary<string, string> TemplatePaths = new(StringComparer.Ordinal);

    /// <summary>Files whose contents went into the blueprint being compiled (itself and the templates it places).</summary>
    public HashSet<string> Files = new(StringComparer.Ordinal);
}
