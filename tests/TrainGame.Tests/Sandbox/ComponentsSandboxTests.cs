using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Game.Components;
using Sandbox;

namespace TrainGame.Tests.Sandbox;

/// <summary>The small components' sandbox, loaded from its scene file, runs its timeline headless.</summary>
public sealed class ComponentsSandboxTests : IDisposable
{
    public ComponentsSandboxTests()
    {
        EngineLoop.Reset();
        Engine.Mathematics.Rng.Seed(3);
        Content.Setup();
        EngineLoop.IsPlaying = true;
    }

    public void Dispose()
    {
        EngineLoop.IsPlaying = false;
        EngineLoop.Reset();
    }

    [Fact]
    public void TheRowGrowsTheBallGlidesTheRunnerFacesItsWayAndTheLanternSags()
    {
        using var log = new LogCapture();
        SceneManager.LoadNow(SandboxScenes.Find(SandboxScenes.ComponentsName)!);
        var row = SceneObject.Find("Row")!.Transform;
        var runner = SceneObject.Find("Runner")!.Transform;
        var ball = SceneObject.Find("Ball")!.Transform;
        var counts = new List<int>();
        var facing = new List<float>();
        EngineLoop.RunFrames(45, 1f / 60f);   // half a period of the director, then whole ones
        for (var step = 0; step < 7; step++)
        {
            if (step > 0) EngineLoop.RunFrames(90, 1f / 60f);
            counts.Add(row.ChildCount);
            facing.Add(runner.Forward.X);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1, 2 }, counts);
        // The pines stand on the row's curve, a whole curve's share apart.
        var place = row.SceneObject.GetComponent<PlaceOnSpline>()!;
        Assert.Equal(2f, place.count.Z);
        Assert.True(Vector3.Distance(row.GetChild(0).Position, new Vector3(-4f, 0f, 9f)) < 1e-3f);
        Assert.True(Vector3.Distance(row.GetChild(1).Position, new Vector3(4f, 0f, 9f)) < 1e-3f);
        // The ball sits on one of the pads.
        var onPad = Math.Min(Vector3.Distance(ball.Position, SceneObject.Find("Pad A")!.Transform.Position),
            Vector3.Distance(ball.Position, SceneObject.Find("Pad B")!.Transform.Position));
        Assert.True(onPad < 1e-2f, $"the ball is {onPad:F3} from the nearest pad");
        // Pacing along x, the runner looks along x, one way or the other.
        Assert.Contains(facing, f => f > 0.9f);
        Assert.Contains(facing, f => f < -0.9f);
        var lantern = SceneObject.Find("Lantern")!.GetComponent<LerpPoint>()!;
        Assert.InRange(lantern.midPos.X, -1.51f, -1.49f);
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }
}
