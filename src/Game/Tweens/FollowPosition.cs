using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Keeps its object following <see cref="target"/> on the chosen axes with one of the tween engine's follow
/// motions. Each enable restarts the follows (the previous set is cancelled first); disabling leaves them running,
/// only <see cref="Cancel"/> or a new <see cref="Follow"/> stops them. All three axes make one follow of the whole
/// position. Without a target it starts nothing.
/// </summary>
public sealed class FollowPosition : Behaviour
{
    public enum Type
    {
        Damp = 0,
        Linear = 1,
        Spring = 2,
        BounceOut = 3,
    }

    [Flags]
    public enum Property
    {
        None = 0,
        PositionX = 2,
        PositionY = 4,
        PositionZ = 8,
    }

    const Property All = Property.PositionX | Property.PositionY | Property.PositionZ;

    public Transform? target;
    public Property properties = Property.None;
    public Type followType = Type.Damp;
    public bool local;
    public float moveSpeed = 2f;
    public float smoothTime = 0.2f;
    public float maxSpeed = -1f;
    public float friction = 2f;
    public float accelRate = 0.5f;
    public float hitDamping = 0.9f;
    public List<TweenID> tweens = new(3);

    public bool isDampType => followType == Type.Damp;
    public bool isLinearType => followType == Type.Linear;
    public bool isSpringType => followType == Type.Spring;
    public bool isBounceOutType => followType == Type.BounceOut;
    public bool hasAllProperties => (properties & All) == All;

    protected override void OnEnable() => Follow();

    public void Follow()
    {
        if (!EngineLoop.IsPlaying) return;
        Cancel();
        if (hasAllProperties)
        {
            AddFollowTween(local ? FollowProp.LocalPosition : FollowProp.Position);
            return;
        }
        if ((properties & Property.PositionX) != 0) AddFollowTween(local ? FollowProp.LocalX : FollowProp.X);
        if ((properties & Property.PositionY) != 0) AddFollowTween(local ? FollowProp.LocalY : FollowProp.Y);
        if ((properties & Property.PositionZ) != 0) AddFollowTween(local ? FollowProp.LocalZ : FollowProp.Z);
    }

    public void Cancel()
    {
        for (var i = 0; i < tweens.Count; i++) tweens[i].Cancel();
        tweens.Clear();
    }

    public void AddFollowTween(FollowProp prop)
    {
        var d = GetFollowTween(prop);
        if (d == null) return;
        TweenID id = default;
        d.setTweenId(ref id);
        tweens.Add(id);
    }

    public TweenDescr? GetFollowTween(FollowProp prop)
    {
        if (target == null || !target.IsAlive) return null;
        var t = Transform;
        return followType switch
        {
            Type.Linear => t.FollowLinear(target, prop, moveSpeed),
            Type.Spring => t.FollowSpring(target, prop, smoothTime, maxSpeed, friction, accelRate),
            Type.BounceOut => t.FollowBounceOut(target, prop, smoothTime, maxSpeed, friction, accelRate, hitDamping),
            _ => t.FollowDamp(target, prop, smoothTime, maxSpeed),
        };
    }
}
