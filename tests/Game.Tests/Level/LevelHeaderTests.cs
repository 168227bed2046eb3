/*
 * Tests that a level header announces itself to the objects of its scene at the right moment. The
 * scene builder places one listener before the header and one after it, and both note the event's
 * data and whether they had already run an Update. Both lists must hold one entry, with the header
 * as data and no Update before it.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Splines;
using Engine.Tweening;
using Game.Core;
using Game.Level;

namespace Game.Tests.Level;

public class LevelHeaderTests : GameTest
{
    sealed class RoadTaker : Behaviour
    {
        public readonly List<(object? data, bool updated)> heard = new();
        bool updated;
        /// <summary>
        /// Subscribes in Awake, so a listener is ready as soon as it is added. The flag is copied
        /// at the moment of the event, which records the order of event and first Update.
        /// </summary>
        protected override void Awake() => this.Add(GameEvent.LevelLoaded, (EventRecord r) => heard.Add((r.data, updated)));
        protected override void Update() => updated = true;
    }

    [Fact]
    public void EveryObjectOfTheSceneHearsLevelLoadedWithTheHeaderBeforeItsFirstFrame()
    {
        LevelHeader? header = null;
        RoadTaker? before = null, after = null;
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("level", Builder: _ =>
            {
                before = new SceneObject("before").AddComponent<RoadTaker>();
                var road = new SceneObject("road");
                header = road.AddComponent<LevelHeader>();
                header.roadSpline = road.AddComponent<SplinePath>();
                // Added after the header, so it would miss an event sent while the header was
                // being added.
                after = new SceneObject("after").AddComponent<RoadTaker>();
            }),
        });
        SceneManager.LoadNow(0);
        Frames(3);
        // Comparing whole lists also proves that the event came just once in three frames.
        Assert.Equal(new[] { ((object?)header, false) }, before!.heard);
        Assert.Equal(new[] { ((object?)header, false) }, after!.heard);
        Assert.NotNull(header!.roadSpline);
    }
}
