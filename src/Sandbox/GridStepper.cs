using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Sandbox;

/// <summary>Hops its object one grid step the way a swipe points (bound to a swipe's event), kept inside a square.</summary>
public sealed class GridStepper : Behaviour
{
    public float step = 1.5f;
    public float extent = 6f;
    public float hopTime = 0.18f;

    Vector3 goal;
    bool placed;

    public void Step(Vector2 direction)
    {
        if (!placed) { goal = Transform.Position; placed = true; }
        // The swipe's strongest axis wins: a grid has no diagonals.
        var d = MathF.Abs(direction.X) >= MathF.Abs(direction.Y) ? new Vector3(MathF.Sign(direction.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(direction.Y));
        var next = goal + d * step;
        goal = new Vector3(Math.Clamp(next.X, -extent, extent), goal.Y, Math.Clamp(next.Z, -extent, extent));
        Transform.TweenPos(goal, hopTime).SetEase(Engine.Tweening.TweenEase.OutBack);
    }
}
