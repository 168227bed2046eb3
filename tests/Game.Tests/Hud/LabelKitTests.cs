/*
 * Exercises the floating labels and the name labels that follow scene objects. Pool builds a
 * LabelPool around an inactive template, and tests then call the static LabelPool.Show, which
 * finds that pool by itself. A shown label enters, stays, fades out and returns to the pool, and
 * the tests stop at chosen moments by counting frames of 1/16 s. The scene labels need a main
 * camera and a canvas, with SceneLabelManager placing a label for each enabled agent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Hud;

namespace Game.Tests.Hud;

public class LabelKitTests : GameTest
{
    /// <summary>
    /// The template pops in from zero scale, slides up half a unit and fades out at the end. Tests
    /// that only use LabelPool.Show can ignore the returned pair.
    /// </summary>
    static (LabelPool, ObjectPool) Pool()
    {
        var proto = new SceneObject("label");
        proto.AddComponent<TextLabel>().text = "+1";
        var label = proto.AddComponent<TweenLabel>();
        // Set as a template's fields are: the setters would also pose the template itself.
        label.hasEnterScale = true;
        label.enterScale = Vector3.Zero;
        label.enterScaleEase = TweenEase.OutBack;
        label.hasEnterPos = true;
        label.enterOffset = new Vector3(0, -0.5f, 0);
        // Switches the exit on without giving it a time, so the label has to fall back to its
        // default exit time.
        label.SetExitAlpha(0f);
        proto.SetActive(false);
        var host = new SceneObject("labels");
        var pool = host.AddComponent<ObjectPool>();
        pool.original = proto;
        return (host.AddComponent<LabelPool>(), pool);
    }

    /// <summary>
    /// Follows one label through 33 frames, about 2.06 s. The samples fall after 1, 11, 27 and 33
    /// frames: entering, at rest, fading and returned.
    /// </summary>
    [Fact]
    public void APooledLabelEntersStaysLeavesAndGoesBack()
    {
        var (_, pool) = Pool();
        var label = LabelPool.Show(new Vector3(1, 2, 3), "+3")!;
        Assert.Equal("+3", label.text);
        Assert.Equal(TweenLabel.DefaultExitTime, label.exitTime);   // an exit switched on without a time
        Frames(1);
        Assert.True(label.Transform.LocalScale.X < 0.9f);            // popping in from nothing
        Assert.True(label.Transform.Position.Y < 2f);                // sliding up into place
        Frames(10);                                                   // 0.69 s: entered, showing
        Assert.Equal(new Vector3(1, 2, 3), label.Transform.Position);
        Assert.Equal(1f, label.textMesh!.color.A, 3);
        Frames(16);                                                   // 1.69 s: leaving
        Assert.InRange(label.textMesh.color.A, 0.01f, 0.99f);
        Frames(6);                                                    // past 1.9 s: back in the pool
        Assert.True(pool.IsWaiting(label.Owner));
        Assert.Equal(1, pool.CountInactive);
    }

    /// <summary>
    /// The enter slides from an offset, so a replay that took the label's current place as its
    /// target could drift. Ending exactly at (0, 1, 0) with scale one shows that the first origin
    /// is reused.
    /// </summary>
    [Fact]
    public void ReEnablingDuringTheExitReplaysTheEnterFromTheSavedOrigin()
    {
        Pool();
        var label = LabelPool.Show(new Vector3(0, 1, 0), "+1")!;
        Frames(24);                          // 1.5 s: in the exit
        Assert.True(label.textMesh!.color.A < 1f);
        label.Enabled = false;
        label.Enabled = true;
        Frames(1);
        Assert.True(label.Transform.LocalScale.X < 0.9f);            // the pop replays
        Frames(10);
        Assert.Equal(new Vector3(0, 1, 0), label.Transform.Position);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    /// <summary>
    /// The first 20 shows fill the pool and pay for one-time work. Later rounds need the same 20 at
    /// once, so they can be served without growing it.
    /// </summary>
    [Fact]
    public void ShowsFromAWarmPoolAllocateNothing()
    {
        Pool();
        Engine.Mathematics.Rng.Seed(1);
        for (var i = 0; i < 20; i++) LabelPool.Show(new Vector3(i, 0, 0), "+1");
        Frames(40);                           // every show over, all back
        // Takes the smallest of up to three rounds, so an unrelated one-off allocation does not
        // fail the test, while a label that allocates on every show still does. A round that
        // measures zero ends the loop.
        var least = long.MaxValue;
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) LabelPool.Show(new Vector3(i, 0, 0), "+1");
            Frames(40);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Pool is not called here, so the static entry points find nothing and return null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void WithoutAPoolNothingShowsAndHostileTextIsCutAndEscaped()
    {
        Assert.Null(LabelPool.Show(Vector3.Zero, "+1"));
        Assert.Null(LabelPool.GetLabel());
        var shown = SceneLabelManager.Printable(new string('9', 10_000));
        Assert.Equal(SceneLabelManager.MaxChars + 1, shown.Length);   // cut, with an ellipsis
        // Control characters come out as visible escapes: the bell becomes the four characters
        // \x07 and the line break becomes \n.
        Assert.Equal("a\\x07b\\nc", SceneLabelManager.Printable("a\u0007b\nc"));
        const string plain = "MAPLE ST.";
        Assert.Same(plain, SceneLabelManager.Printable(plain));       // clean text costs nothing
    }

    /// <summary>
    /// The label's position is set from the object's place on screen. An object behind the camera
    /// keeps its label but hides it; disabling the agent removes it from the manager's list.
    /// </summary>
    [Fact]
    public void SceneLabelsFollowTheirObjectsOnScreenAndHideBehindTheCamera()
    {
        // The tag marks this as the main camera, the one the labels are projected through.
        var camObject = new SceneObject("cam") { Tag = Engine.Cameras.Camera.MainCameraTag };
        camObject.AddComponent<Engine.Cameras.Camera>();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var manager = new SceneObject("names", canvas.Transform);
        manager.AddComponent<RectTransform>();
        var prefabObject = new SceneObject("name", manager.Transform);
        prefabObject.AddComponent<RectTransform>();
        var prefab = prefabObject.AddComponent<Text>();
        prefabObject.SetActive(false);
        var m = manager.AddComponent<SceneLabelManager>();
        m.labelPrefab = prefab;
        Frames(1);

        var thing = SceneObject.Create("station", new Vector3(0, 0, 10));
        var agent = thing.AddComponent<SceneLabelAgent>();
        agent.text = "MAPLE ST.";
        // Turned off and on so that the agent is enabled again with its text already set.
        agent.Enabled = false;
        agent.Enabled = true;
        Frames(2);
        Assert.NotNull(agent.label);
        Assert.Equal("MAPLE ST.", agent.label!.text);
        var onScreen = Canvas.WorldToScreen(agent.label.Transform.Position);
        // With the camera at the origin looking along +Z, an object at (0, 0, 10) lands in the
        // middle, here (270, 480) on a 540 by 960 screen.
        Assert.Equal(new Vector2(270, 480), onScreen, new Near(1f));  // straight ahead: the screen's centre

        thing.Transform.Position = new Vector3(0, 0, -10);
        Frames(2);
        Assert.False(agent.label.Owner.ActiveSelf);

        agent.Enabled = false;
        Frames(1);
        Assert.Empty(m.list);
    }

    /// <summary>
    /// Compares screen points within d pixels; the constant hash keeps points that count as equal
    /// from hashing differently.
    /// </summary>
    sealed class Near(float d) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= d;
        public int GetHashCode(Vector2 v) => 0;
    }
}
