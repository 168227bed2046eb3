using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public class InterpolationTests : PhysicsTestBase
{
    /// <summary>What a behaviour sees of its body in Update, and what is drawn after it.</summary>
    sealed class InterpolationWatcher : Behaviour
    {
        public readonly List<float> InUpdate = new();
        protected internal override void Update() => InUpdate.Add(Transform.Position.X);
    }

    static (Rigidbody Body, InterpolationWatcher Seen) Ball(RigidbodyInterpolation mode)
    {
        var ball = Shape<SphereCollider>("ball", Vector3.Zero);
        var rb = Body(ball, gravity: false);
        rb.interpolation = mode;
        rb.drag = 0;
        rb.velocity = new Vector3(10, 0, 0);
        return (rb, ball.Owner.AddComponent<InterpolationWatcher>());
    }

    /// <summary>
    /// 50 steps a second under 60 frames: a ball at 10 units a second is drawn 1/6 unit further each frame when it
    /// interpolates, where it would stand still one frame in six and move a whole step (1/5 unit) in the others; behaviours and the simulation
    /// see the stepped pose either way, so the run is the same.
    /// </summary>
    /// <summary>Thirty frames of 1/60 s: where the ball is drawn and where it stepped to after each, and what Update saw.</summary>
    static (List<float> Drawn, List<float> Stepped, List<float> InUpdate) Fly(RigidbodyInterpolation mode)
    {
        EngineLoop.Reset();
        var (rb, seen) = Ball(mode);
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (var f = 0; f < 30; f++)
        {
            EngineLoop.RunFrame(1f / 60f);
            drawn.Add(rb.Transform.Position.X);
            stepped.Add(rb.position.X);
        }
        return (drawn, stepped, seen.InUpdate);
    }

    static IEnumerable<float> Moves(List<float> xs) => xs.Zip(xs.Skip(1), (a, b) => b - a).Skip(5);

    [Fact]
    public void AnInterpolatedBodyIsDrawnSmoothlyWhileUpdateAndTheSimulationSeeItsSteps()
    {
        var plain = Fly(RigidbodyInterpolation.None);
        Assert.Contains(Moves(plain.Drawn), d => d < 1e-4f);
        Assert.Contains(Moves(plain.Drawn), d => d > 0.19f);

        var smooth = Fly(RigidbodyInterpolation.Interpolate);
        foreach (var d in Moves(smooth.Drawn)) Assert.Equal(10f / 60f, d, 3);
        // A step behind at most: drawn between the last two steps.
        for (var f = 5; f < smooth.Drawn.Count; f++) Assert.InRange(smooth.Stepped[f] - smooth.Drawn[f], -1e-4f, 0.2f + 1e-4f);

        Assert.Equal(plain.Stepped, smooth.Stepped);
        Assert.Equal(plain.InUpdate, smooth.InUpdate);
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
