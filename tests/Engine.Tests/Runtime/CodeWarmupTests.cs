using System.Reflection;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class CodeWarmupTests
{
    [Fact]
    public async Task WarmingWholeAssembliesSkipsWhatCannotBePreparedAndFinishes()
    {
        // The engine holds generic types and methods, abstract members, interfaces and native calls: none may stop it.
        await CodeWarmup.Start(new[] { typeof(EngineLoop).Assembly, typeof(CodeWarmupTests).Assembly }, workers: 3);
        // The engine's own library comes along; the runtime's assemblies do not.
        var withReferences = CodeWarmup.WithLocalReferences(new[] { typeof(EngineLoop).Assembly });
        Assert.Contains(withReferences, a => a.GetName().Name == "Jitter2");
        Assert.DoesNotContain(withReferences, a => a.GetName().Name == "System.Runtime");
        Assert.Single(withReferences, a => a == typeof(EngineLoop).Assembly);
        // Nothing to warm, or no worker asked for: still a task that ends.
        await CodeWarmup.Start(Array.Empty<Assembly>(), workers: 0);
    }
}
