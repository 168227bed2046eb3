using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Fracture;

/// <summary>
/// A model prepared to shatter. When it wakes (set-up time, not the moment it breaks) the intact model's mesh is
/// cut into <see cref="pieceCount"/> convex pieces (<see cref="FractureGenerator"/>, from <see cref="seed"/>), each
/// a child of one inactive root, <see cref="generatedPieces"/>, with its own mesh, rigid body and convex collider.
/// <see cref="Fracture"/> hides the intact model and lets the pieces loose where the model stood. The pieces never
/// meet the colliders of this object and of the model (they start inside them) nor <see cref="ignoreColliders"/>.
///
/// The intact model is <see cref="intactModel"/>, or this object's own mesh when unset. Its local scale is baked
/// into the pieces; they draw with its materials. Pieces of the same mesh, scale, count, seed and inside colour
/// are cut once and shared until the engine resets.
/// </summary>
public sealed class FracturedGeometry : Behaviour
{
    /// <summary>The object drawing the whole model; this object when unset.</summary>
    public SceneObject? intactModel;
    // Cutting is quadratic in the pieces, and each becomes a body: a few hundred is already far past any crate.
    [SceneData.ValueRange(1, 256)]
    public int pieceCount = 8;
    public int seed = 1;
    /// <summary>Colour of the cut faces.</summary>
    public Color insideColor = new(0.95f, 0.85f, 0.66f);
    /// <summary>Mass of each piece.</summary>
    public float pieceMass = 1f;
    /// <summary>Speed each piece is given away from the model's middle when it breaks, so the pieces part.</summary>
    public float scatterSpeed = 2.5f;
    /// <summary>Spin each piece is given when it breaks (radians per second, about an axis drawn from the seed).</summary>
    public float spinSpeed = 5f;
    /// <summary>
    /// Colliders the pieces never meet, besides those on this object and on the intact model (which they
    /// would start inside): an obstacle's own collider on a parent, say.
    /// </summary>
    public List<Collider> ignoreColliders = new();
    /// <summary>Root of the pieces, made when the model wakes (or kept from a clone of a prepared model).</summary>
    public SceneObject? generatedPieces;

    bool fractured;

    [JsonIgnore] public bool IsFractured => fractured;

    SceneObject Intact => intactModel != null && intactModel.IsAlive ? intactModel : Owner;

    protected internal override void Awake()
    {
        if (Prepare() == null) Log.Warning($"'{Name}' has no mesh to break (FracturedGeometry on '{Intact.Name}'): it will not shatter.");
    }

    /// <summary>Cuts the pieces if they are not there yet; returns their root, or null when there is no mesh to cut.</summary>
    public SceneObject? Prepare()
    {
        if (generatedPieces != null && generatedPieces.IsAlive) return generatedPieces;
        var intact = Intact;
        var mesh = intact.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null) return null;
        var scale = intact == Owner ? Vector3.One : intact.Transform.LocalScale;
        var pieces = FractureCache.Get(mesh, scale, pieceCount, seed, insideColor);
        var materials = intact.GetComponent<MeshRenderer>()?.sharedMaterials ?? Array.Empty<Material?>();

        var parent = intact == Owner ? Transform : intact.Transform.Parent;
        var root = new SceneObject(Name + " pieces", parent) { Layer = Owner.Layer, Tag = Owner.Tag };
        root.SetActive(false);
        if (intact != Owner) root.Transform.SetLocalPositionAndRotation(intact.Transform.LocalPosition, intact.Transform.LocalRotation);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var so = new SceneObject($"Piece {i}", root.Transform) { Layer = Owner.Layer };
            so.Transform.LocalPosition = p.Center;
            so.AddComponent<MeshFilter>().sharedMesh = p.Mesh;
            so.AddComponent<MeshRenderer>().sharedMaterials = (Material?[])materials.Clone();
            var body = so.AddComponent<Rigidbody>();
            body.mass = pieceMass;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            so.AddComponent<ConvexCollider>().points.AddRange(p.Corners);
        }
        generatedPieces = root;
        IgnoreOwnColliders(root, intact);
        // Woken once here, so the bodies and hull shapes are built at set-up and kept: breaking in play only wakes them.
        root.SetActive(true);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Hides the intact model and sets the pieces free at its place (their root leaves any parent, so nothing
    /// that moves the model drags them), parting them at <see cref="scatterSpeed"/> and spinning them at
    /// <see cref="spinSpeed"/>; a caller's kick adds to that. Acts once; returns the pieces' root, or null when
    /// there are none.
    /// </summary>
    public SceneObject? Fracture()
    {
        var root = Prepare();
        if (fractured || root == null) return root;
        fractured = true;
        var intact = Intact;
        if (intact == Owner) { if (intact.GetComponent<MeshRenderer>() is { } r) r.Enabled = false; }
        else intact.SetActive(false);
        IgnoreOwnColliders(root, intact);
        root.Transform.SetParent(null, keepWorldPose: true);
        root.SetActive(true);
        var state = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;
        var middle = root.Transform.Position;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var piece = root.Transform.GetChild(i);
            if (piece.GetComponent<Rigidbody>() is not { } body) continue;
            var away = piece.Position - middle;
            if (away.LengthSquared() > 1e-8f) body.velocity += Vector3.Normalize(away) * scatterSpeed;
            var axis = new Vector3(Next(ref state) - 0.5f, Next(ref state) - 0.5f, Next(ref state) - 0.5f);
            if (axis.LengthSquared() > 1e-6f) body.angularVelocity = Vector3.Normalize(axis) * spinSpeed;
        }
        return root;
    }

    // Done when the pieces are made and again when they break (a collider may have joined the list since);
    // the second time every pair is known already, so nothing is allocated.
    static readonly List<Collider> own = new(), inModel = new(), pieceColliders = new();

    void IgnoreOwnColliders(SceneObject root, SceneObject intact)
    {
        own.Clear();
        Owner.GetComponents(own);
        if (intact != Owner)
        {
            inModel.Clear();
            intact.GetComponentsInChildren(inModel, includeInactive: true);
            own.AddRange(inModel);
        }
        foreach (var c in ignoreColliders) if (c != null && c.IsAlive && !own.Contains(c)) own.Add(c);
        pieceColliders.Clear();
        root.GetComponentsInChildren(pieceColliders, includeInactive: true);
        foreach (var piece in pieceColliders)
            foreach (var c in own)
                Physics.Physics.IgnoreCollision(piece, c);
        own.Clear();
        inModel.Clear();
        pieceColliders.Clear();
    }

    static float Next(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) / 16777216f;
    }
}
