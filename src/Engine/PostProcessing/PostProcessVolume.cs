using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneData;

namespace Engine.PostProcessing;

/// <summary>
/// A place where the view takes a look: colour grading, vignette and bloom, each used only when its
/// <c>active</c> flag is set. A global volume counts wherever the camera is; a local one counts where the camera
/// is inside the collider on its object (box, sphere or capsule) and fades out over <see cref="blendDistance"/>
/// outside it. Only the collider's shape is read, so it may be disabled to keep it out of the physics. Volumes blend from the lowest <see cref="priority"/> up, each moving the look toward its own by
/// <see cref="weight"/> × how far the camera is in (see <see cref="PostProcessStack"/>). A local volume without a
/// collider counts nowhere (one warning); the settings refuse blend distances below 0 and weights outside [0, 1],
/// and at run time a weight is held to [0, 1] (an overshooting tween) and a negative blend distance is a hard edge.
/// A volume holding a value that is not a finite number counts nowhere (one warning): never a black screen.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public bool isGlobal = true;
    /// <summary>Distance outside the collider over which a local volume fades to nothing (0: a hard edge).</summary>
    [ValueRange(0, 100000)]
    public float blendDistance;
    public float priority;
    [ValueRange(0, 1)]
    public float weight = 1f;
    public ColorGrading? colorGrading = new();
    public Vignette? vignette = new();
    public Bloom? bloom = new();

    bool warned;

    internal override void EngineEnable() => PostProcessStack.Add(this);
    internal override void EngineDisable() => PostProcessStack.Remove(this);

    /// <summary>How much this volume counts for a camera at <paramref name="point"/>: 0 to 1, weight included.</summary>
    public float InfluenceAt(Vector3 point)
    {
        if (!Finite())
        {
            if (!warned) { warned = true; Log.Warning($"PostProcessVolume on '{Owner.Name}' holds a value that is not a finite number; it counts nowhere."); }
            return 0f;
        }
        var w = weight;
        if (!(w > 0f)) return 0f;
        if (w > 1f) w = 1f;
        if (isGlobal) return w;
        if (!TryDistance(point, out var d)) return 0f;
        if (d <= 0f) return w;
        var blend = blendDistance;
        if (!(blend > 0f) || d >= blend) return 0f;
        return w * (1f - d / blend);
    }

    bool Finite()
    {
        var sum = blendDistance * 0f;
        if (colorGrading is { active: true } g)
            sum += (g.exposure + g.contrast + g.saturation + g.temperature + g.tint + g.lift.X + g.lift.Y + g.lift.Z
                + g.gamma.X + g.gamma.Y + g.gamma.Z + g.gain.X + g.gain.Y + g.gain.Z) * 0f;
        if (vignette is { active: true } v) sum += (v.intensity + v.smoothness + v.color.R + v.color.G + v.color.B + v.color.A) * 0f;
        if (bloom is { active: true } b) sum += (b.threshold + b.intensity + b.scatter) * 0f;
        return sum == 0f;
    }

    // World distance from the point to the collider's surface, 0 inside.
    bool TryDistance(Vector3 point, out float distance)
    {
        distance = 0f;
        var c = GetComponent<Collider>();
        if (c == null)
        {
            if (!warned) { warned = true; Log.Warning($"PostProcessVolume on '{Owner.Name}' is local but has no collider; it counts nowhere."); }
            return false;
        }
        var t = Transform;
        var local = t.InverseTransformPoint(point) - c.center;
        Vector3 nearest;
        switch (c)
        {
            case BoxCollider box:
                nearest = Vector3.Clamp(local, -box.size * 0.5f, box.size * 0.5f);
                break;
            case SphereCollider sphere:
                {
                    // Measured in world units: a scaled sphere keeps the largest axis, as the physics does.
                    var s = t.LossyScale;
                    var r = sphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                    var centre = t.TransformPoint(c.center);
                    distance = MathF.Max(Vector3.Distance(point, centre) - r, 0f);
                    return true;
                }
            case CapsuleCollider capsule:
                {
                    var axis = capsule.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                    var half = MathF.Max(capsule.height * 0.5f - capsule.radius, 0f);
                    var along = Math.Clamp(Vector3.Dot(local, axis), -half, half);
                    var onAxis = axis * along;
                    var off = local - onAxis;
                    var len = off.Length();
                    nearest = len <= capsule.radius ? local : onAxis + off * (capsule.radius / len);
                    break;
                }
            default:
                nearest = local;
                break;
        }
        distance = Vector3.Distance(point, t.TransformPoint(nearest + c.center));
        return true;
    }
}
