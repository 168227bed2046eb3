using System.Numerics;
using Engine.Core;

namespace Engine.SceneData;

/// <summary>
/// A scene fragment in its own file (one root object and its subtree), placed in scenes with overrides and
/// cloned at run time. Loaded by content path (<see cref="Assets.Load{T}"/>) or set in a scene field.
/// </summary>
public sealed class SceneTemplate
{
    internal enum State { NotCompiled, InProgress, Done }

    internal SceneTemplate(string fullPath)
    {
        FullPath = fullPath;
        Path = Assets.ContentKey(fullPath) ?? fullPath;
    }

    /// <summary>The content-relative path ('/' separated).</summary>
    public string Path { get; }
    internal string FullPath { get; }
    internal State Status { get; set; }
    internal Blueprint? Blueprint { get; set; }
    internal List<SceneProblem> Problems { get; } = new();

    /// <summary>This file and the templates it places: what its blueprint was made from.</summary>
    internal HashSet<string> Files { get; set; } = new(StringComparer.Ordinal);

    /// <summary>False when the file has errors (see <see cref="SceneFiles.Validate"/>).</summary>
    public bool IsValid
    {
        get
        {
            SceneFiles.EnsureCompiled(this);
            return Blueprint != null;
        }
    }

    public string RootName
    {
        get
        {
            SceneFiles.EnsureCompiled(this);
            return Blueprint?.Objects[0].Name ?? "";
        }
    }

    /// <summary>Builds a copy under <paramref name="parent"/> (local pose from the file), optionally placed at a world pose.</summary>
    public SceneObject Instantiate(Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        SceneCloner.Instantiate(this, parent, position, rotation);

    public override string ToString() => Path;
}
