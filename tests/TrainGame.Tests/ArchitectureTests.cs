using System.Reflection;
using System.Xml.Linq;

namespace TrainGame.Tests;

/// <summary>Dependencies point down only: TrainGame → Game → Engine, Engine.Raylib → Engine.</summary>
public class ArchitectureTests
{
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Engine"] = Array.Empty<string>(),
        ["Engine.Raylib"] = new[] { "Engine" },
        ["Game"] = new[] { "Engine" },
        ["TrainGame"] = new[] { "Engine", "Game", "Engine.Raylib" },
    };

    static readonly Dictionary<string, string[]> ForbiddenPackages = new()
    {
        ["Engine"] = new[] { "Raylib-cs" },
        ["Game"] = new[] { "Raylib-cs", "Jitter2" },
        ["Engine.Raylib"] = new[] { "Jitter2" },
    };

    internal static string RepoRoot()
    {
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
    [InlineData("Engine", "Raylib_cs")]
    [InlineData("Engine", "Game")]
    [InlineData("Game", "Raylib_cs")]
    [InlineData("Game", "Jitter2")]
    [InlineData("Engine.Raylib", "Game")]
    public void CompiledAssembliesDoNotNameForbiddenLayers(string assembly, string forbidden)
    {
        var asm = Assembly.Load(assembly);
        var names = asm.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(forbidden, names);
    }
}
