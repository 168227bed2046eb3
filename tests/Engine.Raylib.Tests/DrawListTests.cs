/*
 * Checks how DrawList orders, culls and groups renderers into instanced batches, with no window or
 * GPU. Each test places objects before one fixed camera, has DrawList plan a frame from the
 * class-wide Live lists, and reads the plan back through its indexer, counters and Instances. A
 * batch stays in the list as a run of neighbouring entries, so draws.Count counts the renderers
 * kept, while Submitted counts the draws sent. The plan only changes when it is built again, so a
 * test must rebuild after each change before it asserts.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Raylib.Tests;

/// <summary>Which draws the renderer batches, decided in our own C# before anything reaches GL.</summary>
public sealed class DrawListTests : IDisposable
{
    readonly DrawList draws;
    readonly Camera camera;
    /// <summary>
    /// Add's default mesh is this one instance, so renderers made without a mesh of their own can
    /// share a batch.
    /// </summary>
    readonly Mesh cube = Primitives.Cube();
    readonly Material shared = Lit(Color.White, "Shared");

    public DrawListTests()
    {
        // The Live lists are class-wide: without a reset first, renderers left by another test
        // would enter this one's plan.
        EngineLoop.Reset();
        // Lit can draw instanced; "custom" stands for a registered shader without an instanced form.
        draws = new DrawList(m => new DrawList.ShaderInfo(m.Shader, m.Shader == ShaderLibrary.Lit ? 0 : 1, m.Shader == ShaderLibrary.Lit));
        // From z = -10 the camera looks at the origin, toward +z. A larger z is therefore farther
        // away, and an object at z = -40 lies behind it.
        var eye = SceneObject.Create("Main Camera", new Vector3(0, 5, -10));
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LookAt(Vector3.Zero);
        camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => EngineLoop.Reset();

    static Material Lit(Color color, string name) => new(ShaderLibrary.Lit) { Name = name, Color = color };

    MeshRenderer Add(float x, Material material, Mesh? mesh = null)
    {
        var so = SceneObject.Create("r" + x, new Vector3(x, 0, 0));
        so.AddComponent<MeshFilter>().sharedMesh = mesh ?? cube;
        // Each renderer gets an array of its own: the copy test writes into b's element, and an
        // array shared with a would change a's material too.
        so.AddComponent<MeshRenderer>().sharedMaterials = new[] { material };
        return so.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Plans from what is live at this moment; Submitted and the counters then describe this plan
    /// until the next call.
    /// </summary>
    void Build() => draws.Build(MeshRenderer.Live, camera.ViewMatrix, camera.ViewProjectionMatrix(9f / 16f), camera.farClipPlane);

    /// <summary>Each submitted draw as (instances it carries, 1 for a draw alone), in submit order.</summary>
    List<int> Submitted()
    {
        var runs = new List<int>();
        for (var k = 0; k < draws.Count; k++)
        {
            // A draw alone has an InstanceCount of 0, which is raised to 1 so that the list reads
            // as renderers per submitted draw.
            var n = draws[k].InstanceCount;
            runs.Add(Math.Max(n, 1));
            // Steps over the rest of the run: a batch of 2 at k = 0 moves k to 1, and the loop's
            // own increment lands on 2, the next draw.
            if (n > 1) k += n - 1;
        }
        return runs;
    }

    [Fact]
    public void SharedMeshAndMaterialDrawAsOneBatchAndACopyDrawsAloneUntilDropped()
    {
        var a = Add(-1, shared);
        var b = Add(1, shared);
        Build();
        Assert.Equal(new[] { 2 }, Submitted());
        Assert.Equal((1, 2), (draws.Batches, draws.BatchedInstances));
        // The instances carry each renderer's world matrix, nearest first like every opaque draw.
        var worlds = new[] { draws.Instances[0].World.Translation, draws.Instances[1].World.Translation };
        // The two stand equally far from the camera, at x = -1 and x = 1, so neither is sure to
        // come first; only their presence is checked.
        Assert.Contains(a.Transform.Position, worlds);
        Assert.Contains(b.Transform.Position, worlds);

        // A flicker takes b's own copy: b leaves the batch, a is a run of one.
        var copy = b.Material!;
        copy.Color = Color.Red;
        Build();
        Assert.Equal(new[] { 1, 1 }, Submitted());
        Assert.Equal(0, draws.Batches);

        // The flicker ends and gives the shared material back: one batch again.
        b.sharedMaterials[0] = shared;
        // The line above stores into the array element and not through the sharedMaterials setter,
        // so the batch can only come back if Build reads the materials afresh.
        Build();
        Assert.Equal(new[] { 2 }, Submitted());
    }

    [Fact]
    public void SpritesDrawInTheTransparentQueueFarToNearAmongTheTransparentMeshes()
    {
        Add(0, shared);
        var glass = Lit(new Color(1, 1, 1, 0.5f), "Glass");
        glass.RenderQueue = Material.TransparentQueue;
        var middle = Add(0, glass);
        middle.Transform.Position = new Vector3(0, 0, 5);
        SpriteRenderer Sprite(float z, float alpha = 1f)
        {
            var s = new SceneObject("sprite" + z).AddComponent<SpriteRenderer>();
            s.Transform.Position = new Vector3(0, 0, z);
            s.color = new Color(1, 0.5f, 0.2f, alpha);
            return s;
        }
        var near = Sprite(1f);
        var far = Sprite(12f);
        Sprite(3f, alpha: 0f);   // nothing to see: not drawn
        // This overload also takes the live sprites and the camera's right and up axes.
        draws.Build(MeshRenderer.Live, SpriteRenderer.Live, camera.ViewMatrix, camera.ViewProjectionMatrix(9f / 16f), camera.farClipPlane,
            camera.Transform.Right, camera.Transform.Up);
        // One opaque cube, the glass cube and two sprites; the sprite with alpha 0 is left out.
        // The opaque cube takes index 0, so the transparent draws start at 1 and run by falling z:
        // 12, 5, 1.
        Assert.Equal(4, draws.Count);
        Assert.Equal(1, draws.FirstTransparent);
        Assert.Same(far.Material, draws[1].Material);
        Assert.Same(glass, draws[2].Material);
        Assert.Same(near.Material, draws[3].Material);
        // The sprite's colour is its draw's tint; its material stays as it was made.
        Assert.Equal(near.color.ToVector4(), draws[3].Tint);
        Assert.Equal(Color.White, near.Material.Color);
    }

    [Fact]
    public void TransparentDrawsAreNeverBatchedAndComeAfterTheOpaqueOnes()
    {
        var glass = Lit(new Color(1, 1, 1, 0.5f), "Glass");
        glass.RenderQueue = Material.TransparentQueue;
        // Same mesh and same material four times: these would make one batch if they were opaque.
        for (var i = 0; i < 4; i++) Add(i - 2, glass);
        Add(3, shared);
        Add(4, shared);
        Build();
        // The glass was added first, yet the opaque pair leads as one batch, followed by four
        // draws alone. FirstTransparent is 2 and not 1 because it indexes list entries, not
        // submitted draws.
        Assert.Equal(new[] { 2, 1, 1, 1, 1 }, Submitted());
        Assert.Equal(2, draws.FirstTransparent);
        for (var k = draws.FirstTransparent; k < draws.Count; k++) Assert.Equal(0, draws[k].InstanceCount);
    }

    [Fact]
    public void TintsBatchTogetherWhileOtherMeshesShadersAndTheSettingSplitThem()
    {
        var red = Add(-2, shared);
        red.tint = Color.Red;
        Add(-1, shared).tint = Color.Blue;
        Add(0, shared);
        Add(1, shared, Primitives.Sphere());                        // another mesh: its own draw
        Add(2, new Material("custom") { Name = "Custom" });          // no instanced form
        Add(3, new Material("custom") { Name = "Custom 2" });
        Build();
        // The red, blue and untinted cubes share one batch, as the tint travels with each
        // instance. The sphere and the two custom materials draw alone, which makes 1 + 3 = 4
        // submitted draws.
        Assert.Equal(3, draws.BatchedInstances);
        Assert.Equal(1, draws.Batches);
        Assert.Equal(4, Submitted().Count);
        var tints = new List<Vector4>();
        foreach (var inst in draws.Instances) tints.Add(inst.Tint);
        Assert.Contains(Color.Red.ToVector4(), tints);
        Assert.Contains(Color.Blue.ToVector4(), tints);

        draws.Batching = false;
        Build();
        // With batching off the same six renderers are six draws, and no instance data is written.
        Assert.Equal(6, Submitted().Count);
        Assert.Equal(0, draws.Batches);
        Assert.Equal(0, draws.Instances.Length);
    }

    [Fact]
    public void CulledRenderersAreNotDrawnAtAll()
    {
        Add(-1, shared);
        var behind = Add(0, shared);
        behind.Transform.Position = new Vector3(0, 0, -40);      // behind the camera
        Build();
        Assert.Equal(1, draws.Count);
        // One renderer is left in view, and a run of one does not count as a batch.
        Assert.Equal(0, draws.Batches);
    }

    [Fact]
    public void OutlinesSeeTheRenderersTheCullingKeptAndOutlinedOnesBatchApart()
    {
        var outlines = new OutlinePass();
        var seen = new[] { Add(-1, shared), Add(0, shared) };
        var behind = Add(1, shared);
        behind.Transform.Position = new Vector3(0, 0, -40);
        Add(2, shared);                                             // not on the outline layer
        Add(3, shared);
        // The layer is set after Add, which is early enough because it is read when the plan is
        // built.
        foreach (var r in seen) r.Owner.Layer = OutlineHull.Layer;
        behind.Owner.Layer = OutlineHull.Layer;
        draws.Build(MeshRenderer.Live, camera.ViewMatrix, camera.ViewProjectionMatrix(9f / 16f), camera.farClipPlane, outlines);
        // Three renderers are on the outline layer, but the one behind the camera is culled before
        // the outline pass is told of it.
        Assert.Equal(2, outlines.Count);
        // Outlined models draw after the hulls, plain ones before: the same mesh and material make two batches.
        Assert.Equal(new[] { 2, 2 }, Submitted());
        // Steps from the head of one run to the next, by at least 1 because a draw alone has a
        // count of 0. No run may mix outlined and plain draws, since the hulls are drawn between
        // the two.
        for (var k = 0; k < draws.Count; k += Math.Max(1, draws[k].InstanceCount))
        {
            var outlined = draws[k].Outlined;
            for (var j = k; j < k + draws[k].InstanceCount; j++) Assert.Equal(outlined, draws[j].Outlined);
        }
    }
}
