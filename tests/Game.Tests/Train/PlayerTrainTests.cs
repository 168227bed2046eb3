/*
 * Checks how the player train gains, loses and splits off cabins, and how the drawn train, trail
 * nodes, camera and loose cabins follow. A test builds a small train with TrainKit, mostly through
 * Built, then dispatches LostTrainCabin or calls a method such as AddTrain, runs a counted number
 * of frames, and reads counts, tweens, positions and the sound or warning logs. The drawn train
 * has no nodes until a frame has run, so that frame must pass before its shape is read.
 * PlayerTrain.instance, TrainNodes.instance and Assets.ContentRoot are static; Dispose puts the
 * content root back.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Game.Camera;
using Game.Core;
using Game.Effects;
using Game.Train;

namespace Game.Tests.Train;

public class PlayerTrainTests : GameTest
{
    /// <summary>
    /// Seconds per step handed to Frames, so 60 steps make one second and the frame counts below
    /// can be read as times.
    /// </summary>
    const float Frame = 1f / 60f;

    // The game's sounds are registered at start-up; the play log then shows what was heard.
    public PlayerTrainTests() => GameSounds.Register();

    /// <summary>
    /// A fresh folder name for each test instance, so two runs on one machine do not write into or
    /// delete each other's files.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "h-train-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by a field initialiser, which runs before any constructor body and so before a test can
    /// change the root.
    /// </summary>
    readonly string oldContent = Assets.ContentRoot;

    /// <summary>
    /// Counts level failures from its Awake on. A counter rather than a flag lets a test tell one
    /// failure from a repeated one.
    /// </summary>
    sealed class Heard : Behaviour
    {
        public int fails;
        protected override void Awake() => this.Add(GameEvent.LevelFail, () => fails++);
    }

    /// <summary>
    /// The content root is static and would carry over into later tests if left changed. The folder
    /// is deleted only if it exists, since tests without the loose cabin template do not pass it
    /// on.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Assets.ContentRoot = oldContent;
        if (Directory.Exists(content)) Directory.Delete(content, true);
    }

    /// <summary>
    /// Builds a train and runs one frame, because the trail is inactive and the renderer's node
    /// list empty until then. Without loose the train has no cabin template, and a lost cabin logs
    /// a warning instead of throwing one. Tests that must act between the build and the first frame
    /// call TrainKit.Build themselves.
    /// </summary>
    TrainKit Built(int cabins, bool loose = false, int nodes = 10)
    {
        var k = TrainKit.Build(cabins, nodeCount: nodes, pointCount: 24, loose: loose ? TrainKit.LooseCabinTemplate(content) : null, road: false);
        Frames(1, Frame);
        return k;
    }

    /// <summary>Loose cabins in the air; those put away (made ahead, or back from a throw) wait inactive.</summary>
    static List<TrainBody> LooseCabins() => AllLooseCabins().Where(c => c.Owner.ActiveInHierarchy).ToList();

    /// <summary>
    /// Searches below every root of the active scene, inactive objects included, as waiting cabins
    /// are inactive. One list is passed for all roots, so the search relies on the call adding to
    /// it and not clearing it.
    /// </summary>
    static List<TrainBody> AllLooseCabins()
    {
        var found = new List<TrainBody>();
        foreach (var root in Engine.Scenes.SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Looks at the train on both sides of its first frame, so it cannot use Built, which would
    /// already have run that frame.
    /// </summary>
    [Fact]
    public void TheDrawnTrainIsInactiveFromTheTrainsWakeToItsFirstFrame()
    {
        var k = TrainKit.Build(road: false);
        Assert.False(k.Trail.ActiveSelf);
        Assert.Empty(k.Renderer.nodes);
        Frames(1, Frame);
        Assert.True(k.Trail.ActiveSelf);
        Assert.Equal(20, k.Renderer.nodes.Count);
        Assert.Same(k.Player, PlayerTrain.instance);
    }

    /// <summary>
    /// One cabin is the least a train can have. The loose template is supplied on purpose: the
    /// empty list at the end then shows that no cabin was thrown, not that there was none to throw.
    /// </summary>
    [Fact]
    public void AHitAtTheMinimumFailsTheLevelWithItsOwnCrashAndChangesNothingElse()
    {
        var k = Built(1, loose: true);
        var ear = new SceneObject("ear").AddComponent<Heard>();
        var clip = k.PathMesh.clipEnd;
        // Cleared right before the hit, so the crash found next comes from this event. It is
        // looked for before any frame runs, which means the sound must start within the dispatch.
        AudioSystem.ClearLog();
        k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[0]);
        Assert.Contains(AudioSystem.Plays, p => p.ClipName == GameSounds.Crash);
        // Half a second, long enough for a late second failure or a shrinking clip end to show in
        // the checks below.
        Frames(30, Frame);
        Assert.Equal(1, ear.fails);
        Assert.Equal(1, k.Player.cabinCount);
        Assert.Equal(1, k.Mesh.cabinCount);
        Assert.Equal(clip, k.PathMesh.clipEnd);
        Assert.Empty(LooseCabins());
    }

    [Fact]
    public void ALostCabinShrinksTheTrainAndThrowsALooseCabinThatIsGoneAfterFiveSeconds()
    {
        var k = Built(4, loose: true);
        var hit = k.Nodes.nodes[3];
        k.Player.Dispatch(GameEvent.LostTrainCabin, hit);
        Assert.Equal(3, k.Player.cabinCount);
        Assert.Equal(3, k.Mesh.cabinCount);
        Assert.True(k.Mesh.meshLengthTween.isTweening);
        var cabin = Assert.Single(LooseCabins());
        // The cabin starts one unit above the node that was hit, not at the head or the tail.
        Assert.Equal(hit.Position + Vector3.UnitY, cabin.Transform.Position);
        var rb = cabin.GetComponent<Rigidbody>()!;
        Assert.False(rb.isKinematic);
        Assert.True(rb.useGravity);
        Assert.Equal(7f, rb.velocity.Y, 3);
        Assert.Equal(30f, rb.angularVelocity.Y, 3);
        // Thrown clear: sideways and back along the head's axes, not straight up onto the train.
        var forward = k.Head.Transform.Forward;
        Assert.Equal(PlayerTrain.LooseCabinThrow.Z, Vector3.Dot(rb.velocity, forward), 3);
        // Up crossed with the head's forward gives its sideways axis. The absolute value accepts a
        // throw to either side; the backward part above is compared with its sign.
        Assert.Equal(PlayerTrain.LooseCabinThrow.X, MathF.Abs(Vector3.Dot(rb.velocity, Vector3.Cross(Vector3.UnitY, forward))), 3);

        // It flies and tumbles, then is gone; the drawn train has sprung to three cabins.
        Frames(30, Frame);
        Assert.True(cabin.Transform.Position.Y > hit.Position.Y + 1f);
        // Brackets the five-second life: 30 + 260 = 290 frames is 4.83 s, when the cabin is still
        // out, and 20 more make 310 frames or 5.17 s, when it is gone.
        Frames(60 * 5 - 40, Frame);
        Assert.True(cabin.Owner.ActiveInHierarchy);
        Frames(20, Frame);
        Assert.Empty(LooseCabins());
        // The drawn train ends three units along the trail, one unit for each cabin left.
        Assert.Equal(k.TrailPath.Travel(0, 3f), k.PathMesh.clipEnd, 5);
    }

    /// <summary>
    /// Hangs a trigger collider on each node after the build but before the first frame, which is
    /// why Built is not used. The ignore rule is held per pair of colliders, so each cabin is
    /// checked against each of them.
    /// </summary>
    [Fact]
    public void ALooseCabinIgnoresEveryColliderOfTheTrain()
    {
        var colliders = new List<Collider>();
        var k = TrainKit.Build(4, nodeCount: 10, pointCount: 24, loose: TrainKit.LooseCabinTemplate(content), road: false);
        foreach (var node in k.Nodes.nodes)
        {
            var col = new SceneObject("Collider", node) { Tag = "Player", Layer = 10 }.AddComponent<BoxCollider>();
            col.isTrigger = true;
            colliders.Add(col);
        }
        Frames(1, Frame);
        k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[1]);
        // The ones made ahead and one made in play alike.
        foreach (var cabin in AllLooseCabins())
        {
            var own = cabin.GetComponent<Collider>()!;
            Assert.All(colliders, c => Assert.True(Physics.GetIgnoreCollision(own, c)));
        }
    }

    /// <summary>
    /// Covers the reuse of loose cabins. The train must keep more than one cabin at every hit, or
    /// the level fails and nothing is thrown: six cabins allow five hits, and the test makes
    /// LooseCabinsAhead + 2. Raising that constant may call for a longer train here.
    /// </summary>
    [Fact]
    public void LooseCabinsAreMadeAheadAndThrownAgainStillAsNewOnes()
    {
        var k = Built(6, loose: true);
        var ahead = AllLooseCabins();
        Assert.Equal(PlayerTrain.LooseCabinsAhead, ahead.Count);
        Assert.Empty(LooseCabins());

        // More hits than cabins made ahead: one more is made, none is taken from the air.
        for (var i = 0; i < PlayerTrain.LooseCabinsAhead + 1; i++) k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[1]);
        var thrown = LooseCabins();
        Assert.Equal(PlayerTrain.LooseCabinsAhead + 1, thrown.Count);
        // Assert.Subset takes the larger set first: the cabins made ahead must all be among the
        // thrown ones, so just one of those is new.
        Assert.Subset(thrown.ToHashSet(), ahead.ToHashSet());
        // 310 frames are a little over five seconds, enough for the whole batch to come back. The
        // total below stays the same, so cabins are put away inactive and not destroyed, the extra
        // one included.
        Frames(60 * 5 + 10, Frame);
        Assert.Empty(LooseCabins());
        Assert.Equal(PlayerTrain.LooseCabinsAhead + 1, AllLooseCabins().Count);

        // Thrown again from elsewhere: it starts where it is thrown, with a new cabin's speed, not the old one's.
        var at = k.Nodes.nodes[1].Position + Vector3.UnitY;
        k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[1]);
        var again = Assert.Single(LooseCabins());
        Assert.Contains(again, ahead);
        Assert.Equal(at, again.Transform.Position);
        var rb = again.GetComponent<Rigidbody>()!;
        Assert.Equal(7f, rb.velocity.Y, 3);
        // The throw is laid along the head's axes, so its world X and Z depend on the heading and
        // the side chosen. Turning about the vertical keeps the length, and the length is what can
        // be compared.
        Assert.Equal(new Vector2(PlayerTrain.LooseCabinThrow.X, PlayerTrain.LooseCabinThrow.Z).Length(), new Vector2(rb.velocity.X, rb.velocity.Z).Length(), 3);
        Assert.Equal(30f, rb.angularVelocity.Y, 3);
    }

    /// <summary>
    /// Ten cabins is the maximum. A camera manager is present so that an unwanted mix tween would
    /// have something to run on and be seen.
    /// </summary>
    [Fact]
    public void AddingAtTheMaximumNeitherGrowsNorAnimatesNorMovesTheCamera()
    {
        var k = Built(10);
        var cam = new SceneObject("cam").AddComponent<CameraManager>();
        Frames(1, Frame);
        k.Player.AddTrain();
        Assert.Equal(10, k.Player.cabinCount);
        Assert.Equal(10, k.Mesh.cabinCount);
        Assert.False(k.Mesh.addCabinTween.isTweening);
        Assert.False(cam.mixCamTween.isTweening);
        Assert.DoesNotContain(AudioSystem.Plays, p => p.ClipName == GameSounds.CabinAdded);
    }

    [Fact]
    public void AddingACabinGrowsTheDrawnTrainWithAPopIn()
    {
        var k = Built(3);
        k.Player.AddTrain();
        Assert.Equal(4, k.Player.cabinCount);
        Assert.Equal(4, k.Mesh.cabinCount);
        Assert.True(k.Mesh.addCabinTween.isTweening);
        Assert.Single(AudioSystem.Plays, p => p.ClipName == GameSounds.CabinAdded);
        // One and a half seconds, after which the length tween has settled and the drawn end lies
        // four units along the trail, one per cabin.
        Frames(90, Frame);
        Assert.Equal(k.TrailPath.Travel(0, 4f), k.PathMesh.clipEnd, 5);
    }

    /// <summary>
    /// The rows fit (cabins - 3) / 5 held between 0 and 1: five cabins give 2 / 5 = 0.4, eight give
    /// 1, ten would give 1.4 and stay at 1, and one would give -0.4 and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(5, 0.4f)]
    [InlineData(8, 1f)]
    [InlineData(10, 1f)]
    public void TheCameraMixFollowsTheCabinCount(int cabins, float mix)
    {
        var k = Built(cabins);
        var cam = new SceneObject("cam").AddComponent<CameraManager>();
        // A start value that is none of the expected ones, so in every row the mix has to move to
        // pass.
        cam.mixLerp = 0.5f;
        Frames(1, Frame);
        k.Player.UpdateCam();
        Frames(60, Frame);
        Assert.Equal(mix, cam.mixLerp, 4);
    }

    /// <summary>
    /// Capture begins after the build, so the log must stay empty for the two calls and five frames
    /// alone. Any line fails the test, not just an error.
    /// </summary>
    [Fact]
    public void WithoutACameraManagerUpdateCamDoesNothing()
    {
        var k = Built(5);
        using var log = new LogCapture();
        k.Player.UpdateCam();
        k.Player.AddTrain();
        Frames(5, Frame);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Passengers arriving during a bulge must not start another one. Nine gaps of two frames make
    /// 18 frames or 0.3 s, which has to be shorter than the bulge for the test to mean anything.
    /// The tween handles kept after the first passenger are compared again after the tenth to show
    /// nothing was restarted.
    /// </summary>
    [Fact]
    public void TenPassengersWithinOneBulgeBlinkTenTimesBulgeOnceAndAddOneCabin()
    {
        var k = Built(3);
        var seats = new SceneObject("seats").AddComponent<Game.Gameplay.SeatManager>();
        seats.playerTrain = k.Player;
        Frames(1, Frame);
        var starts = 0;
        k.Flicker.callback = () => starts++;
        k.Flicker.resetWhenStart = true;
        var time = k.Mesh.GetScaleAnimationTime();
        seats.Add();
        k.Player.GetPassengerAnimation();
        var first = k.Player.getPassengerTween;
        var bulge = k.Mesh.scaleModEndTween;
        for (var i = 1; i < 10; i++)
        {
            Frames(2, Frame);
            seats.Add();
            k.Player.GetPassengerAnimation();
        }
        // A restarting flicker reports through its callback at every blink (its reset runs first): one per passenger.
        Assert.Equal(10, starts);
        Assert.True(k.Flicker.flickerTween.isTweening);
        Assert.Equal(first, k.Player.getPassengerTween);
        Assert.Equal(bulge, k.Mesh.scaleModEndTween);
        Assert.Equal(3, k.Player.cabinCount);
        // The bulge's full time in frames plus two, counted from the last passenger, so the bulge
        // is over even though 18 frames had already passed.
        Frames((int)(time * 60) + 2, Frame);
        Assert.False(k.Player.getPassengerTween.isTweening);
        Assert.Equal(0f, k.PathMesh.sizeKeys[0].size);
        // More than one cabin's worth of seats is due, yet the bulge's end adds one cabin.
        Assert.True(seats.ShouldAddCabin());
        Assert.Equal(4, k.Player.cabinCount);
        Assert.Equal(4, k.Mesh.cabinCount);

        // The next passenger after the bulge starts the next one, which brings the next cabin.
        seats.Add();
        k.Player.GetPassengerAnimation();
        Assert.True(k.Player.getPassengerTween.isTweening);
        Assert.NotEqual(first, k.Player.getPassengerTween);
        // The bulge time is asked for again here, since the train now has four cabins where the
        // first reading was taken with three.
        Frames((int)(k.Mesh.GetScaleAnimationTime() * 60) + 2, Frame);
        Assert.Equal(5, k.Player.cabinCount);
    }

    /// <summary>
    /// Cuts the train at 0.45 of its drawn span. That is 2.7 of six cabins, and three are kept, by
    /// the player and the drawn train alike.
    /// </summary>
    [Fact]
    public void ASplitTakesTheCountKeptAndShakesTheScreenLightly()
    {
        var k = Built(6);
        var rig = new SceneObject("rig");
        rig.AddComponent<ScreenShake>();
        var cam = rig.AddComponent<CameraManager>();
        Frames(1, Frame);
        using var log = new LogCapture();
        k.Mesh.GetSplitPercent(k.PathMesh.clipEnd * 0.45, k.Nodes.nodes[2]);
        Assert.Equal(3, k.Player.cabinCount);
        Assert.Equal(3, k.Mesh.cabinCount);
        Assert.True(cam.mixCamTween.isTweening);
        // The scene's shake has no light source set: the one warning shows the light shake was asked for.
        Assert.Single(log.Warnings, w => w.Contains("sourceLight", StringComparison.Ordinal));
    }

    /// <summary>
    /// With ten nodes, node i sits at i / 10 of the trail, so node 3 is at 0.3 and the last at 0.9,
    /// short of the end. A transform that is not in the list, or null, gives -0.1, the share an
    /// index of -1 comes to; callers can tell it by its sign.
    /// </summary>
    [Fact]
    public void NodesSpreadOverTheWholeTrailAndGiveTheirShareOfIt()
    {
        var k = Built(3);
        var nodes = k.Nodes;
        Assert.Equal(0.3f, nodes.GetPercentByNode(nodes.nodes[3]), 6);
        Assert.Equal(0f, nodes.GetPercentByNode(nodes.nodes[0]));
        Assert.Equal(-0.1f, nodes.GetPercentByNode(k.Head.Transform), 6);
        Assert.Equal(-0.1f, nodes.GetPercentByNode(null), 6);
        for (var i = 0; i < nodes.nodes.Count; i++)
        {
            var expected = k.TrailPath.Evaluate(i / 10.0).Position;
            Assert.True(Vector3.Distance(expected, nodes.nodes[i].Position) < 1e-3f, $"node {i}");
        }

        // They follow the trail as the head moves on.
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 2);
        // Nodes are placed during a frame, so one has to run after the head moves and before their
        // positions are read.
        Frames(1, Frame);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), nodes.nodes[0].Position) < 1e-3f);
        Assert.True(Vector3.Distance(k.TrailPath.Evaluate(0.5).Position, nodes.nodes[5].Position) < 1e-3f);
    }

    /// <summary>
    /// The later train takes over both instance fields and the earlier components are destroyed,
    /// the reverse of a singleton that turns newcomers away. Code that keeps a reference to a train
    /// must expect it to die when another is built.
    /// </summary>
    [Fact]
    public void TheNewestTrainAndNodesWin()
    {
        var first = Built(3);
        var second = TrainKit.Build(3, road: false);
        Frames(1, Frame);
        Assert.Same(second.Player, PlayerTrain.instance);
        Assert.Same(second.Nodes, TrainNodes.instance);
        Assert.False(first.Player.IsAlive);
        Assert.False(first.Nodes.IsAlive);
    }

    /// <summary>
    /// Warnings come once per lost cabin: two hits take the train from four to two and log two. The
    /// second hit passes a null node, which must shrink the train just the same.
    /// </summary>
    [Fact]
    public void ALostCabinWithoutALooseCabinTemplateStillShrinksWithOneWarning()
    {
        var k = Built(4);
        using var log = new LogCapture();
        k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[0]);
        k.Player.Dispatch(GameEvent.LostTrainCabin, null);
        Frames(2, Frame);
        Assert.Equal(2, k.Player.cabinCount);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("trainBodyPrefab", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The trail is taken away while the head keeps moving, so a node still following would leave
    /// its place. Five frames give one warning, so it is logged once and not per frame.
    /// </summary>
    [Fact]
    public void NodesWithoutATrailStayPutWithOneWarning()
    {
        var k = Built(3);
        var at = k.Nodes.nodes[4].Position;
        using var log = new LogCapture();
        k.Nodes.splineCPU = null;
        for (var i = 0; i < 5; i++)
        {
            k.HeadRoot.Transform.Position = new Vector3(0, 0, 0.5f * (i + 1));
            Frames(1, Frame);
        }
        Assert.Equal(at, k.Nodes.nodes[4].Position);
        Assert.Single(log.Warnings, w => w.Contains("TrainNodes", StringComparison.Ordinal));
    }

    [Fact]
    public void SeededLooseCabinsTumbleTheSameWay()
    {
        Quaternion Throw()
        {
            // Both throws must start alike: the reset clears away the previous train, and the seed
            // is set before the build because building may draw from the same random source. The
            // rotation is read before any frame runs, so physics has no part in it.
            EngineLoop.Reset();
            Rng.Seed(7);
            var k = Built(4, loose: true);
            k.Player.Dispatch(GameEvent.LostTrainCabin, k.Nodes.nodes[1]);
            return Assert.Single(LooseCabins()).Transform.Rotation;
        }
        var a = Throw();
        Assert.Equal(a, Throw());
        // Rules out a cabin thrown with no turn at all, which would pass the equality check for
        // any seed.
        Assert.NotEqual(Quaternion.Identity, a);
    }
}
