using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// Places its object on the path at a percent, shifted by <see cref="motionOffset"/> (x sideways along the
/// path's right, y along its up). The base of the follower and the projector; on its own it places the object
/// at <see cref="percent"/> each frame while <see cref="autoPlace"/> is on, or when asked with <see cref="Place()"/>.
/// </summary>
public class PathTracer : PathUser
{
    /// <summary>x: sideways (path right), y: up (path up), world units.</summary>
    public Vector2 motionOffset;

    /// <summary>Also turn the object to look along the path.</summary>
    public bool applyRotation = true;

    /// <summary>Where the object sits, a percent of the path. A scene places it before the end: at 1 it has nowhere to go.</summary>
    [SceneData.ValueRange(0, 1, MaxExclusive = true)]
    public double percent;

    /// <summary>Place the object at <see cref="percent"/> every frame.</summary>
    public bool autoPlace;

    protected readonly PathSample sample = new();

    /// <summary>The last evaluation made to place the object.</summary>
    public PathSample Sample => sample;

    public void SetMotionOffset(Vector2 offset) => motionOffset = offset;

    public void SetMotionOffset(float sideways, float up) => motionOffset = new Vector2(sideways, up);

    /// <summary>The world offset that <see cref="motionOffset"/> gives at the last sample.</summary>
    public Vector3 OffsetVector(PathSample s) => s.Right * motionOffset.X + s.Up * motionOffset.Y;

    /// <summary>Places the object at <see cref="percent"/> now.</summary>
    public void Place()
    {
        if (!HasPath) return;
        PlaceAt(percent);
    }

    /// <summary>Evaluates at <paramref name="at"/> and puts the object there with the motion offset.</summary>
    protected void PlaceAt(double at)
    {
        path!.Evaluate(at, sample);
        var tf = Transform;
        var pos = sample.Position + OffsetVector(sample);
        if (applyRotation) tf.SetPositionAndRotation(pos, sample.Rotation);
        else tf.Position = pos;
    }

    protected internal override void Start()
    {
        if (autoPlace) Place();
    }

    protected internal override void LateUpdate()
    {
        if (autoPlace) Place();
    }
}
