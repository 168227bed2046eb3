using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so things stand on the ground instead of floating. The disc
/// lies at <see cref="groundHeight"/> below the object's position; as the object rises it widens and fades,
/// gone at <see cref="fadeHeight"/> above the ground. Its size follows the object's scale (a figure popping in
/// brings its shadow with it). The back end draws every live blob in one batch.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    static readonly List<BlobShadow> liveShadows = new();

    /// <summary>Disc radius on the ground at unit scale, in world units.</summary>
    public float radius = 0.3f;
    /// <summary>Darkness at the centre when the object stands on the ground (0..1).</summary>
    public float opacity = 0.4f;
    /// <summary>World height of the ground the disc lies on.</summary>
    public float groundHeight;
    /// <summary>Height above the ground where the disc has faded out.</summary>
    public float fadeHeight = 3f;

    /// <summary>Lifts the disc off the ground so it never fights the ground's depth.</summary>
    public const float Lift = 0.02f;

    /// <summary>Blob shadows enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<BlobShadow> Live => liveShadows;

    internal static void ResetLive() => liveShadows.Clear();

    internal override void EngineEnable() => liveShadows.Add(this);
    internal override void EngineDisable() => liveShadows.Remove(this);

    /// <summary>
    /// Where the disc lies now, how wide and how dark; false when nothing shows (faded out, below the ground,
    /// scaled to nothing).
    /// </summary>
    public bool Footprint(out Vector3 centre, out float discRadius, out float alpha)
    {
        var t = Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var height = p.Y - groundHeight;
        var rise = fadeHeight > 0f ? Math.Clamp(height / fadeHeight, 0f, 1f) : (height > 0f ? 1f : 0f);
        centre = new Vector3(p.X, groundHeight + Lift, p.Z);
        discRadius = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * (1f + 0.5f * rise);
        alpha = Math.Clamp(opacity, 0f, 1f) * (1f - rise);
        return height >= -Lift && alpha > 0.004f && discRadius > 1e-4f;
    }
}
