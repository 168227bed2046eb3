using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Deformation;

/// <summary>
/// One step of a <see cref="DeformableMesh"/>'s stack: moves points given in its own object's local space, so its
/// axis, centre and size are its transform (Y is the axis of the kinds that have one; top and bottom are heights
/// along it). A kind lists its float settings in <see cref="Properties"/> and hands them out by reference in
/// <see cref="Setting"/>; the mesh reads them through that list to notice a change (so a still stack costs no
/// vertex work) and to refuse non-finite values. A kind that moves with time says so in <see cref="Animated"/>.
/// A disabled deformer is left out of the stack.
/// </summary>
public abstract class Deformer : Behaviour
{
    /// <summary>The settings this kind has, in the order <see cref="Setting"/> answers them.</summary>
    public abstract ReadOnlySpan<DeformerProperty> Properties { get; }

    /// <summary>True when the kind moves with <see cref="Time"/> as well as with its settings.</summary>
    public virtual bool Animated => false;

    /// <summary>True for kinds that blend their result by a strength <c>factor</c> (0 leaves the mesh as it was).</summary>
    public virtual bool HasFactor => false;

    /// <summary>Seconds of game time the stack is evaluated at (set by the mesh before <see cref="Deform"/>).</summary>
    protected float Time { get; private set; }

    /// <summary>The field behind a setting of this kind; throws for a setting the kind does not have.</summary>
    protected abstract ref float Setting(DeformerProperty property);

    public bool Has(DeformerProperty property) => Properties.IndexOf(property) >= 0;

    public float Get(DeformerProperty property) => Setting(Require(property));

    public void Set(DeformerProperty property, float value) => Setting(Require(property)) = value;

    DeformerProperty Require(DeformerProperty property) =>
        Has(property) ? property : throw new ArgumentException($"{GetType().Name} on '{Owner.Name}' has no {property} setting.", nameof(property));

    /// <summary>The first setting that is not a finite number, or null.</summary>
    public DeformerProperty? FirstNonFinite()
    {
        var props = Properties;
        for (var i = 0; i < props.Length; i++)
            if (!float.IsFinite(Setting(props[i]))) return props[i];
        return null;
    }

    internal void AddSettings(ref HashCode hash)
    {
        var props = Properties;
        for (var i = 0; i < props.Length; i++) hash.Add(Setting(props[i]));
    }

    /// <summary>Takes the settings in once per update (precomputed sines, inverse lengths).</summary>
    protected virtual void Prepare() { }

    /// <summary>The point moved, in this deformer's local space.</summary>
    protected abstract Vector3 Deform(Vector3 p);

    /// <summary>Takes the frame's time and settings in, on the main thread, before any mesh applies it.</summary>
    internal void PrepareAt(float time)
    {
        Time = time;
        Prepare();
    }

    /// <summary>
    /// Moves <paramref name="points"/> (in the mesh's space) through this deformer. Reads only what
    /// <see cref="PrepareAt"/> and the settings hold, so meshes sharing a deformer may apply it on several threads.
    /// </summary>
    internal virtual void Apply(Span<Vector3> points, in Matrix4x4 meshToLocal, in Matrix4x4 localToMesh)
    {
        // A deformer on the mesh's own object works in the mesh's space: no transforms to pay per point.
        if (meshToLocal.IsIdentity)
        {
            for (var i = 0; i < points.Length; i++) points[i] = Deform(points[i]);
            return;
        }
        for (var i = 0; i < points.Length; i++)
            points[i] = Vector3.Transform(Deform(Vector3.Transform(points[i], meshToLocal)), localToMesh);
    }

    /// <summary>Shared maths of the kinds: 0 below <paramref name="bottom"/>, 1 above <paramref name="top"/>, linear between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static float Span01(float y, float bottom, float top)
    {
        var len = top - bottom;
        if (MathF.Abs(len) < 1e-6f) return y >= top ? 1f : 0f;
        return Math.Clamp((y - bottom) / len, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static Vector3 RotateY(Vector3 p, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(p.X * c + p.Z * s, p.Y, -p.X * s + p.Z * c);
    }

    protected const float Deg2Rad = MathF.PI / 180f;
}
