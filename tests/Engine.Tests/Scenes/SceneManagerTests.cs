/*
 * Checks when SceneManager swaps scenes and what survives the swap. The constructor registers two
 * scenes made in code, whose Marker components write their lifecycle calls to a shared static log.
 * Tests then load directly with LoadNow or request a load with LoadScene, step frames, and look at
 * the active scene, the surviving objects and the log.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class SceneManagerTests : EngineTest
{
    sealed class Marker : Behaviour
    {
        public static readonly List<string> Log = new();
        protected internal override void Awake() => Log.Add(Owner.Name + ".Awake");
        protected internal override void Start() => Log.Add(Owner.Name + ".Start");
        protected internal override void OnDestroy() => Log.Add(Owner.Name + ".OnDestroy");
    }

    /// <summary>
    /// Asks for a load in the middle of a frame, while the scene that holds it is still being
    /// updated.
    /// </summary>
    sealed class Loader : Behaviour
    {
        public int Target;
        protected internal override void Update() => SceneManager.LoadScene(Target);
    }

    public SceneManagerTests()
    {
        Marker.Log.Clear();
        // A scene's position in this list is its build index, so Launcher is 0 and Level1 is 1.
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("Launcher", Builder: _ => new SceneObject("launcher").AddComponent<Marker>()),
            new BuildEntry("Level1", Builder: _ =>
            {
                new SceneObject("one").AddComponent<Marker>();
                new SceneObject("two").AddComponent<Marker>();
            }),
        });
    }

    [Fact]
    public void LoadReplacesSceneObjectsAndKeepsPersistentOnes()
    {
        SceneManager.LoadNow(0);
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Marker>();
        SceneObject.DontDestroyOnLoad(keeper);
        var launcher = SceneObject.Find("launcher")!;
        // One frame lets the first scene's objects start, so their Start entries come before the
        // part of the log examined below.
        Frames(1);

        SceneManager.LoadScene("Level1");
        Assert.True(launcher.IsAlive); // loads happen at the end of the frame
        Frames(1);

        Assert.False(launcher.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);
        Assert.NotNull(SceneObject.Find("one"));
        Assert.NotNull(SceneObject.Find("keeper"));
        // The new scene's objects all wake before any starts, and start before their first frame.
        var afterLoad = Marker.Log.SkipWhile(l => l != "launcher.OnDestroy").Skip(1).ToList();
        // Only entries after the launcher's destruction are compared. The exact match also shows
        // that no Start ran during the load and that nothing was logged for keeper.
        Assert.Equal(new[] { "one.Awake", "two.Awake" }, afterLoad);
        Frames(1);
        Assert.Equal(new[] { "one.Start", "two.Start" }, Marker.Log.TakeLast(2));
    }

    [Fact]
    public void LoadRequestedFromUpdateHappensAtEndOfFrame()
    {
        SceneManager.LoadNow(0);
        new SceneObject("loader").AddComponent<Loader>().Target = 1;
        // A single frame covers both the request made in Update and the swap at its end, which
        // removes the loader too.
        Frames(1);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(SceneObject.Find("loader"));
    }

    [Fact]
    public void UnknownSceneIsReportedAndIgnored()
    {
        SceneManager.LoadNow(0);
        using var log = new Engine.Logging.LogCapture();
        // The list has only indexes 0 and 1, so 7 is out of range. Each of the two bad requests
        // must log one error and leave Launcher active.
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nope");
        Frames(1);
        Assert.Equal("Launcher", SceneManager.ActiveScene.Name);
        Assert.Equal(2, log.Errors.Count());
    }
}
