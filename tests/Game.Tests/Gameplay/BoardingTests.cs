using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Gameplay;
using Game.Tests.Train;
using Game.Train;

namespace Game.Tests.Gameplay;

/// <summary>Seats, stations and lone passengers: who boards when, and how the seats turn into cabins.</summary>
public class BoardingTests : GameTest
{
    const float Frame = 1f / 60f;
    const int TrainLayer = 10;

    sealed class Rig
    {
        public TrainKit Train = null!;
        public SeatManager Seats = null!;
        public SceneFigureLabel Label = null!;
        public TextLabel Text = null!;
    }

    /// <summary>The train (head at the origin, no road) with a seat manager and its label, after the first frame.</summary>
    static Rig Build(int cabins = 3, int min = 1, int max = 10, bool label = true)
    {
        var r = new Rig();
        r.Train = TrainKit.Build(cabins, road: false);
        r.Train.Player.countRange = new Engine.Mathematics.Vector2Int(min, max);
        using (Engine.Core.ActivationBatch.Begin())
        {
            r.Seats = new SceneObject("seats").AddComponent<SeatManager>();
            r.Seats.playerTrain = r.Train.Player;
            if (label)
            {
                var lo = new SceneObject("seat label");
                r.Text = lo.AddComponent<TextLabel>();
                r.Label = lo.AddComponent<SceneFigureLabel>();
                r.Label.label = r.Text;
                r.Seats.figureLabel = r.Label;
            }
        }
        Frames(1, Frame);
        return r;
    }

    // ---- seat rules ----

    public static TheoryData<int, int, int, int, bool> CabinDue => new()
    {
        // cabins, min, max, seats, a cabin is due
        { 3, 1, 8, 31, true },    // wanted 1 + 3 = 4 > 3
        { 3, 1, 8, 30, true },    // the start itself: the minimum comes on top of the whole sets
        { 3, 3, 8, 29, true },    // wanted 3 + 2 = 5
        { 3, 3, 5, 30, false },   // wanted 3 + 3 = 6 is beyond a maximum of 5
        { 3, 1, 8, 19, false },   // wanted 2, after cabins were lost
        { 4, 1, 8, 39, false },   // wanted 4
        { 4, 1, 8, 40, true },    // wanted 5
        { 5, 1, 8, 80, false },   // wanted 9 is beyond the maximum: nothing, even below it
        { 5, 1, 8, 70, true },    // wanted 8
        { 8, 1, 8, 70, false },   // at the maximum
        { 1, 1, 8, 0, false },
    };

    [Theory]
    [MemberData(nameof(CabinDue))]
    public void ACabinIsDueWhenWholeSetsOfSeatsAboveTheMinimumOutnumberTheCabinsWithinTheMaximum(int cabins, int min, int max, int seats, bool due)
    {
        var r = Build(cabins, min, max);
        r.Seats.seatCount = seats;
        Assert.Equal(due, r.Seats.ShouldAddCabin());
    }

    [Fact]
    public void SeatsStartAtOneSetPerCabinAndTheFirstBoardingMakesACabinDueWithARangeOfOneToEight()
    {
        var r = Build(3, 1, 8);
        Assert.Equal(30, r.Seats.seatCount);
        Assert.Equal("30", r.Text.text);
        Assert.Equal(80, r.Seats.maxSeats);
        r.Seats.Add();
        Assert.Equal(31, r.Seats.seatCount);
        Assert.True(r.Seats.ShouldAddCabin());
        Frames(10, Frame);
        Assert.Equal("31", r.Text.text);
    }

    [Fact]
    public void ABoardingAsksForTheBulgeAndItsEndAddsOneCabinHoweverManyBoarded()
    {
        var r = Build(3, 1, 8);
        for (var i = 0; i < 25; i++) PessangerNodeBoard();
        Assert.Equal(55, r.Seats.seatCount);   // wanted 1 + 5 = 6: three cabins short
        Frames(60, Frame);
        Assert.Equal(4, r.Train.Player.cabinCount);
        PessangerNodeBoard();
        Frames(60, Frame);
        Assert.Equal(5, r.Train.Player.cabinCount);
    }

    static void PessangerNodeBoard() => PessangerNode.Board();

    [Fact]
    public void LosingACabinAtFiveSeatsLeavesNoneNeverANegativeCount()
    {
        var r = Build(3);
        r.Seats.seatCount = 5;
        r.Label.SetFigure(5);
        r.Seats.Dispatch(GameEvent.LostTrainCabin, r.Train.Head.Transform);
        Assert.Equal(0, r.Seats.seatCount);
        Assert.Equal(0, r.Label.targetFigure);
        Frames(30, Frame);
        Assert.Equal("0", r.Text.text);
    }

