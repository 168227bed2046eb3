using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Shapes;

namespace Game.Effects;

/// <summary>Keeps a line shape stretched between two transforms' world positions, every frame (a tie, a tow bar).</summary>
public sealed class ShapeLine : Behaviour
{
    public Line? line;
    [RequiredReference] public Transform? pointA;
    [RequiredReference] public Transform? pointB;

    bool warned;

    protected override void Awake() => line ??= GetComponent<Line>();

    protected override void LateUpdate()
    {
        if (line == null || !line.IsAlive || pointA == null || !pointA.IsAlive || pointB == null || !pointB.IsAlive)
        {
            if (!warned) Log.Warning($"ShapeLine on '{Name}': {(line == null || !line.IsAlive ? "line" : "pointA or pointB")} is not set; no line is drawn.");
            warned = true;
            return;
        }
        // The line's points are in its own space: the same as world points for a line at the origin, and still
        // right for a line that rides on a moving object.
        var t = line.Transform;
        line.start = t.InverseTransformPoint(pointA.Position);
        line.end = t.InverseTransformPoint(pointB.Position);
    }
}
