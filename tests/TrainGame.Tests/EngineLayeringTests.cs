using System.Text.RegularExpressions;

namespace TrainGame.Tests;

/// <summary>
/// The engine's namespaces stand in layers: each uses only the layers below it. The one cycle is the object model
/// (objects live in scenes, behaviours run timed routines and take physics contacts as hooks), earned and kept
/// to those four. Read from the sources: a <c>using Engine.X;</c> or a name qualified with <c>Engine.X.</c>.
/// </summary>
public sealed partial class EngineLayeringTests
{
    /// <summary>The namespaces that may use each other.</summary>
    static readonly string[] ObjectModel = { "Core", "Scenes", "Timing", "Physics" };

    /// <summary>Bottom up. A new namespace gets a place here.</summary>
    static readonly string[][] Layers =
    {
        new[] { "Mathematics", "Logging", "Files" },
        new[] { "Input", "Settings" },
        ObjectModel,
        new[] { "Rendering", "Constraints", "Rigging" },
        new[] { "SceneData", "Cameras", "Fracture", "Particles", "Shapes", "Splines" },
        new[] { "Audio", "Deformation", "PostProcessing" },
        new[] { "Ui" },
        new[] { "Tweening" },
        new[] { "Pooling" },
        new[] { "Runtime" },
    };

    [GeneratedRegex(@"^namespace Engine\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^using Engine\.(\w+);|\bEngine\.(\w+)\.\w", RegexOptions.Multiline)]
    private static partial Regex EngineName();

    /// <summary>Every engine namespace with the ones it uses and, for each, a file that does.</summary>
    static Dictionary<string, Dictionary<string, string>> Uses()
    {
        var uses = new Dictionary<string, Dictionary<string, string>>();
        var root = Path.Combine(ArchitectureTests.RepoRoot(), "src", "Engine");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns) continue;
            var own = ns.Groups[1].Value;
            if (!uses.TryGetValue(own, out var set)) uses[own] = set = new Dictionary<string, string>();
            foreach (Match m in EngineName().Matches(text))
            {
                var used = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (used != own) set.TryAdd(used, rel);
            }
        }
        return uses;
    }

    static int LayerOf(string ns) => Array.FindIndex(Layers, l => l.Contains(ns));

    [Fact]
    public void EveryEngineNamespaceUsesOnlyTheLayersBelowIt()
    {
        var uses = Uses();
        Assert.All(uses.Keys, ns => Assert.True(LayerOf(ns) >= 0, $"Engine.{ns} has no layer in {nameof(Layers)}"));
        var wrong = new List<string>();
        foreach (var (ns, used) in uses)
            foreach (var (other, file) in used)
            {
                if (LayerOf(other) < 0) continue;   // a type's name, not a namespace
                var sameModel = ObjectModel.Contains(ns) && ObjectModel.Contains(other);
                if (LayerOf(other) >= LayerOf(ns) && !sameModel) wrong.Add($"Engine.{ns} uses Engine.{other} ({file})");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void TheCheckSeesTheUsesThatAreThere()
    {
        var uses = Uses();
        // Rendering draws components of the object model; the frame loop names every module.
        Assert.Contains("Core", uses["Rendering"].Keys);
        Assert.Contains("Physics", uses["Runtime"].Keys);
        Assert.Contains("Physics", uses["Core"].Keys);
    }
}
