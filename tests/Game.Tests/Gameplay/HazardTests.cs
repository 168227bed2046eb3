/*
 * Drives the road hazards by handing them colliders directly through Hit, and checks that a
 * collider tagged "Player" sets each off once while an untagged one does not. Scenes are assembled
 * from small factories: Toucher makes the collider, Obstacle, Trap and Ball make the hazards, and
 * TrainKit supplies a train where one is needed. Ear has to be created before the hit, since it
 * records game events from the moment it wakes. Time moves only through Frames, so waits are frame
 * counts at a fixed step. The remaining tests cover road placement, a position tween and a fading
 * flash.
 */
using System.Numerics;
using Engine.Core;
using Engine.Fracture;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;
using Engine.Tweening;
using Game.Core;
using Game.Gameplay;
using Game.Tests.Train;
using Game.Tweens;

namespace Game.Tests.Gameplay;

/// <summary>Obstacles and traps reacting once to the train, and the small set-up and effect pieces beside them.</summary>
public class HazardTests : GameTest
{
    /// <summary>
    /// Seconds per frame handed to Frames, so counts read as time: 18 frames are 0.3 s and 60 * 6 +
    /// 2 are just over 6 s.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Keeps events in arrival order together with their payload, so a test can check how many came
    /// as well as what they carried.
    /// </summary>
    sealed class Heard : Behaviour
    {
        public readonly List<(GameEvent Event, object? Data)> events = new();

        protected override void Awake()
        {
            // The loop variable is new on each pass, so every handler records the event it was
            // registered for.
            foreach (var e in new[] { GameEvent.LostTrainCabin, GameEvent.SplitTrainCabin, GameEvent.LevelFail })
                this.Add(e, r => events.Add((e, r.data)));
        }
    }

    static Heard Ear() => new SceneObject("ear").AddComponent<Heard>();

