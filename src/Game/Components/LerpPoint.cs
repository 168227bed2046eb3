using System.Numerics;
using Engine.Core;
using Engine.SceneData;
using Engine.Timing;
using Engine.Tweening;

namespace Game.Components;

/// <summary>
/// Springs its object toward a point between two others: <see cref="lerpValue"/> of the way from
/// <see cref="startPos"/> to <see cref="endPos"/>, at a height <see cref="lerpValue2"/> of the way from the higher
/// of the two down to the lower (a rope's sag, a bridge's mid-point). Without both ends it stays.
/// </summary>
public sealed class LerpPoint : Behaviour
{
    [RequiredReference] public Transform? startPos;
    [RequiredReference] public Transform? endPos;
    public float lerpValue = 0.5f;
    public float lerpValue2 = 0.6f;
    public bool updating = true;
    public Vector3 midPos;
    public Vector3 velocitySpring;

    bool HasEnds => startPos != null && startPos.IsAlive && endPos != null && endPos.IsAlive;

    public float maxY => HasEnds ? MathF.Max(startPos!.Position.Y, endPos!.Position.Y) : Transform.Position.Y;
    public float minY => HasEnds ? MathF.Min(startPos!.Position.Y, endPos!.Position.Y) : Transform.Position.Y;

    protected override void Update()
    {
        if (!updating || !HasEnds) return;
        var a = startPos!.Position;
        var b = endPos!.Position;
        midPos = a + (b - a) * Math.Clamp(lerpValue, 0f, 1f);
        midPos.Y = maxY + (minY - maxY) * Math.Clamp(lerpValue2, 0f, 1f);
        var t = Transform;
        var v = new Vector4(velocitySpring, 0f);
        var p = Smoothing.Spring(new Vector4(t.Position, 0f), new Vector4(midPos, 0f), ref v, 1f, -1f, Time.DeltaTime, 2f, 0.5f);
        velocitySpring = new Vector3(v.X, v.Y, v.Z);
        t.Position = new Vector3(p.X, p.Y, p.Z);
    }
}
