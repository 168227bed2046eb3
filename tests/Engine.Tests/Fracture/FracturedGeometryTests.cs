/*
 * Checks the life of a FracturedGeometry component: it prepares hidden pieces when it wakes, swaps
 * them for the intact model on Fracture, and shares cuts through FractureCache. Most tests build
 * their object with Crate and then look at generatedPieces or at the root that Fracture returns.
 * Physics is stepped with Frames only where falling matters. The shared CubeMesh and fixed seed
 * let tests ask the cache for the same cut the component uses.
 */
using System.Numerics;
using Engine.Core;
using Engine.Fracture;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Tests.Fracture;

public class FracturedGeometryTests : EngineTest
{
    static readonly Material Wood = new("Lit");

    /// <summary>A crate as a level places it: a root with the component and a child drawing the whole model.</summary>
    static FracturedGeometry Crate(string name, Vector3 at, int pieces = 6, Vector3? scale = null)
    {
        var root = SceneObject.Create(name, at);
        // The root stays inactive while it is assembled, because the component prepares its pieces
        // on waking. Added to an active root, it would wake before intactModel, pieceCount and
        // seed were set.
        root.SetActive(false);
        var model = new SceneObject("model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        model.Transform.LocalScale = scale ?? Vector3.One;
        model.AddComponent<MeshFilter>().sharedMesh = CubeMesh;
        model.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Wood };
        var fg = root.AddComponent<FracturedGeometry>();
        fg.intactModel = model;
        fg.pieceCount = pieces;
        fg.seed = 3;
        root.SetActive(true);
        return fg;
    }

    /// <summary>
    /// One shared instance, so that crates made by different calls refer to the same mesh and can
    /// share a cut.
    /// </summary>
    static readonly Mesh CubeMesh = Primitives.Cube();

