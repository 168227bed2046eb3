using System.Numerics;
using Engine.Core;

namespace Game.Components;

/// <summary>
/// Remembers where its object was: <see cref="pos"/> is recorded before the first frame and again each frame the
/// object has moved more than <see cref="treashold"/> from it, so <see cref="direction"/> (now − <see cref="pos"/>)
/// grows over slow frames instead of vanishing, and <see cref="nonZeroDirection"/> keeps the last way it went.
/// </summary>
public sealed class LastPos : Behaviour
{
    const float Still = 1e-15f;

    public float treashold = 0.01f;
    public Vector3 pos;
    public Vector3 direction;
    public Vector3 nonZeroDirection;

    public bool isMoving => direction.LengthSquared() > Still;
    public float delta => direction.Length();

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        UpdateDirection();
        UpdateNormalDir();
        UpdateLastPos();
    }

    /// <summary>Records the current position when it is more than the threshold from the last one.</summary>
    public void UpdateLastPos()
    {
        if (direction.Length() > treashold) pos = Transform.Position;
    }

    public void UpdateDirection() => direction = Transform.Position - pos;

    public void UpdateNormalDir()
    {
        if (direction.LengthSquared() > Still) nonZeroDirection = direction;
    }

    /// <summary>The direction and the non-zero direction now, recording nothing.</summary>
    public void UpdateCurrentData()
    {
        UpdateDirection();
        UpdateNormalDir();
    }

    /// <summary>Records the current position; the direction becomes zero.</summary>
    public void Reset()
    {
        pos = Transform.Position;
        UpdateDirection();
    }
}
