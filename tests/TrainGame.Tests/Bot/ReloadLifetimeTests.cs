using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// What one load of a level made is gone once other loads replace it: no scene object or component of it stays
/// reachable after a full collection, however often the level is played again; and a host left running keeps
/// nothing per frame unless statistics were asked for.
/// </summary>
public sealed class ReloadLifetimeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "reload-" + Guid.NewGuid().ToString("N"));

    public ReloadLifetimeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    GameHost StartHost(params string[] extra)
    {
        string[] args = ["--headless", "--level", "1", "--seed", "4", "--settings", Path.Combine(dir, "settings.json"), .. extra];
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new GameHost(options);
        Assert.Null(host.Start(TextWriter.Null));
        // The launcher asks for the first level on its first frame: let that happen before loading others.
        for (var i = 0; i < 10; i++) host.RunFrame(1f / 60f);
        return host;
    }

    static void Run(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.RunFrame(1f / 60f);
    }

    /// <summary>Plays a load of the level and returns weak references to everything in it (kept out of the caller's frame).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(WeakReference Ref, string What)> PlayAndTrack(GameHost host, int level, int seed)
    {
        SceneManager.LoadScene(level);
        PlayerInput.Source = new SoakTests.RandomPlay(seed);
        Run(host, 900);
        PlayerInput.Source = null;
        var objects = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(objects);
        Assert.NotEmpty(objects);
        var tracked = new List<(WeakReference, string)>();
        foreach (var so in objects)
        {
            tracked.Add((new WeakReference(so), so.Name));
            foreach (var c in so.GetComponents<Component>()) tracked.Add((new WeakReference(c), $"{so.Name}/{c.GetType().Name}"));
        }
        return tracked;
    }

    public static TheoryData<int> FirstMiddleLast()
    {
        var levels = LevelIndices();
        return new TheoryData<int>(levels.Distinct().Where(l => l == levels[0] || l == levels[levels.Count / 2] || l == levels[^1]));
    }

    [Theory]
    [MemberData(nameof(FirstMiddleLast))]
    public void ReloadingALevelLeavesNothingOfItsEarlierLoadsAlive(int level)
    {
        var host = StartHost();
        var tracked = PlayAndTrack(host, level, 300 + level);
        // The same level again and again, then another, as retries and next levels do.
        for (var i = 0; i < 5; i++)
        {
            SceneManager.LoadScene(level);
            Run(host, 30);
        }
        SceneManager.LoadScene(LevelIndices()[0] == level ? LevelIndices()[^1] : LevelIndices()[0]);
        Run(host, 5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = tracked.Where(t => t.Ref.IsAlive).Select(t => t.What).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {tracked.Count} still reachable: {string.Join(", ", alive.Take(20))}");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 310)]
    public void FramesAreKeptForStatisticsOnlyWhenAskedFor(bool stats, int kept)
    {
        var host = StartHost(stats ? ["--stats"] : []);
        Run(host, 300);
        Assert.Equal(kept, host.FramesKeptForStats);
        var output = new StringWriter();
        Assert.Equal(0, host.Finish(output, TextWriter.Null));
        Assert.Equal(stats, output.ToString().Contains("stats: frames=310 ", StringComparison.Ordinal));
    }
}