    [Fact]
    public void PiecesArePreparedWhenItWakesAsChildrenOfOneInactiveRoot()
    {
        var fg = Crate("crate", new Vector3(0, 0, 10));
        var root = fg.generatedPieces!;
        Assert.NotNull(root);
        Assert.False(root.ActiveInHierarchy);
        // At least two pieces are required, since a single one would mean that nothing was cut.
        Assert.InRange(root.Transform.ChildCount, 2, 6);
        foreach (var piece in root.Transform.Children)
        {
            Assert.NotNull(piece.GetComponent<Rigidbody>());
            Assert.NotNull(piece.GetComponent<ConvexCollider>());
            Assert.Same(Wood, piece.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
        }
        Assert.False(fg.IsFractured);
        Assert.Equal(0, PhysicsBodies());
    }

    /// <summary>
    /// Counts the colliders within 5 units of where the crate stands, at most 16 because of the
    /// buffer. Prepared pieces are inactive and must not be found.
    /// </summary>
    static int PhysicsBodies() => Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 10), 5, new Collider[16]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the crate's own collider, made solid when hit, does not push the pieces out
    public void FractureSwapsTheModelForPiecesThatFallFromWhereItStood(bool solidCollider)
    {
        var fg = Crate("crate", new Vector3(0, 0, 10));
        if (solidCollider)
        {
            var box = fg.Owner.AddComponent<BoxCollider>();
            box.size = Vector3.One;
            box.center = new Vector3(0, 0.5f, 0);
        }
        // Without scatter or spin, gravity alone moves the pieces, so the fall below can be
        // predicted.
        fg.scatterSpeed = 0;
        fg.spinSpeed = 0;
        var model = fg.intactModel!;
        var root = fg.Fracture()!;
        Assert.False(model.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        Assert.Null(root.Transform.Parent);                 // free of what moves the obstacle
        // The pieces' root stands where the model was, not where the crate's root is: (0, 0, 10)
        // plus the model's offset (0, 0.5, 0).
        Assert.Equal(new Vector3(0, 0.5f, 10), root.Transform.Position);

        // The pieces together still fill the crate: their centres of volume average to its centre.
        var sum = Vector3.Zero;
        var volume = 0f;
        // These arguments match the crate's own mesh, scale, count, seed and colour, so the list
        // describes the pieces in the scene. Weighting each centre by volume gives the centre of
        // the whole, which is the origin for this cube.
        var pieces = FractureCache.Get(CubeMesh, Vector3.One, 6, 3, fg.insideColor);
        foreach (var p in pieces) { sum += p.Center * p.Volume; volume += p.Volume; }
        Assert.True((sum / volume).Length() < 1e-3f);

        var before = root.Transform.Children.Select(t => t.Position).ToArray();
        Frames(30, 0.02f);
        // Nothing under them: each piece falls about g t² / 2 = 1.8 in 0.6 s.
        for (var i = 0; i < before.Length; i++) Assert.InRange(before[i].Y - root.Transform.GetChild(i).Position.Y, 1.5f, 2.0f);
        // A second call must return the same root and not break the model again.
        Assert.Same(root, fg.Fracture());   // once
        Assert.Equal(root.Transform.ChildCount, pieces.Count);
    }

    [Fact]
    public void BreakingPartsThePiecesAndAKickAddsToIt()
    {
        var fg = Crate("crate", Vector3.Zero);
        fg.scatterSpeed = 2;
        var root = fg.Fracture()!;
        var middle = root.Transform.Position;
        foreach (var piece in root.Transform.Children)
        {
            var body = piece.GetComponent<Rigidbody>()!;
            // The kick comes after Fracture has set the scatter velocity and must add to it, not
            // replace it.
            body.AddForce(new Vector3(0, 10, 17), ForceMode.Impulse);
            var away = Vector3.Normalize(piece.Position - middle);
            // Subtracting the impulse as if it were a velocity works only for a body of mass 1.
            // What remains must point away from the middle at scatterSpeed, here 2.
            Assert.Equal(2f, Vector3.Dot(body.velocity - new Vector3(0, 10, 17), away), 3);
            Assert.Equal(fg.spinSpeed, body.angularVelocity.Length(), 3);
        }
    }

    [Fact]
    public void CratesOfOneMeshShareTheirCutAndAScaledOneIsCutAtItsSize()
    {
        var a = Crate("a", Vector3.Zero);
        var b = Crate("b", new Vector3(5, 0, 0));
        var c = Crate("c", new Vector3(10, 0, 0), scale: new Vector3(2, 1, 1));
        Mesh MeshOf(FracturedGeometry f) => f.generatedPieces!.Transform.GetChild(0).GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(MeshOf(a), MeshOf(b));
        Assert.NotSame(MeshOf(a), MeshOf(c));
        var wide = FractureCache.Get(CubeMesh, new Vector3(2, 1, 1), 6, 3, c.insideColor);
        // Stretching the unit cube to (2, 1, 1) doubles its volume, so these pieces must add up to
        // 2.
        Assert.True(Math.Abs(wide.Sum(p => p.Volume) - 2f) < 2e-3f);
        // Crates a and b share one entry and c has the other; the direct Get above finds c's entry
        // and adds none. The count needs a cache that was empty when the test began.
        Assert.Equal(2, FractureCache.Count);
    }

    [Fact]
    public void WithoutAMeshThereAreNoPiecesAndFractureDoesNothing()
    {
        using var log = new Engine.Logging.LogCapture();
        // The object is active, so adding the component wakes it at once; the log capture must
        // already be open to catch the warning.
        var fg = new SceneObject("bare").AddComponent<FracturedGeometry>();
        Assert.Contains(log.Warnings, w => w.Contains("'bare' has no mesh"));
        Assert.Null(fg.generatedPieces);
        Assert.Null(fg.Fracture());
    }

    [Fact]
    public void AnObjectDrawingItsOwnModelHidesItsRendererAndKeepsItsObject()
    {
        var so = SceneObject.Create("rock", Vector3.Zero);
        so.SetActive(false);
        so.AddComponent<MeshFilter>().sharedMesh = CubeMesh;
        var r = so.AddComponent<MeshRenderer>();
        var fg = so.AddComponent<FracturedGeometry>();
        so.SetActive(true);
        var root = fg.Fracture()!;
        // intactModel is not set, so the component uses the mesh on its own object. Only the
        // renderer is switched off, because deactivating the object would take the component with
        // it.
        Assert.False(r.Enabled);
        Assert.True(so.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void AClonedPreparedModelHasOneSetOfPiecesOfItsOwn()
    {
        var fg = Crate("crate", Vector3.Zero);
        // The original already has its pieces as a child, so cloning copies them too. The copy
        // must not end up with that set plus one it prepares itself.
        var copy = SceneCloner.Instantiate(fg);
        Assert.NotSame(fg.generatedPieces, copy.generatedPieces);
        Assert.Same(copy.Transform, copy.generatedPieces!.Transform.Parent);
        Assert.Single(copy.Transform.Children, t => t.Name.EndsWith("pieces", StringComparison.Ordinal));
        Assert.True(copy.Fracture()!.ActiveInHierarchy);
        // Breaking the copy must leave the original whole, which fails if both refer to one set.
        Assert.False(fg.generatedPieces!.ActiveInHierarchy);
    }
}
