/*
 * Checks how components that hold shared meshes and materials pass through scene files and
 * cloning. One test loads a mesh by its registry name and writes the object out again; the other
 * clones an object built in code. Both compare by identity, since an equal copy of a mesh or
 * material would count as a failure.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>Meshes and materials in scene files and clones: shared assets, never copied behind the owner's back.</summary>
public class RenderingDataTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    [Fact]
    public void GeneratedMeshesAreNamedFromTheirRegistryAndWrittenBack()
    {
        var path = content.Write("Scenes/M.scene.json", """
            { "format": 1, "objects": [ { "id": "box", "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": "Cube" } }, { "type": "MeshRenderer" } ] } ] }
            """);
        var box = SceneFiles.Load(path)[0];
        Assert.Same(MeshRegistry.Get("Cube"), box.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Contains("\"sharedMesh\": \"Cube\"", SceneWriter.Write(new[] { box }));
        // The quotes are part of the searched text, so "sharedMesh" and "MeshFilter" do not match.
        // Only a separate entry called Mesh would.
        Assert.DoesNotContain("\"Mesh\"", SceneWriter.Write(new[] { box }));
    }

    [Fact]
    public void ClonesShareMeshesAndMaterialsAndLeaveTheOriginalsSlotsAlone()
    {
        var material = new Material("lit") { Name = "Red" };
        var so = new SceneObject("Box");
        so.AddComponent<MeshFilter>().sharedMesh = MeshRegistry.Get("Cube");
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { material };

        var copy = SceneCloner.Instantiate(so);
        Assert.Same(MeshRegistry.Get("Cube"), copy.GetComponent<MeshFilter>()!.sharedMesh);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(material, copyRenderer.sharedMaterials[0]);
        // The two renderers need separate arrays that hold the same material. With one array
        // between them, putting another material into a slot of the clone would change the source
        // object too.
        Assert.NotSame(renderer.sharedMaterials, copyRenderer.sharedMaterials);
        Assert.Same(material, renderer.sharedMaterials[0]); // no per-renderer instance was made by the clone
        Assert.Same(MeshRegistry.Get("Cube"), so.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
