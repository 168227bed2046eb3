using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Splines;

namespace Game.Train;

/// <summary>
/// Holds its object over one drawn cabin, counted from the tail (<see cref="fromTail"/> 0: the last), on the train's
/// trail and facing along it, grown and thinned with that stretch of the body: the train is drawn as one bent mesh,
/// so an overlay for one cabin (the shine over a new one) rides where that cabin is drawn. Placed when enabled and
/// after the trail is laid each frame; the object's scale from the scene is the overlay's size over a cabin at rest.
/// </summary>
public sealed class TailCabinSpot : Behaviour
{
    [RequiredReference] public TrainSplineMesh? trainSplineMesh;
    public int fromTail;

    readonly PathSample sample = new();
    Vector3 restScale = Vector3.One;
    bool hasRest, warned;

    protected override void Awake() => KeepRest();

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    void KeepRest()
    {
        if (hasRest) return;
        restScale = Transform.LocalScale;
        hasRest = true;
    }

    /// <summary>Puts the object over its cabin now; nothing when the train or its trail is missing.</summary>
    public void Place()
    {
        KeepRest();
        var body = trainSplineMesh;
        if (body == null || !body.IsAlive || body.splineMesh is not { IsAlive: true } mesh || body.splineCPU is not { IsAlive: true } trail)
        {
            if (!warned) Log.Warning($"TailCabinSpot on '{Name}': no train body (trainSplineMesh with its path and mesh); the object stays where it is.");
            warned = true;
            return;
        }
        var count = body.cabinCount;
        if (count < 1 || fromTail >= count || trail.Length <= 0f) return;
        // The drawn cabins share the clipped range evenly; the spot is the middle of its share.
        var clip = mesh.ClipEnd;
        var at = clip * (1.0 - (fromTail + 0.5) / count);
        trail.Evaluate(at, sample);
        // The models are laid head first against the trail's direction (it runs from the head back).
        Transform.SetPositionAndRotation(sample.Position, MathUtil.LookRotation(-sample.Forward, sample.Up));
        var across = mesh.ThicknessAt(at, sample.Size) / MathF.Max(mesh.thickness, 1e-6f);
        var along = body.cabinLength > 0f ? trail.MeasureLength(0, clip) / count / body.cabinLength : 1f;
        Transform.LocalScale = new Vector3(restScale.X * across, restScale.Y * across, restScale.Z * along);
    }
}
