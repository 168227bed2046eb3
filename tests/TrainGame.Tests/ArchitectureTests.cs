using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace TrainGame.Tests;

/// <summary>
/// Dependencies point down only: TrainGame → Sandbox → Game → Engine, Engine.Raylib → Engine; the level-making
/// library stands between TrainGame and Game (the game and the authoring tool use it; it names neither the
/// executable nor the sandboxes).
/// </summary>
public class ArchitectureTests
{
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Engine"] = Array.Empty<string>(),
        ["Engine.Raylib"] = new[] { "Engine" },
        ["Game"] = new[] { "Engine" },
        ["Sandbox"] = new[] { "Engine", "Game" },
        ["LevelMaking"] = new[] { "Engine", "Game" },
        ["TrainGame"] = new[] { "Engine", "Game", "Sandbox", "LevelMaking", "Engine.Raylib" },
    };

    static readonly Dictionary<string, string[]> ForbiddenPackages = new()
    {
        ["Engine"] = new[] { "Raylib-cs" },
        ["Game"] = new[] { "Raylib-cs", "Jitter2" },
        ["Sandbox"] = new[] { "Raylib-cs", "Jitter2" },
        ["LevelMaking"] = new[] { "Raylib-cs", "Jitter2" },
        ["Engine.Raylib"] = new[] { "Jitter2" },
    };

    internal static string RepoRoot()
    {
        // Climbs from the test binaries' folder. Parent is null above the file system root, which
        // ends the loop and leads to the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TrainGame.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Repository root (TrainGame.sln) not found.");
    }

    [Fact]
    public void ProjectsReferenceOnlyTheLayersBelowThem()
    {
        foreach (var (project, allowed) in Allowed)
        {
            var csproj = Path.Combine(RepoRoot(), "src", project, project + ".csproj");
            var doc = XDocument.Load(csproj);
            // Include holds a path, and Path does not split on backslashes on Unix, so they are
            // turned first. ..\Engine.Raylib\Engine.Raylib.csproj then gives Engine.Raylib, as
            // only the last extension is cut.
            var refs = doc.Descendants("ProjectReference")
                .Select(e => Path.GetFileNameWithoutExtension(e.Attribute("Include")!.Value.Replace('\\', '/')))
                .ToList();
            foreach (var r in refs) Assert.True(allowed.Contains(r), $"{project} must not reference {r}");
            var packages = doc.Descendants("PackageReference").Select(e => e.Attribute("Include")!.Value).ToList();
            if (ForbiddenPackages.TryGetValue(project, out var banned))
                foreach (var p in packages) Assert.False(banned.Contains(p), $"{project} must not use {p}");
        }
    }

    [Theory]
    [InlineData(typeof(Engine.Core.SceneObject), new[] { "Engine.Bench", "Engine.Tests" })]
    [InlineData(typeof(Engine.Raylib.SceneRenderer), new[] { "Engine.Raylib.Tests" })]
    public void EngineLayersOpenTheirInternalsOnlyToTheirOwnTestsAndBenchmarks(Type inLayer, string[] expected)
    {
        // Another layer reading internals couples to what the engine may change at will: it gets public views.
        var open = inLayer.Assembly.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName).OrderBy(n => n).ToArray();
        Assert.Equal(expected, open);
        foreach (var name in open)
        {
            var kind = name.EndsWith(".Tests") ? "tests" : "bench";
            Assert.True(File.Exists(Path.Combine(RepoRoot(), kind, name, name + ".csproj")), $"{inLayer.Assembly.GetName().Name} opens its internals to {name}, which is not a project here");
        }
    }

    // What each compiled layer must not name: the assembly (by its file name) and the namespace of its types.
    // Raylib-cs and Jitter2 reach every project above Engine through transitive references, so these can break
    // without any project file changing.
    static readonly (string Assembly, string Namespace) Raylib = ("Raylib-cs", "Raylib_cs"), Jitter = ("Jitter2", "Jitter2"),
        Backend = ("Engine.Raylib", "Engine.Raylib"), TheGame = ("Game", "Game"), Executable = ("TrainGame", "TrainGame"),
        Sandboxes = ("Sandbox", "Sandbox"), Making = ("LevelMaking", "LevelMaking");

    static readonly Dictionary<string, (string Assembly, string Namespace)[]> ForbiddenNames = new()
    {
        ["Engine"] = new[] { Raylib, Backend, TheGame, Executable, Sandboxes, Making },
        ["Engine.Raylib"] = new[] { Jitter, TheGame, Executable, Sandboxes, Making },
        ["Game"] = new[] { Raylib, Jitter, Backend, Executable, Sandboxes, Making },
        ["Sandbox"] = new[] { Raylib, Jitter, Backend, Executable, Making },
        ["LevelMaking"] = new[] { Raylib, Jitter, Backend, Executable, Sandboxes },
        ["TrainGame"] = new[] { Raylib, Jitter },
    };

    /// <summary>The assemblies an assembly references and the namespaces of every type it uses from them.</summary>
    static (HashSet<string> Assemblies, HashSet<string> Namespaces) NamesUsedBy(string assembly)
    {
        // Loading the assembly only serves to find its file; the names come from the metadata
        // tables on disk. Disposing the reader closes the stream too.
        using var pe = new PEReader(File.OpenRead(Assembly.Load(assembly).Location));
        var md = pe.GetMetadataReader();
        // The C# compiler leaves out references the code never uses, so this shows real use, not
        // what the project file offers.
        var assemblies = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToHashSet();
        var namespaces = new HashSet<string>();
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            // A nested type names its namespace through the type that holds it.
            while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
            namespaces.Add(md.GetString(t.Namespace));
        }
        return (assemblies, namespaces);
    }

    /// <summary>
    /// The added dot keeps whole name parts together: Game.Level is within Game, while GameTools or
    /// TrainGame is not.
    /// </summary>
    static bool Within(string name, string root) => name == root || name.StartsWith(root + ".", StringComparison.Ordinal);

    [Theory]
    [InlineData("Engine")]
    [InlineData("Engine.Raylib")]
    [InlineData("Game")]
    [InlineData("Sandbox")]
    [InlineData("LevelMaking")]
    [InlineData("TrainGame")]
    public void CompiledLayersUseNothingFromTheLayersTheyMustNotName(string assembly)
    {
        var (assemblies, namespaces) = NamesUsedBy(assembly);
        foreach (var forbidden in ForbiddenNames[assembly])
        {
            Assert.DoesNotContain(forbidden.Assembly, assemblies);
            // Namespaces are matched with everything nested in them, and the offending ones go
            // into the failure message.
            var used = namespaces.Where(n => Within(n, forbidden.Namespace)).ToList();
            Assert.True(used.Count == 0, $"{assembly} uses types of {string.Join(", ", used)}");
        }
    }

    [Fact]
    public void TheCheckSeesWhatTheLayersDoUse()
    {
        // Without this the check above could pass by reading nothing.
        var raylib = NamesUsedBy("Engine.Raylib");
        Assert.Contains(Raylib.Assembly, raylib.Assemblies);
        Assert.Contains(raylib.Namespaces, n => Within(n, Raylib.Namespace));
        var engine = NamesUsedBy("Engine");
        Assert.Contains(Jitter.Assembly, engine.Assemblies);
        Assert.Contains(engine.Namespaces, n => Within(n, Jitter.Namespace));
        Assert.Contains(NamesUsedBy("TrainGame").Namespaces, n => Within(n, TheGame.Namespace));
        Assert.Contains(NamesUsedBy("LevelMaking").Namespaces, n => Within(n, TheGame.Namespace));
    }
}
