/*
 * Keeps each object's local pose and its parent and child links, and works out world poses from
 * them on demand. Changes to the local pose or parent end in MarkDirty, which flags the transform
 * and its whole subtree; the next world read goes through Refresh, which rebuilds the matrix and
 * rotation from the nearest clean ancestor down. World-space setters convert the value into the
 * parent's space and store it as a local one, so the local fields stay the single source of truth.
 * SetParent also keeps the scene's root list and the object's active state in step with the links.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Axes follow the game's convention: +X right, +Y up, +Z forward (left-handed, as the levels are authored).
/// World matrices are cached and marked dirty down the hierarchy on change.
/// Matrices use System.Numerics' row-vector convention: world = local * parentWorld.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Two rules hold: a dirty transform also has inverseDirty set, and its descendants are dirty
    /// too, because Refresh cleans a parent before its child. Code that changes a local field or
    /// the parent link must call MarkDirty to keep them.
    /// </summary>
    bool dirty = true;
    // The inverse is made on first use after a change: children placed in world space ask for it every frame.
    Matrix4x4 worldToLocal;
    bool inverseDirty = true;
    int version;

    internal Transform() { }

    /// <summary>Grows whenever this transform's world pose may have changed (its own or an ancestor's change).</summary>
    public int Version => version;

    /// <summary>Grows whenever any transform is changed: one read tells a cache of poses whether anything moved.</summary>
    public static int Moves => moves;
    static int moves;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        // Reads come back in [0, 360) and may be a different triple for the same rotation: setting
        // (-30, 0, 0) reads about (330, 0, 0), and (120, 0, 0) reads about (60, 180, 180).
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Undoes the world product in Refresh, parent.Rotation * localRotation: under a parent
            // yawed 90 degrees, a world yaw of 120 is stored as a local yaw of 30.
            if (parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>
    /// The setter turns a near-zero vector into the identity rotation, whereas LookAt leaves the
    /// rotation alone in that case.
    /// </summary>
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes the fields directly so the subtree is walked once; two property sets would walk it
    /// twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. With world position (5, 0, 0), scale 2 and no rotation, local (1, 0, 0) becomes
    /// (7, 0, 0), (1, 0, 0) and (2, 0, 0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled: at yaw 90, (0, 0, 1) moves the
    /// object one world unit along +X.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // In a quaternion product the right-hand factor applies first, so q on the left turns
        // about the world axes and q on the right about the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// A transform counts as a child of itself, which is how SetParent also rejects parenting
    /// something to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : Owner.SceneIndex();

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { Owner.SetSceneIndex(index); return; }
        // The index refers to the list after removal: in A, B, C, moving A to 2 gives B, C, A. The
        // clamp uses the shortened count, so int.MaxValue lands at the end.
        RemoveChild(parent.children, this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Looks at direct children only, by exact name; the first in sibling order wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Owner.Name == name) return c;
        return null;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position, rotation and (approximately) scale stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{newParent.Owner.Name}'.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Must be read before the links change, since all three depend on the old parent.
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        var wasActive = Owner.ActiveInHierarchy;
        var oldScene = Owner.Scene;
        if (parent != null) RemoveChild(parent.children, this);
        else oldScene?.RemoveRoot(Owner);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.Owner.Scene != oldScene) Owner.MoveToScene(parent.Owner.Scene);
        }
        else oldScene?.AddRoot(Owner);

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes 0.5 locally. The fields are set
            // directly, leaving one MarkDirty for the whole move.
            localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        MarkDirty();
        // Comes last, so activation or deactivation starts with the new links and pose in place.
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    // By reference and from the end: a pool takes back and hands out its newest clones first, and a
    // children list holds each transform once.
    static void RemoveChild(List<Transform> list, Transform t)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], t)) { list.RemoveAt(i); return; }
    }

    /// <summary>
    /// A parent scale of practically zero has no usable quotient, so the world scale is kept as the
    /// local one.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachForDestroy()
    {
        if (parent != null) { RemoveChild(parent.children, this); parent = null; }
    }

    void MarkDirty()
    {
        moves++;
        version++;
        // The flags below are already set here; the walk is still needed so that each descendant's
        // version grows with this change too.
        if (dirty) { foreach (var c in children) c.MarkDirtyFromParent(); return; }
        dirty = true;
        inverseDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        version++;
        dirty = true;
        inverseDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = LocalMatrix;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the recursion climbs until it
            // meets a clean ancestor or the root.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
