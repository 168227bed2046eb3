using System.Numerics;
using Engine.Core;

namespace Game.Hud;

/// <summary>
/// How near <see cref="trackObj"/> is to <see cref="endPos"/>, by straight-line distance: 0 at (or beyond) the
/// start point's distance, 1 at the end point. Measured every physics step; a zero-length level stays at 0.
/// Unset references leave the progress where it is.
/// </summary>
public sealed class DistanceProgress : Behaviour
{
    public Transform? trackObj;
    public Transform? startPos, endPos;
    /// <summary>From the start point to the end point, taken before the first frame.</summary>
    public float distance;
    public float distanceToEnd;
    public float progress;

    protected override void Start() => distance = Span(startPos, endPos);

    protected override void FixedUpdate()
    {
        if (!Alive(trackObj) || !Alive(endPos)) return;
        // Ends handed over after the first frame (a set-up tool's Apply) are measured at the first step that has both.
        if (distance == 0f) distance = Span(startPos, endPos);
        distanceToEnd = Vector3.Distance(trackObj!.Position, endPos!.Position);
        progress = Of(distance, distanceToEnd);
    }

    /// <summary>Where <paramref name="distanceToEnd"/> lies between <paramref name="distance"/> (0) and the end (1), clamped.</summary>
    public static float Of(float distance, float distanceToEnd) =>
        distance > 0f ? Math.Clamp((distance - distanceToEnd) / distance, 0f, 1f) : 0f;

    internal static float Span(Transform? start, Transform? end) =>
        Alive(start) && Alive(end) ? Vector3.Distance(start!.Position, end!.Position) : 0f;

    internal static bool Alive(Transform? t) => t != null && t.IsAlive;
}