    [Fact]
    public void ASplitToTwoCabinsAtThirtySevenSeatsLeavesTwentyAndTheLabelCountsDownSeventeen()
    {
        var r = Build(5);
        r.Seats.seatCount = 37;
        r.Label.SetFigure(37);
        var shown = new List<string>();
        r.Seats.Dispatch(GameEvent.SplitTrainCabin, 2);
        Assert.Equal(20, r.Seats.seatCount);
        Assert.Equal(20, r.Label.targetFigure);
        for (var i = 0; i < 40; i++)
        {
            Frames(1, 0.02f);
            if (shown.Count == 0 || shown[^1] != r.Text.text) shown.Add(r.Text.text);
        }
        Assert.Equal(Enumerable.Range(20, 17).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
    }

    [Fact]
    public void ASplitNeverAddsSeatsEvenWhenItKeepsMoreWholeCabinsThanTheSeatsFill()
    {
        var r = Build(4);
        r.Seats.seatCount = 30;   // four cabins after a lost one: the minimum's cabin holds no seats
        r.Label.SetFigure(30);
        r.Seats.Dispatch(GameEvent.SplitTrainCabin, 4);
        Assert.Equal(30, r.Seats.seatCount);
        Assert.Equal(30, r.Label.targetFigure);
        r.Seats.Dispatch(GameEvent.SplitTrainCabin, 2);
        Assert.Equal(20, r.Seats.seatCount);
    }

    [Fact]
    public void TheNewestSeatManagerWinsAndOneWithoutALabelStillCounts()
    {
        var r = Build(3, label: false);
        r.Seats.Add();
        Assert.Equal(31, r.Seats.seatCount);
        var newer = new SceneObject("seats 2").AddComponent<SeatManager>();
        Frames(1, Frame);
        Assert.Same(newer, SeatManager.instance);
        Assert.False(r.Seats.IsAlive);
        Assert.Equal(30, newer.seatCount);   // it found the train through the train's instance
    }

    [Fact]
    public void AFakeStationFillsTheSeatsAndAddsItsCabinsHalfASecondInWithoutTouchingTheLabel()
    {
        var r = Build(3, 1, 8);
        var fake = new SceneObject("fake").AddComponent<FakeStation>();
        fake.count = 7;
        Frames(7, Frame);   // 0.12 s in
        Assert.Equal(30, r.Seats.seatCount);
        Frames(30, Frame);
        Assert.Equal(320, r.Seats.seatCount);
        Assert.Equal(8, r.Train.Player.cabinCount);   // 3 + 7, held at the maximum
        Assert.Equal("30", r.Text.text);
    }

    // ---- stations ----

    /// <summary>A station at (5, 0, 0) with <paramref name="waiting"/> figures, and the train's collider beside it (in range when <paramref name="near"/>).</summary>
    static (PessangerNode Station, CoolDown Cd, Transform Probe) Station(int waiting, int perCycle, float cooldown, bool near = true)
    {
        PessangerNode station;
        CoolDown cd;
        Transform probe;
        using (Engine.Core.ActivationBatch.Begin())
        {
            var so = SceneObject.Create("station", new Vector3(5, 0, 0));
            var sensor = so.AddComponent<OverlapSphere>();
            sensor.radius = 3f;
            sensor.layerMask = 1 << TrainLayer;
            cd = so.AddComponent<CoolDown>();
            cd.duration = cooldown;
            station = so.AddComponent<PessangerNode>();
            station.trainSensor = sensor;
            station.sensorCD = cd;
            station.countPerCycle = perCycle;
            var figures = new SceneObject("figures", so.Transform);
            station.stickmanNode = figures.Transform;
            for (var i = 0; i < waiting; i++) SceneObject.Create("figure " + i, new Vector3(5 + i * 0.3f, 0, 1), figures.Transform);
            var p = SceneObject.Create("train collider", near ? new Vector3(3, 0, 0) : new Vector3(30, 0, 0));
            p.Tag = "Player";
            p.Layer = TrainLayer;
            p.AddComponent<BoxCollider>().isTrigger = true;
            probe = p.Transform;
        }
        return (station, cd, probe);
    }

    // Figures still under the station, waiting or in flight; the flight anchors made beside them at load are not figures.
    static int Flying(PessangerNode s)
    {
        var node = s.stickmanNode!;
        var n = 0;
        for (var i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i).Owner.GetComponent<CurvyTracing>() != null) n++;
        return n;
    }

    [Fact]
    public void FiveWaitingAtTwoPerCycleGoTwoTwoAndOneOneCooldownApartWhileTheTrainStaysNear()
    {
        var r = Build(3);
        var (station, _, _) = Station(5, 2, 0.5f);
        var left = new List<(int frame, int waiting)>();
        for (var f = 0; f < 120; f++)
        {
            Frames(1, Frame);
            if (left.Count == 0 || left[^1].waiting != station.pessangers.Count) left.Add((f, station.pessangers.Count));
        }
        Assert.Equal(new[] { 3, 1, 0 }, left.Select(x => x.waiting));
        Assert.Equal(30, left[1].frame - left[0].frame);   // 0.5 s apart
        Assert.Equal(30, left[2].frame - left[1].frame);
        // Every flight ended in the head: five seats, the figures gone.
        Assert.Equal(35, r.Seats.seatCount);
        Assert.Equal(0, Flying(station));
    }