    /// <summary>A train collider: tagged "Player" or not, under a node object as the train's nodes hold them.</summary>
    static BoxCollider Toucher(bool player, Transform? node = null)
    {
        var so = new SceneObject(player ? "cabin collider" : "stranger", node);
        // The tag is what arms a hit: a trap touched by an untagged collider under the same node
        // stays armed.
        if (player) so.Tag = "Player";
        return so.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Builds an obstacle at z = 10, facing along +Z. With breakable it also gets a model cut into
    /// pieces; without, fracturedGeometry stays unset and a hit takes the solid path that costs a
    /// cabin.
    /// </summary>
    static Obstacle Obstacle(bool breakable)
    {
        var so = SceneObject.Create("obstacle", new Vector3(0, 0, 10));
        // Switched off while it is put together, so the trigger flag and the fractured geometry
        // are already set when the object comes alive.
        so.SetActive(false);
        so.AddComponent<BoxCollider>().isTrigger = true;
        var obstacle = so.AddComponent<Obstacle>();
        var projector = so.AddComponent<PathProjector>();
        if (breakable)
        {
            var model = new SceneObject("model", so.Transform);
            model.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
            model.AddComponent<MeshRenderer>();
            var fg = so.AddComponent<FracturedGeometry>();
            fg.intactModel = model;
            fg.pieceCount = 6;
            obstacle.fracturedGeometry = fg;
        }
        so.SetActive(true);
        Assert.NotNull(projector);
        return obstacle;
    }

    /// <summary>
    /// The collider's trigger flag doubles as the armed state: a stranger leaves it on, the first
    /// player hit clears it, and the second hit finds it cleared. The empty event list and the
    /// unchanged cabin count show that breaking through is free.
    /// </summary>
    [Fact]
    public void ABreakableObstacleShattersIntoFlyingPiecesOnceAndCostsNothing()
    {
        var k = TrainKit.Build(3, road: false);
        var ear = Ear();
        var obstacle = Obstacle(breakable: true);
        Frames(1, Frame);
        obstacle.Hit(Toucher(false));
        Assert.True(obstacle.collider!.isTrigger);   // a stranger does not set it off
        var cabin = Toucher(true, k.Nodes.nodes[0]);
        obstacle.Hit(cabin);
        obstacle.Hit(cabin);
        Assert.False(obstacle.collider.isTrigger);
        Assert.Empty(ear.events);
        Assert.Equal(3, k.Player.cabinCount);
        var pieces = obstacle.fracturedGeometry!.generatedPieces!;
        Assert.True(pieces.ActiveInHierarchy);
        // A tenth of a second of flight. Gravity and contacts may already have changed the launch
        // speeds, so the check below asks for a clear upward and forward motion instead of exact
        // values.
        Frames(6, Frame);
        for (var i = 0; i < pieces.Transform.ChildCount; i++)
        {
            var v = pieces.Transform.GetChild(i).Owner.GetComponent<Rigidbody>()!.velocity;
            Assert.True(v.Y > 1f && v.Z > 1f, $"piece {i} moves {v}");
        }
    }

    /// <summary>
    /// The last row is the minimum: with one cabin left the count stays at 1 and the level fails
    /// instead.
    /// </summary>
    public static TheoryData<int, int, bool> SolidHits => new()
    {
        // cabins at the hit, cabins after, the level fails
        { 3, 2, false },
        { 2, 1, false },
        { 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(SolidHits))]
    public void ASolidObstacleIsKnockedOffTheRoadAndCostsOneCabinOrTheLevelAtTheMinimum(int cabins, int after, bool fails)
    {
        var k = TrainKit.Build(cabins, road: false);
        var ear = Ear();
        var obstacle = Obstacle(breakable: false);
        Frames(1, Frame);
        // Until it is hit the block is a plain collider: the body it flies off with waits switched off.
        Assert.Null(obstacle.collider!.attachedRigidbody);
        Assert.False(obstacle.GetComponent<Rigidbody>()!.Enabled);
        var cabin = Toucher(true, k.Nodes.nodes[0]);
        obstacle.Hit(cabin);
        Assert.Same(obstacle.GetComponent<Rigidbody>(), obstacle.collider.attachedRigidbody);
        obstacle.Hit(cabin);   // the second touch: no longer a trigger
        Assert.Equal(after, k.Player.cabinCount);
        // At the minimum both events are sent, the lost cabin and the level's failure; otherwise
        // the lost cabin comes alone. A second reaction to the repeated hit would raise either
        // count.
        Assert.Equal(fails ? 2 : 1, ear.events.Count);
        var lost = Assert.Single(ear.events, e => e.Event == GameEvent.LostTrainCabin);
        // The payload is the transform of the collider that touched, which listeners can use as
        // the place of the loss.
        Assert.Same(cabin.Transform, lost.Data);
        Assert.Equal(fails, ear.events.Any(e => e.Event == GameEvent.LevelFail));
        // One unit along its forward, free of the road and flying off sideways, up and ahead, spinning.
        Assert.Equal(11f, obstacle.Transform.Position.Z, 4);
        Assert.False(obstacle.projector!.Enabled);
        Assert.False(obstacle.projector.autoProjection);
        var body = obstacle.GetComponent<Rigidbody>()!;
        // The sideways direction may be either sign, so only its size is checked.
        Assert.Equal(10f, MathF.Abs(body.velocity.X), 3);
        // X is set to 10 on both sides to leave it out of the comparison. What remains demands a Y
        // speed of 10 and, after the subtraction, a Z speed of 10.
        Assert.Equal(new Vector3(10, 10, 0), new Vector3(10, body.velocity.Y, body.velocity.Z - 10), new Vector3Comparer());
        Assert.Equal(30f, body.angularVelocity.Z, 3);
        // Two frames past six seconds, by which time the knocked-off obstacle must have been
        // destroyed.
        Frames(60 * 6 + 2, Frame);
        Assert.False(obstacle.IsAlive);
    }

    /// <summary>
    /// Equality within a thousandth of a unit. Near values must not get different hashes, so the
    /// hash is the same for all vectors.
    /// </summary>
    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Builds a trap that is armed while its collider is enabled. With moving it also slides by 4
    /// units along X in a loop, configured before activation so the tween starts with these
    /// settings.
    /// </summary>
    static Trap Trap(Vector3 at, bool moving = false)
    {
        var so = SceneObject.Create("trap", at);
        so.SetActive(false);
        so.AddComponent<BoxCollider>();
        var trap = so.AddComponent<Trap>();
        if (moving)
        {
            var mover = so.AddComponent<TweenPosition>();
            mover.offset = new Vector3(4, 0, 0);
            mover.loop = true;
            mover.loopPingPong = -1;
        }
        so.SetActive(true);
        return trap;
    }

    public static TheoryData<int, GameEvent?> TrapHits => new()
    {
        // node hit (of ten nodes spread over the whole trail; -1: a collider that is not under a node), event
        { 0, GameEvent.LostTrainCabin },
        { 3, GameEvent.SplitTrainCabin },
        { 9, null },    // behind the drawn train
        { -1, null },
    };

    /// <summary>
    /// Each row hits twice through a collider under the given node. The trap disarms in all rows,
    /// even where no cabin is found and no event follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrapHits))]
    public void ATrapCutsTheTrainAtTheCabinThatTouchedItOnceAndNotForAColliderOffTheNodes(int node, GameEvent? expected)
    {
        var k = TrainKit.Build(5, road: false);
        Frames(1, Frame);
        // The cabin under node i: trail percent i / 10 measured along the drawn part of the trail.
        var keep = (int)MathF.Ceiling(node / 10f / (float)k.PathMesh.clipEnd * 5f);
        var ear = Ear();
        var trap = Trap(new Vector3(0, 0, -3));
        Frames(1, Frame);
        var cabin = Toucher(true, node >= 0 ? k.Nodes.nodes[node] : null);
        trap.Hit(cabin);
        trap.Hit(cabin);
        // Checked before the rows part ways: disarming does not depend on whether a cabin was cut.
        Assert.False(trap.collider!.Enabled);
        if (expected == null) Assert.Empty(ear.events);
        else
        {
            var e = Assert.Single(ear.events);
            Assert.Equal(expected, e.Event);
            // A split carries the number of cabins to keep, not a transform as the obstacle's lost
            // cabin does.
            if (expected == GameEvent.SplitTrainCabin) Assert.Equal(keep, e.Data);
        }
    }

    [Fact]
    public void ATrapTouchedByAStrangerStaysArmedAndAMovingTrapStopsWhereItCutsTheTrain()
    {
        var k = TrainKit.Build(5, road: false);
        Frames(1, Frame);
        var ear = Ear();
        var trap = Trap(Vector3.Zero, moving: true);
        // Lets the trap travel first, so that stopping in place can be told from jumping back to
        // its start at the origin.
        Frames(20, Frame);
        // Same node as the real hit below, but without the tag, so the tag alone decides.
        trap.Hit(Toucher(false, k.Nodes.nodes[4]));
        Assert.True(trap.collider!.Enabled);
        Assert.True(TweenEngine.IsTweening(trap.Owner));
        trap.Hit(Toucher(true, k.Nodes.nodes[4]));
        var stoppedAt = trap.Transform.Position;
        Assert.True(stoppedAt.X > 0.1f);
        Frames(30, Frame);
        // Exact equality holds because nothing may write the position once the tween is gone; one
        // further tween step would break it.
        Assert.Equal(stoppedAt, trap.Transform.Position);
        Assert.False(TweenEngine.IsTweening(trap.Owner));
        Assert.Equal(GameEvent.SplitTrainCabin, Assert.Single(ear.events).Event);
    }

    /// <summary>
    /// Here nobody calls Hit: the overlap has to be found by the physics step and delivered to the
    /// trap.
    /// </summary>
    [Fact]
    public void ATrainColliderMeetsTheTrapThroughThePhysicsStep()
    {
        var k = TrainKit.Build(5, road: false);
        Frames(1, Frame);
        var ear = Ear();
        // Starts away from the train, so contact begins when the trap is moved onto the node.
        var trap = Trap(new Vector3(0, 0.5f, 20));
        var node = k.Nodes.nodes[2];
        var cabin = Toucher(true, node);
        cabin.isTrigger = true;
        cabin.Owner.Layer = 10;
        // The body sits on the node while the collider is on its child, so the collider belongs to
        // a body that moves with the node.
        node.Owner.AddComponent<Rigidbody>().isKinematic = true;
        Frames(2, Frame);
        // The nodes follow the trail each frame; put the trap on node 2's place.
        trap.Transform.Position = node.Position;
        Frames(3, Frame);
        Assert.False(trap.collider!.Enabled);
        var cut = Assert.Single(ear.events);
        Assert.Equal(GameEvent.SplitTrainCabin, cut.Event);
    }

    /// <summary>
    /// The hazards must cope with a scene that holds no train. The collider has the tag but no
    /// parent node, so the hits get past the tag check and reach the lookups that find nothing.
    /// </summary>
    [Fact]
    public void HazardsAndALonePassengerWithoutATrainOrItsPartsDoNothingAndThrowNothing()
    {
        var trap = Trap(Vector3.Zero);
        var obstacle = Obstacle(breakable: false);
        var lone = SceneObject.Create("lone", new Vector3(0, 0, 30));
        lone.AddComponent<BoxCollider>().isTrigger = true;
        var passenger = lone.AddComponent<LonePassenger>();
        Frames(1, Frame);
        var cabin = Toucher(true);
        trap.Hit(cabin);                      // no train nodes, no drawn train: disarmed, nothing cut
        Assert.False(trap.collider!.Enabled);
        obstacle.Hit(cabin);                  // no train and no screen shake: it still flies off
        Assert.NotNull(obstacle.GetComponent<Rigidbody>());
        // Brought onto the passenger at z = 30 so that physics reports the touch; the passenger
        // must keep its collider and stay alive.
        cabin.Transform.Position = new Vector3(0, 0, 30);
        cabin.Owner.AddComponent<Rigidbody>().isKinematic = true;
        Frames(3, Frame);
        Assert.True(passenger.collider!.Enabled);   // nowhere to fly: it waits for a train
        Assert.True(passenger.IsAlive);
    }

    /// <summary>
    /// The offset is copied when OnOffsetXUpdate is called, not by running frames. X goes from 0.5
    /// to -3 while Y keeps 0.7, so other settings of the projector survive.
    /// </summary>
    [Fact]
    public void ARoadPlacerSetsOnlyTheSidewaysOffsetOfItsProjector()
    {
        var so = new SceneObject("placed");
        var projector = so.AddComponent<PathProjector>();
        projector.motionOffset = new Vector2(0.5f, 0.7f);
        var placer = so.AddComponent<RoadPlacer>();
        placer.offsetX = -3f;
        Frames(2, Frame);
        Assert.Equal(new Vector2(0.5f, 0.7f), projector.motionOffset);   // nothing while the game runs
        placer.OnOffsetXUpdate();
        Assert.Equal(new Vector2(-3f, 0.7f), projector.motionOffset);
    }

    /// <summary>
    /// The component starts its first move by itself, so the single Play call is the second one.
    /// From z = 0 the first ends at 2 and the second at 4; restarting from the current position
    /// would fall short.
    /// </summary>
    [Fact]
    public void TweenPositionMovesByItsOffsetAndASecondPlayStartsFromTheFirstsEnd()
    {
        var so = SceneObject.Create("mover", new Vector3(1, 0, 0));
        var mover = so.AddComponent<TweenPosition>();
        mover.offset = new Vector3(0, 0, 2);
        mover.time = 0.5f;
        Frames(1, Frame);
        mover.Play();   // the first move jumps to its end, the second starts there
        // About 0.67 s, enough for the 0.5 s move to finish.
        Frames(40, Frame);
        Assert.Equal(new Vector3(1, 0, 4), so.Transform.Position);
    }

    /// <summary>
    /// The first fade would end 0.6 s after its Play. The second Play comes at 0.3 s, and the
    /// object is checked 25 frames later, about 0.72 s after the first: still visible, so the first
    /// fade's Hide was dropped. Another 20 frames take it past the second fade's end.
    /// </summary>
    [Fact]
    public void AFlashFadesTheSharedColoursAlphaAndASecondPlayRestartsItWithoutTheFirstHide()
    {
        var material = new Material(ShaderLibrary.Lit) { Color = new Color(0.2f, 0.6f, 1f, 1f) };
        var so = new SceneObject("flash");
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterials = new Material?[] { material };
        var flash = so.AddComponent<FlashModel>();
        flash.mainRenderer = r;
        flash.Hide();
        flash.Play();
        Assert.True(so.ActiveSelf);
        Frames(18, Frame);   // 0.3 s: half way, easing in
        var halfway = material.Color.A;
        // Easing in starts slowly, so half way through the time more than half the alpha is left.
        Assert.InRange(halfway, 0.5f, 0.95f);
        flash.Play();
        Frames(1, Frame);
        // A restart puts the alpha back near full, above the value the first fade had reached.
        Assert.True(material.Color.A > halfway);
        Frames(24, Frame);   // past the first fade's end: its Hide does not run
        Assert.True(so.ActiveSelf);
        Frames(20, Frame);
        Assert.False(so.ActiveSelf);
        Assert.Equal(0f, material.Color.A, 3);
        // The fade writes alpha alone; the red part of the shared colour is as it was set.
        Assert.Equal(0.2f, material.Color.R, 4);
    }

    /// <summary>
    /// The sphere's centre is raised by its radius, so its lowest point is at the object's origin
    /// and height 0 means touching the ground. The phase is set before activation.
    /// </summary>
    static BouncingBall Ball(float phase = 0f)
    {
        var so = SceneObject.Create("ball", new Vector3(1, 0, 10));
        so.SetActive(false);
        var sphere = so.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.5f;
        sphere.center = new Vector3(0, 0.5f, 0);
        var ball = so.AddComponent<BouncingBall>();
        ball.phase = phase;
        so.SetActive(true);
        return ball;
    }

    /// <summary>
    /// Samples 96 frames, 1.6 s, and checks position and scale in each. X and Z must stay put,
    /// since the ball bounces on the spot.
    /// </summary>
    [Fact]
    public void ABouncingBallRisesToItsHeightAndLandsEachPeriodOnTheSpotSquashedWhereItLands()
    {
        var ball = Ball();
        var lows = new List<float>();
        var highest = 0f;
        for (var f = 0; f < 96; f++)
        {
            Frames(1, Frame);
            var p = ball.Transform.Position;
            Assert.Equal((1f, 10f), (p.X, p.Z));
            Assert.InRange(p.Y, 0f, ball.height + 1e-4f);
            highest = MathF.Max(highest, p.Y);
            // The time noted is one frame behind the sampled moment, which the 0.06 s tolerance
            // below absorbs.
            if (p.Y < 0.1f) lows.Add(f * Frame);
            // Flattened near the ground only, its volume kept.
            var s = ball.Transform.LocalScale;
            // The scale factors multiply to 1: a ball flattened to 0.8 in height has to widen to
            // match.
            Assert.Equal(1f, s.X * s.Y * s.Z, 3);
            if (p.Y > ball.height * 0.5f) Assert.Equal(1f, s.Y, 3);
        }
        Assert.True(highest > ball.height * 0.98f, $"{highest}");
        // Low at the start of each of the two periods in 1.6 s, nowhere else.
        Assert.All(lows, t => Assert.True(t % ball.period < 0.06f || t % ball.period > ball.period - 0.06f, $"low at {t}"));
        Assert.InRange(lows.Count, 2, 8);
    }

    /// <summary>
    /// The ball is checked both as a road thing, through Armed, Kind and Reach, and as a hazard
    /// through Hit. Its reach is 1 wide, twice the 0.5 radius.
    /// </summary>
    [Fact]
    public void ABouncingBallTouchedByTheTrainIsKnockedAwayOnceAndCostsACabin()
    {
        var k = TrainKit.Build(3, road: false);
        var ear = Ear();
        var ball = Ball(phase: 0.3f);
        Frames(2, Frame);
        var thing = (Game.Road.IRoadThing)ball;
        Assert.True(thing.Armed);
        Assert.Equal(Game.Road.ThingKind.Solid, thing.Kind);
        Assert.Equal(1f, thing.Reach(Vector3.UnitX, Vector3.UnitZ).Width, 3);

        ball.Hit(Toucher(false));
        Assert.True(ball.collider!.isTrigger);   // a stranger does not set it off
        var cabin = Toucher(true, k.Nodes.nodes[0]);
        ball.Hit(cabin);
        ball.Hit(cabin);
        Assert.False(thing.Armed);
        var lost = Assert.Single(ear.events);
        Assert.Equal(GameEvent.LostTrainCabin, lost.Event);
        // It stops bouncing and flies off the road under its own body.
        var body = ball.Owner.GetComponent<Rigidbody>()!;
        Assert.True(body.Enabled && !body.isKinematic);
        // A hit can come while the ball is squashed, so the scale must return to one before it
        // flies off.
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
        Assert.Equal(10f, MathF.Abs(body.velocity.X), 3);
        Frames(60 * 6 + 2, Frame);
        Assert.False(ball.IsAlive);
    }
}
