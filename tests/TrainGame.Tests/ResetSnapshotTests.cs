using System.Collections;
using System.Reflection;
using Engine.Runtime;
using Game.Core;

namespace TrainGame.Tests;

/// <summary>
/// An engine reset leaves no trace of what was played: every static field of the engine and the game reads the
/// same after "play, reset" as after the reset before it. A field compares by value (numbers, strings, structs),
/// by identity (objects) and by count (collections), so a list that keeps what a level added, a cache replaced
/// in play or a flag left set all show. State added later cannot escape the reset unnoticed; what may change
/// (counters that hand out ids) is listed below, each with its reason.
/// </summary>
public sealed class ResetSnapshotTests : IDisposable
{
    readonly string settings = Path.Combine(Path.GetTempPath(), "reset-snapshot-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>Fields that may differ between two resets, as "Type.field", with why.</summary>
    static readonly Dictionary<string, string> MayChange = new()
    {
        ["Engine.Core.SceneObject.nextId"] = "hands out object ids; never reused, so a stale id never names a new object",
        ["Engine.Physics.ColliderState.nextId"] = "hands out collider ids, for the same reason",
        ["Engine.Ui.Canvas.nextSerial"] = "orders canvases by when they were enabled",
        ["Engine.Tweening.TweenEngine.creations"] = "stamps each tween, so a handle to a recycled one is told apart",
        ["Engine.Tweening.TweenEngine.cursorCounter"] = "the stamp of the tween being run",
        ["Engine.Tweening.TweenEngine.pass"] = "counts update passes; marks from before a reset never match a later pass",
        ["Engine.Cameras.CameraRuntime.<Pass>k__BackingField"] = "counts camera passes, for the same reason",
        ["Engine.Physics.Physics.SleepVersion"] = "bumped by each reset, so sleep marks of the old world are stale",
        ["Engine.Physics.PhysicsWorld.WorldVersion"] = "bumped by each reset, so handles into the old world are stale",
        ["Engine.Physics.PhysicsWorld.World"] = "a reset makes a fresh physics world",
        ["Engine.Core.Lifecycle.startQueue"] = "the start queue and its work list trade places each frame; both are empty after a reset",
        ["Engine.Core.Lifecycle.startWork"] = "the other half of that pair",
        ["Engine.Core.Transform.moves"] = "counts transform moves; a query syncs when it differs from what physics last saw",
        ["Engine.Physics.PhysicsWorld.syncedMoves"] = "the move count physics last synced at, compared with the one above",
        ["Engine.Scenes.SceneManager.active"] = "a reset makes a fresh empty scene",
        ["Engine.Scenes.SceneManager.persistent"] = "a reset makes a fresh scene for what outlives loads",
        ["Engine.Core.Lifecycle.startQueue"] = "two empty buffers that trade places each start pass; which is which says nothing",
        ["Engine.Core.Lifecycle.startWork"] = "the other of the two",
    };

    public void Dispose()
    {
        EngineLoop.IsPlaying = false;
        EngineLoop.Reset();
        File.Delete(settings);
    }

    void Play()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--autoplay", "--until-end", "--level", "7", "--seed", "3", "--settings", settings], output, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Contains("outcome=win", output.ToString(), StringComparison.Ordinal);
    }

    static IEnumerable<FieldInfo> StaticFields() =>
        new[] { typeof(EngineLoop).Assembly, typeof(GameModule).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>What a field says about the run: its value, the object it holds, and a collection's size.</summary>
    static object Look(FieldInfo f)
    {
        var value = f.GetValue(null);
        return value switch
        {
            null => "null",
            ICollection c => (Id(c), c.Count),
            _ when value.GetType().IsValueType || value is string => value,
            // Sets and the like count without the old collection interface.
            _ when value.GetType().GetProperty("Count", typeof(int)) is { } count => (Id(value), (int)count.GetValue(value)!),
            _ => Id(value),
        };
    }

    static string Id(object o) => $"{o.GetType().Name}@{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o)}";

    static Dictionary<string, object> Snapshot() => StaticFields().ToDictionary(Name, Look);

    [Fact]
    public void PlayingALevelAndResettingLeavesEveryStaticFieldAsTheResetBeforeLeftIt()
    {
        // A first run makes what is made once per process (type set-up, registrations, caches of generated assets).
        Play();
        EngineLoop.Reset();
        var before = Snapshot();
        Play();
        EngineLoop.Reset();
        var after = Snapshot();

        var changed = before.Keys
            .Where(k => !MayChange.ContainsKey(k) && !Equals(before[k], after[k]))
            .Select(k => $"{k}: {before[k]} -> {after[k]}")
            .ToList();
        Assert.True(changed.Count == 0, "changed by a play and a reset:\n" + string.Join("\n", changed));
        Assert.All(MayChange.Keys, k => Assert.True(before.ContainsKey(k), $"{k} is allowed to change but no longer exists"));
    }
}
