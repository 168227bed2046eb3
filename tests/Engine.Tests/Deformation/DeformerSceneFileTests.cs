/*
 * Loads deformer stacks and post-process volumes from scene JSON, and checks that mistakes in such
 * files are reported precisely. Each test writes a file through the shared TempContent and passes
 * its path to SceneFiles.Validate; the good scene then goes on to Load, and its components are
 * read from the static Live lists. Those lists must hold one entry each, so the tests lean on the
 * base class resetting the engine around every test.
 */
using Engine.Deformation;
using Engine.PostProcessing;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Tests.SceneData;

namespace Engine.Tests.Deformation;

public class DeformerSceneFileTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AStackAndALookLoadFromAFile()
    {
        // The flag's list points at axis, which comes later in the file, so references must also
        // resolve forwards. The deformer on axis also shows that a stack may use components of
        // other objects.
        var path = content.Write("Scenes/Props.scene.json", """
            { "format": 1, "objects": [
              { "id": "flag", "components": [
                  { "type": "MeshFilter" }, { "type": "MeshRenderer" },
                  { "type": "DeformableMesh", "fields": { "mesh": "Cube", "deformers": ["#flag:SineDeformer", "#axis:BendDeformer"] } },
                  { "type": "SineDeformer", "fields": { "amplitude": 0.2, "frequency": 2, "speed": 1 } } ] },
              { "id": "axis", "parent": "flag", "position": [0, 0.5, 0], "components": [ { "type": "BendDeformer", "fields": { "angle": 30 } } ] },
              { "id": "glow", "components": [
                  { "type": "SphereCollider", "fields": { "radius": 3, "isTrigger": true } },
                  { "type": "PostProcessVolume", "fields": { "isGlobal": false, "blendDistance": 2, "weight": 0.8,
                      "bloom": { "active": true, "intensity": 0.6 }, "vignette": { "active": true, "color": "#FF2020", "intensity": 0.4 } } } ] } ] }
            """);
        Assert.Empty(SceneFiles.Validate(path));
        SceneFiles.Load(path);
        var deformable = Assert.Single(DeformableMesh.Live);
        Assert.IsType<SineDeformer>(deformable.deformers[0]);
        Assert.Equal(30f, Assert.IsType<BendDeformer>(deformable.deformers[1]).angle);
        var v = Assert.Single(PostProcessStack.Live);
        Assert.Equal((0.8f, 0.6f, 0.4f), (v.weight, v.bloom!.intensity, v.vignette!.intensity));
        // The working copy is checked after one frame, since loading alone isn't expected to have
        // built it.
        Frames(1);
        Assert.NotNull(deformable.Working);
    }

    /// <summary>
    /// Each row holds one faulty component, its type, and a piece of the "field: message" text. A
    /// nested setting is named by its path, as in bloom.glare.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "type": "DeformableMesh", "fields": { } }""", "DeformableMesh", "mesh: must be set" },
        { """{ "type": "DeformableMesh", "fields": { "mesh": "Cube", "deformers": ["#nothing:BendDeformer"] } }""", "DeformableMesh", "deformers" },
        { """{ "type": "PostProcessVolume", "fields": { "blendDistance": -1 } }""", "PostProcessVolume", "blendDistance: -1 is outside" },
        { """{ "type": "PostProcessVolume", "fields": { "weight": 1.5 } }""", "PostProcessVolume", "weight: 1.5 is outside" },
        { """{ "type": "PostProcessVolume", "fields": { "bloom": { "glare": 2 } } }""", "PostProcessVolume", "bloom.glare" },
        { """{ "type": "TwistDeformer", "fields": { "endAngel": 90 } }""", "TwistDeformer", "endAngel" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ValidationNamesFileObjectAndField(string component, string type, string expected)
    {
        // With two dollar signs, single braces stay JSON and only the doubled ones insert the row.
        var path = content.Write("Scenes/Bad.scene.json", $$"""
            { "format": 1, "objects": [ { "id": "prop", "components": [ { "type": "MeshFilter" }, {{component}} ] } ] }
            """);
        var problems = SceneFiles.Validate(path);
        // The row must be the sole fault in the scene, or this fails.
        var p = Assert.Single(problems);
        Assert.Equal(("prop", type), (p.ObjectId, p.Component));
        Assert.Contains(expected, $"{p.Field}: {p.Message}");
        Assert.Contains("Bad.scene.json", p.ToString());
    }
}