    [Fact]
    public void ATrainLingeringInRangeGetsOneCycleACooldownAndAnEmptiedStationKeepsPollingQuietly()
    {
        Build(3);
        var (station, cd, _) = Station(20, 1, 1f);
        Frames(16 * 3 + 8, Dt);   // 3.5 s of 1/16 s frames: cycles at 0, 1, 2 and 3 s
        Assert.Equal(16, station.pessangers.Count);
        var (empty, emptyCd, _) = Station(0, 3, 0.25f);
        Frames(16, Dt);
        Assert.Empty(empty.pessangers);
        Assert.True(emptyCd.cdTween.ID.HasValue);   // its sensor saw the train and its cooldown ran
        Assert.True(cd.inCD);
    }

    [Fact]
    public void AStationSendsNobodyWhileTheTrainIsFarOrMissing()
    {
        var r = Build(3);
        var (station, cd, probe) = Station(4, 2, 0.25f, near: false);
        Frames(30, Frame);
        Assert.Equal(4, station.pessangers.Count);
        Assert.False(cd.inCD);
        // With the train gone the sensor still fires and the cooldown runs, but nobody leaves.
        SceneObject.DestroyImmediate(r.Train.Root);
        probe.Position = new Vector3(3, 0, 0);
        Frames(30, Frame);
        Assert.Equal(4, station.pessangers.Count);
        Assert.Equal(4, Flying(station));
    }

    [Fact]
    public void AFlyingPassengerShrinksArcsAndEndsInTheMovingHead()
    {
        var r = Build(3);
        var (station, _, _) = Station(1, 1, 1f);
        Frames(1, Frame);
        var figure = station.stickmanNode!.GetChild(0);
        var start = figure.Position;
        var peak = float.MinValue;
        var moving = r.Train.Head.Transform;
        for (var i = 0; i < 14 && figure.IsAlive; i++)
        {
            moving.Position += new Vector3(0, 0, 0.2f);
            Frames(1, Frame);
            if (figure.IsAlive) peak = MathF.Max(peak, figure.Position.Y);
        }
        Assert.False(figure.IsAlive);                  // destroyed on arrival, 0.24 s after it left
        Assert.True(peak > start.Y + 0.3f, $"peak {peak}");
        Assert.Equal(31, r.Seats.seatCount);
    }

    [Fact]
    public void AWarmBoardingAllocatesAtMostTheNewCountsTextFromFlightToArrival()
    {
        // A maximum of three cabins: no cabin is added, so the window holds the flight, the seat, the blink and the bulge.
        var r = Build(3, 1, 3);
        var (station, _, _) = Station(3, 1, 1f);
        Frames(1, Frame);   // the station takes its figures at its start
        long Cycle()
        {
            var waiting = station.pessangers.Count;
            for (var i = 0; i < 120 && station.pessangers.Count == waiting; i++) Frames(1, Frame);
            Assert.Equal(waiting - 1, station.pessangers.Count);
            var seats = r.Seats.seatCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 40 && r.Seats.seatCount == seats; i++) Frames(1, Frame);
            Frames(5, Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(seats + 1, r.Seats.seatCount);
            return bytes;
        }
        Cycle();   // warm-up: first tweens, pools and label text
        // At most the new count's text: the runtime keeps a small number's text once it has made it.
        Assert.InRange(Cycle(), 0, 32);
    }

    // ---- lone passengers ----

    [Fact]
    public void ALonePassengerBoardsOnceOnTheTrainsTouchAndIgnoresAnythingElse()
    {
        var r = Build(3);
        LonePassenger lone;
        SceneObject disc;
        using (Engine.Core.ActivationBatch.Begin())
        {
            var so = SceneObject.Create("lone", new Vector3(0, 0, 10));
            so.AddComponent<BoxCollider>().isTrigger = true;
            lone = so.AddComponent<LonePassenger>();
            disc = new SceneObject("disc", so.Transform);
            lone.bottomDisc = disc;
        }
        var stranger = SceneObject.Create("crate", new Vector3(0, 0, 4));
        stranger.AddComponent<Rigidbody>().isKinematic = true;
        stranger.AddComponent<BoxCollider>();
        Frames(1, Frame);
        stranger.Transform.Position = new Vector3(0, 0, 10);
        Frames(5, Frame);
        Assert.True(lone.collider!.Enabled);
        Assert.True(disc.ActiveSelf);
        Assert.Equal(30, r.Seats.seatCount);

        var cabin = SceneObject.Create("cabin", new Vector3(0, 0, 4));
        cabin.Tag = "Player";
        cabin.Layer = TrainLayer;
        cabin.AddComponent<Rigidbody>().isKinematic = true;
        cabin.AddComponent<BoxCollider>().isTrigger = true;
        Frames(1, Frame);
        cabin.Transform.Position = new Vector3(0, 0, 10);
        Frames(2, Frame);
        Assert.False(lone.collider.Enabled);
        Assert.False(disc.ActiveSelf);
        Frames(30, Frame);
        Assert.False(lone.IsAlive);
        Assert.Equal(31, r.Seats.seatCount);
    }
}
