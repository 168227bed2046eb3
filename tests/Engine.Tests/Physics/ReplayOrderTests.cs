using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using System.Text.RegularExpressions;

namespace Engine.Tests.Physics;

/// <summary>
/// The same scene run in fresh processes, some after making and hashing throwaway objects first (as a process
/// that played other scenes would), some with other JIT settings: every hook, query result and final pose must
/// come out the same, in the same order.
/// </summary>
public class ReplayOrderTests : PhysicsTestBase
{
    /// <summary>Notes every hook it gets into one shared list, receiver first.</summary>
    sealed class SharedLog : Behaviour
    {
        public List<string> Into = null!;
        protected internal override void OnTriggerEnter(Collider other) => Into.Add($"{Owner.Name} TriggerEnter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Into.Add($"{Owner.Name} TriggerExit {other.Name}");
        protected internal override void OnCollisionEnter(Collision collision) => Into.Add($"{Owner.Name} CollisionEnter {collision.Collider.Name}");
        protected internal override void OnCollisionExit(Collision collision) => Into.Add($"{Owner.Name} CollisionExit {collision.Collider.Name}");
    }

    /// <summary>
    /// Cabins made in a shuffled order of places reach a trap (solid) and a gate (trigger) in the same steps, and
    /// crates made the same way land on a floor together: each step's hooks go by phase, then by the pairs' order of
    /// making, the earlier-made side first.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OneStepsHooksGoInTheOrderOfMaking(int seed)
    {
        var log = new List<string>();
        var trap = Box("trap", new Vector3(0, 0.5f, 3), new Vector3(8, 1, 0.5f));
        var gate = Box("gate", new Vector3(0, 0.5f, 3.6f), new Vector3(8, 2, 0.4f), trigger: true);
        trap.Owner.AddComponent<SharedLog>().Into = log;
        gate.Owner.AddComponent<SharedLog>().Into = log;
        var places = Enumerable.Range(0, 6).ToArray();
        new Random(seed).Shuffle(places);
        var cabins = new List<Transform>();
        foreach (var place in places)
        {
            var cabin = Box("cabin" + place, new Vector3(place * 1.1f - 3, 0.5f, 0), Vector3.One);
            cabin.Owner.Layer = 10;
            cabin.Owner.AddComponent<SharedLog>().Into = log;
            cabins.Add(cabin.Transform);
        }
        var cabinsMade = places.Select(p => "cabin" + p).ToList();
        // Crates dropped side by side land on a floor in one step: Jitter2's own contacts.
        var floor = Box("floor", new Vector3(30, -0.5f, 0), new Vector3(20, 1, 4));
        floor.Owner.AddComponent<SharedLog>().Into = log;
        var crates = new List<string>();
        foreach (var place in places)
        {
            var crate = Box("crate" + place, new Vector3(25 + place * 1.5f, 0.8f, 0), new Vector3(0.6f, 0.6f, 0.6f));
            Body(crate);
            crate.Owner.AddComponent<SharedLog>().Into = log;
            crates.Add(crate.Name);
        }

        for (var step = 0; step < 60; step++)
        {
            foreach (var t in cabins) t.Position += new Vector3(0, 0, 0.2f);
            log.Add("step");
            Steps(1);
        }

        var steps = string.Join("\n", log).Split("step\n").Select(s => s.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
        var cases = new[]
        {
            ("trap", "CollisionEnter", cabinsMade), ("trap", "CollisionExit", cabinsMade),
            ("gate", "TriggerEnter", cabinsMade), ("gate", "TriggerExit", cabinsMade),
            ("floor", "CollisionEnter", crates),
        };
        foreach (var (target, kind, made) in cases)
        {
            var busy = steps.Where(s => s.Count(l => l.StartsWith(target + " " + kind)) == 6).ToList();
            Assert.Single(busy);
            var lines = busy[0].Where(l => l.Contains(target) && l.Contains(kind)).ToList();
            // The target was made before them: told first, then the other side, pair by pair in order of making.
            Assert.Equal(made.SelectMany(c => new[] { $"{target} {kind} {c}", $"{c} {kind} {target}" }), lines);
        }
    }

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
