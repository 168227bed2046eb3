/*
 * Runs the unloading at the end of a level on a small hand-built scene. Build wires a seat
 * manager, an emitter, an ending node with its label, camera and confetti, and a listener that
 * logs events. A test then sets the seat count, calls Play on the emitter and steps frames. From
 * there the emitter throws passengers out in timed bursts and announces its end, and LevelComplete
 * follows 0.2 s later. Results are read from the scene, the event log and the static UIManager
 * totals.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Effects;
using Game.Gameplay;
using Game.Level.Ui;

namespace Game.Tests.Gameplay;

/// <summary>The unloading at the road's end: the score, the stars, the emitted passengers and the end of the level.</summary>
public class EndingTests : GameTest
{
    const float Frame = 1f / 60f;

    // The game's sounds are registered at start-up; the play log then shows what was heard.
    public EndingTests() => GameSounds.Register();

    /// <summary>Notes every ending event with the frame it came in.</summary>
    sealed class Heard : Behaviour
    {
        public readonly List<(GameEvent Event, int Frame)> events = new();

        protected override void Awake()
        {
            // The loop variable is new for each pass, so each handler records its own event rather
            // than the last one in the array.
            foreach (var e in new[] { GameEvent.PassengerEmitBegin, GameEvent.PassengerEmitEnd, GameEvent.LevelComplete, GameEvent.EnterEnding })
                this.Add(e, () => events.Add((e, Engine.Timing.Time.FrameCount)));
        }

        public int Count(GameEvent e) => events.Count(x => x.Event == e);
        /// <summary>
        /// Gives the first occurrence and throws when the event never came, so a missing event
        /// fails the test here.
        /// </summary>
        public int FrameOf(GameEvent e) => events.First(x => x.Event == e).Frame;
    }

    /// <summary>
    /// The test framework creates an instance per test, so the random name gives each test its own
    /// content folder.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "ending-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The engine is reset before its content folder is removed. The catch also covers a folder
        // that was never created, since DirectoryNotFoundException is an IOException.
        base.Dispose();
        try { Directory.Delete(content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Writes a one-object template to disk and loads it through the normal content path. The
    /// object name "Emitted" is what the counting helpers search for, so the two must stay the
    /// same.
    /// </summary>
    SceneTemplate PassengerTemplate()
    {
        Directory.CreateDirectory(content);
        Assets.ContentRoot = content;
        File.WriteAllText(Path.Combine(content, "P.template.json"), """
        { "format": 1, "objects": [
          { "id": "p", "name": "Emitted", "components": [
            { "type": "Rigidbody", "fields": { "useGravity": false } },
            { "type": "SphereCollider", "fields": { "radius": 0.2 } },
            { "type": "EndingPassenger" } ] } ] }
        """);
        // Must come before the load, which has to turn the type names in the JSON into components
        // of the game's assembly.
        ComponentTypes.Register(typeof(PassengerEmitter).Assembly);
        return SceneFiles.LoadTemplate("P.template.json");
    }

    sealed class Scene
    {
        public SeatManager Seats = null!;
        public PassengerEmitter Emitter = null!;
        public EndingNode Node = null!;
        public SceneFigureLabel Score = null!;
        public SceneObject Cam = null!, Confetti = null!;
        public Heard Heard = null!;
        public ObjectPool? Pool;
    }

    /// <summary>
    /// Assigns the references inside one activation batch and then runs a frame, so the components
    /// start with their wiring complete. Pool stays null unless asked for.
    /// </summary>
    Scene Build(int seats, bool pool = false)
    {
        var s = new Scene();
        var template = PassengerTemplate();
        using (ActivationBatch.Begin())
        {
            s.Seats = new SceneObject("seats").AddComponent<SeatManager>();
            s.Heard = new SceneObject("ear").AddComponent<Heard>();
            var emitter = SceneObject.Create("emitter", new Vector3(0, 1, 0));
            s.Emitter = emitter.AddComponent<PassengerEmitter>();
            s.Emitter.passengerPrefab = template;
            if (pool)
            {
                s.Pool = new SceneObject("pool").AddComponent<ObjectPool>();
                s.Pool.template = template;
                s.Emitter.pool = s.Pool;
            }
            var ending = new SceneObject("ending");
            s.Node = ending.AddComponent<EndingNode>();
            var label = new SceneObject("score", ending.Transform);
            label.AddComponent<TextLabel>();
            s.Score = label.AddComponent<SceneFigureLabel>();
            s.Score.label = label.GetComponent<TextLabel>();
            // A one-second run is longer than any unloading here, 0.6 s at most, which lets a test
            // show that level completion does not wait for the label.
            s.Score.refreshDuration = 1f;
            s.Cam = new SceneObject("endingCam", ending.Transform);
            // The camera and the confetti start switched off, so finding them active later proves
            // that the ending node turned them on.
            s.Cam.SetActive(false);
            s.Confetti = new SceneObject("confetti", ending.Transform);
            s.Confetti.SetActive(false);
            s.Node.scoreLabel = s.Score;
            s.Node.endingCam = s.Cam;
            s.Node.confetti = s.Confetti;
        }
        Frames(1, Frame);
        // Set after the first frame, so that the seat manager's start-up cannot overwrite the
        // number the test wants.
        s.Seats.seatCount = seats;
        return s;
    }

    /// <summary>
    /// Inactive objects are left out, so pooled copies waiting for use do not count as emitted.
    /// </summary>
    static int Emitted() => SceneObjectsNamed("Emitted").Count(o => o.ActiveInHierarchy);

    static IEnumerable<SceneObject> SceneObjectsNamed(string name) =>
        Engine.Scenes.SceneManager.ActiveScene.RootObjects.Where(o => o.Name == name);

    /// <summary>
    /// The score is 100 per seat and is not capped: 450 seats give 45000 although only 300
    /// passengers come out. With no seats one passenger still appears, for a score of 0.
    /// </summary>
    public static TheoryData<int, int, int> Unloadings => new()
    {
        // seats at the start of the unloading, passengers emitted, score
        { 37, 37, 3700 },
        { 450, 300, 45000 },
        { 0, 1, 0 },
        { 300, 300, 30000 },
    };

    [Theory]
    [MemberData(nameof(Unloadings))]
    public void TheUnloadingScoresEverySeatAndThrowsOutOnePassengerPerSeatUpToTheCapAndAtLeastOne(int seats, int emitted, int score)
    {
        var s = Build(seats);
        s.Emitter.Play();
        Assert.Equal(1, s.Heard.Count(GameEvent.PassengerEmitBegin));
        Assert.Equal(score, UIManager.totalScore);
        Assert.Equal(score, s.Score.targetFigure);
        Frames(60, Frame);   // 30 cycles of 0.02 s at most need 0.6 s
        Assert.Equal(emitted, s.Emitter.count);
        Assert.Equal(emitted, Emitted());
        Assert.Equal(1, s.Heard.Count(GameEvent.PassengerEmitEnd));
        // For an empty train this maximum is 0 while the count is 1, because one passenger leaves
        // even then.
        Assert.Equal(Math.Min(seats, 300), s.Emitter.maxCount);
        Assert.False(s.Emitter.emitTween.isTweening);
        // one patter per burst of passengers
        var cycles = (emitted + s.Emitter.countPerCycle - 1) / s.Emitter.countPerCycle;
        // The division rounds up so that a partly filled last burst counts: at ten per cycle, 37
        // passengers make (37 + 9) / 10 = 4 patters.
        Assert.Equal(cycles, AudioSystem.Plays.Count(p => p.ClipName == GameSounds.Patter));
    }

    [Fact]
    public void EachPassengerLeavesWithTheWorldForceFromAPointThatWanders()
    {
        var s = Build(3);
        s.Emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        s.Emitter.force = new Vector3(0, 0, 4);   // turned a quarter about up: world +x
        Assert.Equal(4f, s.Emitter.worldForce.X, 4);
        s.Emitter.countPerCycle = 1;
        s.Emitter.Play();
        // A step of 0.021 s just passes one 0.02 s period, so a single cycle runs and the Single
        // call below finds one passenger.
        Frames(1, 0.021f);
        var first = SceneObjectsNamed("Emitted").Single();
        Assert.Equal(4f, first.GetComponent<Rigidbody>()!.velocity.X, 3);
        // The emitter moved to the point it threw from, and that point is within the offset of where it stood.
        Assert.Equal(s.Emitter.Transform.Position, first.Transform.Position);
        // Measured from the emitter's starting place in Build, (0, 1, 0). The wandering is
        // horizontal, so y must not change.
        var step = s.Emitter.Transform.Position - new Vector3(0, 1, 0);
        Assert.InRange(step.Length(), 0f, s.Emitter.randomOffset + 1e-4f);
        Assert.Equal(0f, step.Y);
    }

    [Fact]
    public void NoPassengersPerCycleNeverEndsTheUnloading()
    {
        var s = Build(20);
        s.Emitter.countPerCycle = 0;
        s.Emitter.Play();
        // With nothing added per cycle the count stays at 0, short of the 20 it has to reach, so
        // the timer is still running after 2 s.
        Frames(120, Frame);
        Assert.Equal(0, s.Emitter.count);
        Assert.Equal(0, s.Heard.Count(GameEvent.PassengerEmitEnd));
        Assert.Equal(0, s.Heard.Count(GameEvent.LevelComplete));
        Assert.True(s.Emitter.emitTween.isTweening);
    }

    [Fact]
    public void ASecondPlayStartsAgainFromNothingUnderOneTimer()
    {
        var s = Build(100);
        s.Emitter.countPerCycle = 2;
        s.Emitter.Play();
        Frames(3, 0.021f);
        Assert.Equal(6, s.Emitter.count);
        var first = s.Emitter.emitTween;
        s.Emitter.Play();
        Assert.Equal(0, s.Emitter.count);
        Assert.Equal(2, s.Heard.Count(GameEvent.PassengerEmitBegin));
        // Either the first timer has stopped, or its handle now has the same value as the new one.
        // Two different live timers would fail this.
        Assert.False(first.isTweening && first.unwrapValue != s.Emitter.emitTween.unwrapValue);
        Frames(1, 0.021f);
        Assert.Equal(2, s.Emitter.count);   // one timer: one cycle per period
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void TheScoreLabelShowsOnlyFromTheUnloadingAndAnEmptyTrainGetsNoConfetti(int seats, bool confetti)
    {
        var s = Build(seats);
        var label = s.Score.label!;
        // Read after the scene's first frame, so the label was already hidden before Play shows
        // it.
        Assert.False(label.Enabled);
        s.Emitter.Play();
        Assert.True(label.Enabled);
        Frames(60, Frame);
        Assert.Equal(1, s.Heard.Count(GameEvent.LevelComplete));
        Assert.Equal(confetti, s.Confetti.ActiveSelf);
    }

    [Fact]
    public void LevelCompleteComesAFifthOfASecondAfterTheLastPassengerWhateverTheScoreLabelDoes()
    {
        var s = Build(40);   // 4 cycles; the label's run lasts a whole second
        s.Emitter.Play();
        Frames(120, Frame);
        var end = s.Heard.FrameOf(GameEvent.PassengerEmitEnd);
        var complete = s.Heard.FrameOf(GameEvent.LevelComplete);
        Assert.Equal(12, complete - end);   // 0.2 s of 1/60 s frames
        Assert.Equal(1, s.Heard.Count(GameEvent.LevelComplete));
        Assert.True(s.Confetti.ActiveSelf);
        // The label ran on its own clock: it reached the score a second after the start, after the level completed.
        Assert.Equal(4000, s.Score.figure);
    }

    [Fact]
    public void TheEndingCameraComesOnAtTheZoneAndEasesIntoAnEndlessOrbitOfThirtySixDegreesASecond()
    {
        var s = Build(10);
        s.Cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0);
        // The listener's count is taken as a baseline here, and the last assertion expects both
        // dispatches on top of it.
        var heardBefore = s.Heard.Count(GameEvent.EnterEnding);
        var ender = new SceneObject("trigger");
        ender.AddComponent<BoxCollider>();
        ender.AddComponent<EndingTrigger>();
        s.Node.Dispatch(GameEvent.EnterEnding);
        s.Node.Dispatch(GameEvent.EnterEnding);   // every train collider entering raises it again
        Assert.True(s.Cam.ActiveSelf);
        s.Emitter.Play();
        Frames(30, Frame);
        var yaw0 = Yaw(s.Cam.Transform.Rotation);
        Frames(60 * 6, Frame);   // long after the ease (smooth time 1.2 s)
        var a = Yaw(s.Cam.Transform.Rotation);
        Frames(60, Frame);
        var b = Yaw(s.Cam.Transform.Rotation);
        // Wraps the difference into -180 to 180, so crossing the half-turn does no harm. From 170
        // to -154 the raw difference is -324; adding 540 gives 216, and taking 180 away leaves 36.
        var perSecond = (b - a + 540f) % 360f - 180f;
        Assert.InRange(MathF.Abs(perSecond), 34f, 38f);
        Assert.NotEqual(yaw0, a);
        // The tilt it had is kept while it turns about world up.
        Assert.Equal(0.4f, Pitch(s.Cam.Transform.Rotation), 1);
        Assert.Equal(heardBefore + 2, s.Heard.Count(GameEvent.EnterEnding));
    }

    /// <summary>
    /// Heading in degrees, from -180 to 180, taken from where the rotation sends the forward axis.
    /// Tilt does not disturb it while that axis is not vertical.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Tilt in radians, unlike Yaw. A positive pitch turns forward downwards, so y is negated to
    /// give back the 0.4 the camera was built with.
    /// </summary>
    static float Pitch(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Asin(-f.Y);
    }

    /// <summary>
    /// The last case raises three losses and still expects two stars, so the deduction is made once
    /// and not per loss.
    /// </summary>
    public static TheoryData<GameEvent[], float> StarCases => new()
    {
        { Array.Empty<GameEvent>(), 3f },
        { new[] { GameEvent.LostTrainCabin }, 2f },
        { new[] { GameEvent.SplitTrainCabin }, 2f },
        { new[] { GameEvent.LostTrainCabin, GameEvent.SplitTrainCabin, GameEvent.LostTrainCabin }, 2f },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void ThreeStarsWithoutALostOrCutCabinAndTwoWithAnyNumber(GameEvent[] losses, float stars)
    {
        var s = Build(30);
        // The payload has to suit the event: a split carries a cabin number, a lost cabin carries
        // a transform.
        foreach (var e in losses) s.Node.Dispatch(e, e == GameEvent.SplitTrainCabin ? 2 : s.Node.Transform);
        s.Emitter.Play();
        Frames(60, Frame);
        Assert.Equal(1, s.Heard.Count(GameEvent.LevelComplete));
        Assert.Equal(stars, UIManager.totalStar);
    }

    [Fact]
    public void APooledUnloadingClonesNothingWhileItRuns()
    {
        var s = Build(120, pool: true);
        Frames(30, Frame);   // the pool fills over the first frames
        Assert.Equal(300, s.Pool!.CountAll);
        // ClonesMade is a static running total, so it is read after the pool has filled and
        // compared with itself later.
        var made = ObjectPool.ClonesMade;
        s.Emitter.Play();
        Frames(40, Frame);
        Assert.Equal(120, s.Pool.CountActive);
        Assert.Equal(made, ObjectPool.ClonesMade);
        Assert.Equal(1, s.Heard.Count(GameEvent.PassengerEmitEnd));
    }

    [Fact]
    public void AnEmitterWithoutASeatManagerThrowsOutOneAndEnds()
    {
        var s = Build(25);
        // Removed only after the scene has started, so the emitter has to cope with a manager that
        // is gone. The result matches an empty train: one passenger and no score.
        SceneObject.DestroyImmediate(s.Seats.Owner);
        s.Emitter.Play();
        Frames(10, Frame);
        Assert.Equal(1, s.Emitter.count);
        Assert.Equal(0f, UIManager.totalScore);
        Assert.Equal(1, s.Heard.Count(GameEvent.PassengerEmitEnd));
    }

    [Fact]
    public void EndingPassengersHopPingPongAtRandomIntervals()
    {
        var s = Build(1);
        s.Emitter.Play();
        Frames(2, Frame);
        var p = SceneObjectsNamed("Emitted").Single();
        var body = p.GetComponent<Rigidbody>()!;
        // Physics no longer moves the body, so the heights recorded below come from the hop alone.
        body.isKinematic = true;
        var ground = p.Transform.LocalPosition.Y;
        var heights = new List<float>();
        for (var i = 0; i < 60 * 5; i++)
        {
            Frames(1, Frame);
            heights.Add(p.Transform.LocalPosition.Y - ground);
        }
        // It rose to 0.8 and came back down more than once within five seconds, never higher.
        Assert.InRange(heights.Max(), 0.75f, 0.8001f);
        // Counts upward crossings of 0.4, half the hop height, so each hop is counted once however
        // many frames it spans.
        var hops = 0;
        for (var i = 1; i < heights.Count; i++) if (heights[i - 1] < 0.4f && heights[i] >= 0.4f) hops++;
        Assert.InRange(hops, 2, 8);
        // Forty frames are 0.67 s, just inside that shortest wait, so the passenger must still be
        // on the ground.
        Assert.True(heights.Take(40).All(h => h < 1e-4f));   // the first hop waits at least 0.7 s
    }
}
