using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public class InterpolationTests : PhysicsTestBase
{
    /// <summary>What a behaviour sees of its body in Update, and what is drawn after it.</summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<float> InUpdate = new();
        protected internal override void Update() => InUpdate.Add(Transform.Position.X);
    }

    static (Rigidbody Body, Watcher Seen) Ball(RigidbodyInterpolation mode)
    {
        var ball = Shape<SphereCollider>("ball", Vector3.Zero);
        var rb = Body(ball, gravity: false);
        rb.interpolation = mode;
        rb.drag = 0;
        rb.velocity = new Vector3(10, 0, 0);
        return (rb, ball.Owner.AddComponent<Watcher>());
    }

    /// <summary>
    /// 50 steps a second under 60 frames: a ball at 10 units a second is drawn 1/6 unit further each frame when it
    /// interpolates, where it would stand still one frame in six and move a whole step (1/5 unit) in the others; behaviours and the simulation
    /// see the stepped pose either way, so the run is the same.
    /// </summary>
    [Fact]
    public void AnInterpolatedBodyIsDrawnSmoothlyWhileUpdateAndTheSimulationSeeItsSteps()
    {
        var (plain, plainSeen) = Ball(RigidbodyInterpolation.None);
        var drawnPlain = new List<float>();
        var stepped = new List<float>();
        for (var f = 0; f < 30; f++)
        {
            EngineLoop.RunFrame(1f / 60f);
            drawnPlain.Add(plain.Transform.Position.X);
            stepped.Add(plain.position.X);
        }
        var plainMoves = drawnPlain.Zip(drawnPlain.Skip(1), (a, b) => b - a).Skip(5).ToList();
        Assert.Contains(plainMoves, d => d < 1e-4f);
        Assert.Contains(plainMoves, d => d > 0.19f);

        EngineLoop.Reset();
        var (smooth, smoothSeen) = Ball(RigidbodyInterpolation.Interpolate);
        var drawn = new List<float>();
        var smoothStepped = new List<float>();
        for (var f = 0; f < 30; f++)
        {
            EngineLoop.RunFrame(1f / 60f);
            drawn.Add(smooth.Transform.Position.X);
            smoothStepped.Add(smooth.position.X);
        }
        foreach (var d in drawn.Zip(drawn.Skip(1), (a, b) => b - a).Skip(5)) Assert.Equal(10f / 60f, d, 3);
        // A step behind at most: drawn between the last two steps.
        for (var f = 5; f < drawn.Count; f++) Assert.InRange(smoothStepped[f] - drawn[f], -1e-4f, 0.2f + 1e-4f);

        Assert.Equal(stepped, smoothStepped);
        Assert.Equal(plainSeen.InUpdate, smoothSeen.InUpdate);
    }

    [Fact]
    public void AnInterpolatedBodyMovedByCodeGoesWhereItWasPut()
    {
        var (rb, _) = Ball(RigidbodyInterpolation.Interpolate);
        for (var f = 0; f < 10; f++) EngineLoop.RunFrame(1f / 60f);
        rb.Transform.Position = new Vector3(-20, 0, 0);
        EngineLoop.RunFrame(1f / 60f);
        Assert.InRange(rb.Transform.Position.X, -20f, -19.5f);
        Assert.InRange(rb.position.X, -20f, -19.5f);
        EngineLoop.RunFrame(1f / 60f);
        Assert.InRange(rb.Transform.Position.X, -20f, -19.2f);
    }
}
