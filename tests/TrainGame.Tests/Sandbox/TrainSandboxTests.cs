/*
 * Plays the sandbox train through its director's timeline and checks cabins, trail, smoke and
 * shine at chosen moments, then checks the trail's start in two levels, the size of the body
 * meshes, and the validator's report on broken train templates. The timeline tests keep their own
 * frame counter, which RunTo uses to work out how many frames are left to a given second. That
 * counter has to match the frames really run, so loops that step the engine themselves advance it
 * too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Game.Train;

namespace TrainGame.Tests.Sandbox;

/// <summary>The train template on the sandbox road, through the director's timeline, and the template's checks.</summary>
public sealed class TrainSandboxTests : IDisposable
{
    static readonly string ScenePath = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "Sandbox", "TrainSandbox.scene.json");
    readonly string dir = Path.Combine(Path.GetTempPath(), "train-sandbox-" + Guid.NewGuid().ToString("N"));

    public TrainSandboxTests()
    {
        EngineLoop.Reset();
        Engine.Mathematics.Rng.Seed(3);
        Content.Setup();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs only the frames missing between the caller's counter and the wanted time: from frame
    /// 60, 3.2 s means frame 192, so 132 frames run. Times must be given in rising order.
    /// </summary>
    static void RunTo(ref int frame, float seconds)
    {
        var target = (int)MathF.Round(seconds * 60f);
        EngineLoop.RunFrames(target - frame, 1f / 60f);
        frame = target;
    }

    /// <summary>Loose cabins in the air (those put away wait inactive for the next hit).</summary>
    static List<TrainBody> LooseCabins()
    {
        // The search takes in inactive cabins and the filter then drops them, so the result holds
        // just those showing in the scene.
        var found = new List<TrainBody>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found.Where(c => c.Owner.ActiveInHierarchy).ToList();
    }

    [Fact]
    public void AFailureStopsTheTrainAndItsHeadSmokesUpwards()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(new BuildEntry("TrainSandbox", ScenePath));
        // Set before the first frame runs, so the director has the failure time from the start of
        // its timeline.
        SceneObject.Find("Level")!.GetComponent<global::Sandbox.TrainDirector>()!.failAt = 2f;
        var frame = 0;
        // Stops just short of the failure at 2 s, to show that the smoke is hidden until then.
        RunTo(ref frame, 1.9f);
        var target = SceneManager.ActiveScene.RootObjects.Select(r => r.GetComponentInChildren<TrainTarget>(includeInactive: true)).First(t => t != null)!;
        var smoke = target.smokeVFX!.GetComponent<Engine.Particles.ParticleSystem>()!;
        Assert.False(target.smokeVFX.ActiveInHierarchy);
        RunTo(ref frame, 3.5f);
        Assert.True(smoke.IsPlaying);
        Assert.InRange(smoke.ParticleCount, 10, smoke.maxParticles);
        // World-space puffs: they rise from the chimney and stay where they were let go.
        var chimney = smoke.Transform.Position;
        // Fresh puffs are still at chimney height, so the strong rise is asked of the average,
        // while each single puff only has to stay above 0.3 below the chimney.
        var rise = 0f;
        foreach (var p in smoke.Particles)
        {
            Assert.True(p.Position.Y > chimney.Y - 0.3f, $"a puff at {p.Position} below the chimney at {chimney}");
            rise += p.Position.Y - chimney.Y;
        }
        Assert.True(rise / smoke.ParticleCount > 0.8f, $"puffs rise only {rise / smoke.ParticleCount:F2} on average");
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }

    [Fact]
    public void TheTrainRunsSteersGrowsSplitsAndLosesACabinWithoutAWord()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(new BuildEntry("TrainSandbox", ScenePath));
        var frame = 0;
        RunTo(ref frame, 1f);
        var train = PlayerTrain.instance!;
        var mesh = train.trainSplineMesh!;
        var trail = mesh.GetComponent<TrainRenderer>()!;
        var head = trail.target!;
        var startZ = head.Position.Z;
        Assert.Equal(22, trail.nodes.Count);
        Assert.Equal(3, train.cabinCount);

        // Weaving: the head slides and rolls; the lean travels back through the trail's normals.
        RunTo(ref frame, 3.2f);
        Assert.True(head.Position.Z > startZ + 5f);
        // A passenger boarded at 3 s: the bulge is on its way down the train.
        Assert.True(mesh.splineMesh!.sizeKeys[0].end > 0.0);
        // A weaving train passes through upright, so one frame could miss the lean. For a unit
        // normal, a dot product below 0.995 means a tilt of more than about 5.7 degrees.
        var leanSeen = false;
        for (var i = 0; i < 60; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
            // Keeps the counter true for the next RunTo: from frame 252 it runs 138 frames to
            // reach 6.5 s.
            frame++;
            leanSeen |= Vector3.Dot(trail.nodes[8].normal, Vector3.UnitY) < 0.995f;
        }
        Assert.True(leanSeen);

        RunTo(ref frame, 6.5f);
        Assert.Equal(10, train.cabinCount);
        Assert.Equal(10, mesh.cabinCount);
        RunTo(ref frame, 8f);
        // The clip end is a position along the spline, not a length, so it is compared with the
        // point reached by travelling 10 units, one for each of the ten cabins.
        Assert.Equal(trail.splineCPU!.Travel(0, 10f), mesh.splineMesh.clipEnd, 3);   // the trail, 10.5 long, barely longer than the train, shifts a little as it runs

        RunTo(ref frame, 11.2f);
        // The ten cabins are now split evenly: five still run and five are drawn by the disabled
        // train.
        Assert.Equal(5, train.cabinCount);
        Assert.True(mesh.disabledTrain!.IsShowing);
        Assert.Equal(5, mesh.disabledTrain.splineMesh!.channels[0].count);
        // Kept to compare 2 s later: the part left behind must not move while the running train
        // goes on and loses another cabin.
        var tail = mesh.disabledTrain.splineCPU!.GetPoints();

        RunTo(ref frame, 13.2f);
        Assert.Equal(4, train.cabinCount);
        var cabin = Assert.Single(LooseCabins());
        Assert.Equal(tail, mesh.disabledTrain.splineCPU.GetPoints());

        RunTo(ref frame, 18.3f);
        // The cabin is checked through the reference taken earlier, because LooseCabins no longer
        // returns it once it is inactive.
        Assert.False(cabin.Owner.ActiveInHierarchy);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EachNewCabinShinesWhereTheTailIsDrawnNotOnTheHeadAndTheShineEndsHidden()
    {
        SceneManager.LoadNow(new BuildEntry("TrainSandbox", ScenePath));
        var frame = 0;
        RunTo(ref frame, 1f);
        var train = PlayerTrain.instance!;
        var mesh = train.trainSplineMesh!;
        var trail = mesh.splineCPU!;
        var shine = mesh.Owner.GetComponentInChildren<Game.Effects.ShinyShader>(includeInactive: true)!;
        Assert.False(shine.Owner.ActiveSelf);
        // Here count holds the previous frame's cabin number, so it may be updated only after both
        // comparisons in the loop have used it.
        int sweeps = 0, added = 0, count = train.cabinCount;
        var was = false;
        for (; frame < 400; frame++)
        {
            EngineLoop.RunFrame(1f / 60f);
            var now = shine.Owner.ActiveInHierarchy;
            if (train.cabinCount > count) added++;
            // A sweep starts on the frame of each new cabin (one running is started again).
            if (train.cabinCount > count) Assert.True(now && shine.edgeStart < 0.1f, $"frame {frame}: cabin {train.cabinCount} without a shine");
            count = train.cabinCount;
            // Counts only changes from hidden to showing. A sweep restarted while still visible
            // adds none, so there can be fewer sweeps than added cabins, as the range at the end
            // allows.
            if (now && !was) sweeps++;
            was = now;
            if (!now) continue;
            var tail = trail.EvaluatePosition(mesh.splineMesh!.ClipEnd);
            // The length of one cabin as drawn now: a visible length of 4.2 over 5 cabins gives
            // 0.84. The shine must then be within 0.47 of the tail, and between 3.31 and 4.2 along
            // the trail.
            var drawn = trail.MeasureLength(0, mesh.splineMesh.ClipEnd) / count;
            var at = shine.Transform.Position;
            Assert.True(Vector3.Distance(at, tail) < drawn * 0.5f + 0.05f, $"frame {frame}: the shine at {at} is not on the last cabin (tail at {tail})");
            // Along the (weaving) trail it lies past every other cabin.
            var along = trail.MeasureLength(0, trail.GetNearestPercent(at));
            Assert.InRange(along, (count - 1) * drawn - 0.05f, count * drawn);
        }
        Assert.True(added >= 5, $"only {added} cabins were added");
        Assert.InRange(sweeps, 1, added);
        Assert.False(shine.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    public void InALevelTheTrailStartsStraightBehindTheHeadWhereverTheFollowerPutsIt(string level)
    {
        SceneManager.LoadNow(new BuildEntry(level, Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "TestLevels", level + ".scene.json")));
        EngineLoop.RunFrames(2, 1f / 60f);
        var trail = PlayerTrain.instance!.trainSplineMesh!.GetComponent<TrainRenderer>()!;
        var head = trail.target!.Position;
        // Without this the test would prove little: if the trail's own position equalled the
        // head's, points laid out from the wrong one would pass too.
        Assert.NotEqual(trail.Transform.Position, head);
        // The points lie half a unit apart straight behind the head, so point 3 is 1.5 back along
        // z.
        for (var i = 0; i < trail.nodes.Count; i++)
            Assert.True(Vector3.Distance(head - new Vector3(0, 0, 0.5f * i), trail.nodes[i].position) < 1e-4f, $"point {i}: {trail.nodes[i].position}");
    }

    [Fact]
    public void TheTrainsBodyMeshStaysWithinItsBudget()
    {
        var cabin = TrainModels.Cabin();
        var head = TrainModels.Head();
        // Three indices make a triangle, so the index count is divided by 3.
        Assert.True(cabin.IndexCount / 3 < 300, $"cabin: {cabin.IndexCount / 3} triangles, head: {head.IndexCount / 3}");
        Assert.True(head.IndexCount / 3 < 600, $"head: {head.IndexCount / 3} triangles");
        // The cabin mesh is one unit long, the same length per cabin that the timeline test
        // expects of the trail.
        Assert.Equal(1f, cabin.BoundsMax.Z - cabin.BoundsMin.Z, 4);
        Assert.Equal(1.25f, head.BoundsMax.Z - head.BoundsMin.Z, 4);
        // Neither mesh may reach below y = 0; the small margin only absorbs rounding.
        Assert.True(cabin.BoundsMin.Y >= -1e-4f && head.BoundsMin.Y >= -1e-4f);
    }

    /// <summary>
    /// Each row breaks a single field of an otherwise untouched template, so the report can be tied
    /// to that field.
    /// </summary>
    public static TheoryData<string, string, string> Missing => new()
    {
        // override on the placed template, then the object and field the check must name
        { "\"#trail:TrainRenderer\": { \"splineREF\": null }", "player/trail", "splineREF" },
        { "\"#trail:TrainSplineMesh\": { \"disabledTrain\": null }", "player/trail", "disabledTrain" },
        { "\"#trail:TrainNodes\": { \"nodes\": [] }", "player/trail", "nodes" },
        { "\"#:PlayerTrain\": { \"trainSplineMesh\": null }", "player", "trainSplineMesh" },
        { "\"#headRoot:TrainTarget\": { \"follower\": null }", "player/headRoot", "follower" },
        { "\"#tail:DisableTrainRenderer\": { \"splineMesh\": null }", "player/tail", "splineMesh" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void ATrainWithAMissingReferenceIsASceneErrorNamingObjectAndField(string overrides, string objectId, string field)
    {
        var path = Path.Combine(dir, "bad.scene.json");
        // With two dollar signs only the doubled braces insert a value, and the single ones stay
        // as JSON.
        File.WriteAllText(path, $$"""
            { "format": 1, "objects": [ { "id": "player", "template": "Templates/Train/Train.template.json", "overrides": { {{overrides}} } } ] }
            """);
        var output = new StringWriter();
        // The settings path points into the test's own folder, and both writers are the same, so
        // the asserts see all the text whichever one it goes to.
        var code = Program.Run(new[] { "--validate", path, "--settings", Path.Combine(dir, "settings.json") }, output, output);
        Assert.Equal(1, code);
        // Single fails if the field is named on no line or on several, so the problem must be
        // reported once.
        var line = Assert.Single(output.ToString().Split('\n'), l => l.Contains($"field '{field}'"));
        Assert.Contains($"object '{objectId}'", line);
        Assert.Contains("1 problem", output.ToString());
    }
}
