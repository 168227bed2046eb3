/*
 * Runs the shatter and boarding scenes from their scene files for a fixed number of 1/60 s frames
 * and compares what they reach with the expected state. The base class resets the engine, seeds
 * the random source and loads the content before each test, so each run begins from the same
 * state. Both tests start the log capture before the scene loads, so warnings and errors from
 * loading count as well as those from the timeline.
 */
using System.Numerics;
using Engine.Core;
using Engine.Fracture;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Game.Gameplay;

namespace TrainGame.Tests.Sandbox;

/// <summary>The shatter and boarding sandboxes run through their timelines as the scene files set them up.</summary>
public sealed class KitSandboxTests : SandboxTest
{
    static string Scene(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "Sandbox", name);


    [Fact]
    public void CratesShatterOnTheirTimelineAndTheirPiecesFlyUpAndForward()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(new BuildEntry("Shatter", Scene("Shatter.scene.json")));
        var crates = All<FracturedGeometry>();
        Assert.Equal(4, crates.Count);
        // No frame has run yet, so the pieces must already exist as children once the scene is
        // loaded.
        Assert.All(crates, c => Assert.InRange(c.generatedPieces!.Transform.ChildCount, 4, 9));
        EngineLoop.RunFrames(27, 1f / 60f);   // 0.45 s
        Assert.DoesNotContain(crates, c => c.IsFractured);
        EngineLoop.RunFrames(33, 1f / 60f);   // 1.0 s: the first two have gone
        Assert.Equal(2, crates.Count(c => c.IsFractured));
        var first = crates.First(c => c.Name == "Crate 0");
        Assert.False(first.intactModel!.ActiveInHierarchy);
        var pieces = first.generatedPieces!.Transform;
        var start = first.Transform.Position;
        var mean = Vector3.Zero;
        // The mean world position stands for the whole burst, so one stray piece does not decide
        // the result.
        for (var i = 0; i < pieces.ChildCount; i++) mean += pieces.GetChild(i).Position;
        mean /= pieces.ChildCount;
        Assert.True(mean.Z - start.Z > 3f, $"the pieces went {mean.Z - start.Z:F2} forward");
        Assert.True(mean.Y > 1f, $"the pieces are {mean.Y:F2} high");
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }

    [Fact]
    public void EveryWaitingFigureFliesIntoTheHeadAndIsCounted()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(new BuildEntry("Boarding", Scene("Boarding.scene.json")));
        var stickmen = SceneObject.Find("Stickmen")!.Transform;
        Assert.Equal(12, stickmen.ChildCount);
        var label = All<SceneFigureLabel>().Single();
        // 240 frames at 1/60 s give the figures 4 s to arrive.
        EngineLoop.RunFrames(240, 1f / 60f);
        Assert.Equal(0, stickmen.ChildCount);   // every figure boarded and was destroyed on arrival
        Assert.Equal(42, label.figure);
        Assert.Equal("42", label.label!.text);
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }
}
