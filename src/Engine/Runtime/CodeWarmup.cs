using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>
/// Compiles the methods of the given assemblies on worker threads, so the first level's load runs code that is
/// already compiled instead of compiling it on the main thread in the first frame. Methods of open generic types
/// and generic methods are left out (they compile per instantiation); a method that cannot be prepared is skipped.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling on up to <paramref name="workers"/> threads; the task ends when all are done.</summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, int workers)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var a in assemblies) Collect(a, methods);
        var next = -1;
        var tasks = new Task[Math.Max(1, workers)];
        for (var w = 0; w < tasks.Length; w++)
        {
            tasks[w] = Task.Factory.StartNew(() =>
            {
                for (var i = Interlocked.Increment(ref next); i < methods.Count; i = Interlocked.Increment(ref next))
                {
                    // Only a head start: what cannot be compiled here is compiled at its first call, as without it.
                    try { RuntimeHelpers.PrepareMethod(methods[i]); }
                    catch (Exception) { }
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return Task.WhenAll(tasks);
    }

    /// <summary>
    /// <paramref name="roots"/> and, transitively, the assemblies they reference from the application's own folder
    /// (its libraries, not the runtime's, which come compiled ahead).
    /// </summary>
    public static List<Assembly> WithLocalReferences(IEnumerable<Assembly> roots)
    {
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>(roots);
        while (pending.Count > 0)
        {
            var a = pending.Pop();
            if (!seen.Add(a.GetName().Name ?? "")) continue;
            found.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == null || seen.Contains(r.Name) || !File.Exists(Path.Combine(AppContext.BaseDirectory, r.Name + ".dll"))) continue;
                try { pending.Push(Assembly.Load(r)); }
                catch (Exception ex) when (ex is IOException or BadImageFormatException) { }
            }
        }
        return found;
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Collect(Assembly assembly, List<RuntimeMethodHandle> into)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t == null || t.ContainsGenericParameters || t.IsInterface) continue;
            foreach (var m in t.GetMethods(All))
                if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) into.Add(m.MethodHandle);
            foreach (var c in t.GetConstructors(All))
                if (c.GetMethodBody() != null) into.Add(c.MethodHandle);
        }
    }
}
