using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Engine.Tests.Physics;

/// <summary>
/// The same scene run in fresh processes, some after making and hashing throwaway objects first (as a process
/// that played other scenes would), some with other JIT settings: every hook, query result and final pose must
/// come out the same, in the same order.
/// </summary>
public class ReplayOrderTests
{
    static string Run(string warm, params (string Name, string Value)[] env)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Engine.TraceRun.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("warm");
        psi.ArgumentList.Add(warm);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"trace run failed ({p.ExitCode}): {stderr.Result}");
        return output;
    }

    [Fact]
    public void HooksQueriesAndPosesComeOutTheSameInEveryProcess()
    {
        var reference = Run("0");
        var runs = new (string Warm, (string, string)[] Env)[]
        {
            ("0", []),
            ("37", []),
            ("500", []),
            ("3", [("DOTNET_TieredCompilation", "0")]),
            ("0", [("DOTNET_TieredPGO", "0"), ("DOTNET_TC_QuickJitForLoops", "0")]),
        };
        foreach (var (warm, env) in runs)
        {
            var other = Run(warm, env);
            if (other == reference) continue;
            var a = reference.Split('\n');
            var b = other.Split('\n');
            var at = 0;
            while (at < a.Length && at < b.Length && a[at] == b[at]) at++;
            Assert.Fail($"warm {warm} {string.Join(",", env.Select(e => e.Item1 + "=" + e.Item2))}: first difference at line {at + 1}: "
                + $"'{(at < a.Length ? a[at] : "")}' against '{(at < b.Length ? b[at] : "")}'");
        }

        // The trace is worth comparing: several cabins meet the trap and the gate in one step, earliest made first.
        foreach (var (target, kind) in new[] { ("trap", "CollisionEnter"), ("gate", "TriggerEnter") })
        {
            var byFrame = Regex.Matches(reference, $@"^(\d+) {target} {kind} cabin(\d+)$", RegexOptions.Multiline)
                .GroupBy(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value))
                .Select(g => g.ToList())
                .ToList();
            Assert.Contains(byFrame, cabins => cabins.Count >= 4);
            foreach (var cabins in byFrame) Assert.Equal(cabins.Order().ToList(), cabins);
        }
        Assert.Contains("pose crate11 ", reference);
        Assert.Matches(@"(?m)^\d+ overlap( \w+){3,}$", reference);
    }
}
