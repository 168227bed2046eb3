/*
 * Checks material JSON files from disk to renderer: the values they set, the messages for bad
 * ones, their use in scenes and the round trip through MaterialFile.Write. Each test writes its
 * files into a temporary content folder, then reads them by relative path through Assets.Load, or
 * has SceneFiles and SceneManager resolve them from a scene. The folder belongs to the test
 * instance and goes away in Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Tests.SceneData;

namespace Engine.Tests.Rendering;

public class MaterialFileTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no two cases
    /// share a folder.
    /// </summary>
    readonly TempContent content = new();

    /// <summary>
    /// Runs after each test; the content folder is released first, then the engine state kept by
    /// the base class.
    /// </summary>
    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Written out as a real file because a material that names a missing texture fails to load, as
    /// a row of the bad-file theory shows.
    /// </summary>
    static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    [Fact]
    public void MaterialFileSetsEveryKindOfValue()
    {
        var png = Path.Combine(content.Root, "Textures", "dot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.WriteAllBytes(png, Png1x1);
        content.Write("Materials/Body.material.json", """
            { "shader": "Lit",
              "colors": { "_BaseColor": "#FF000080", "_EmissionColor": [0, 0.5, 0] },
              "floats": { "_RimPower": 4 },
              "vectors": { "_Wind": [1, 2, 3] },
              "textures": { "_BaseMap": { "path": "Textures/dot.png", "scale": [2, 3], "offset": [0.5, 0] } },
              "keywords": ["DR_RIM_ON"], "renderQueue": 2100 }
            """);
        var m = Assets.Load<Material>("Materials/Body.material.json");
        // The name is the file name without the whole ".material.json" ending, not just the last
        // extension.
        Assert.Equal("Body", m.Name);
        Assert.Equal(ShaderLibrary.Lit, m.Shader);
        // The last two hex digits are alpha: 80 in hex is 128, giving 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), m.Color);
        Assert.Equal(new Color(0, 0.5f, 0), m.GetColor(ShaderLibrary.EmissionColor));
        Assert.Equal(4f, m.GetFloat(ShaderLibrary.RimPower));
        // Three numbers are enough for a vector; the missing fourth becomes 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_Wind"));
        // The file gives a path relative to the content root, and the loaded texture carries the
        // full one.
        Assert.Equal(png, m.MainTexture!.Path);
        Assert.Equal(new Vector2(2, 3), m.MainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0), m.MainTextureOffset);
        Assert.True(m.IsKeywordEnabled(ShaderLibrary.RimKeyword));
        Assert.Equal(2100, m.RenderQueue);
        Assert.Same(m, Assets.Load<Material>("Materials/Body.material.json"));   // one shared asset
    }

    /// <summary>
    /// Each row pairs a faulty file with the piece of message that lets a user find the fault: the
    /// missing key, the unknown shader, the misspelt key, the path to the bad colour, or the absent
    /// texture. All of them surface as an IOException that also names the material file.
    /// </summary>
    [Theory]
    [InlineData("""{ "colors": {} }""", "\"shader\"")]
    [InlineData("""{ "shader": "Glass" }""", "no shader is named 'Glass'")]
    [InlineData("""{ "shader": "Lit", "colour": {} }""", "unknown key 'colour'")]
    [InlineData("""{ "shader": "Lit", "colors": { "_BaseColor": "red" } }""", "colors._BaseColor")]
    [InlineData("""{ "shader": "Lit", "textures": { "_BaseMap": "Textures/none.png" } }""", "none.png")]
    public void BadMaterialFilesSayWhatIsWrong(string text, string expected)
    {
        content.Write("Materials/Bad.material.json", text);
        var ex = Assert.Throws<IOException>(() => Assets.Load<Material>("Materials/Bad.material.json"));
        Assert.Contains("Bad.material.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// Covers both kinds of reference in one scene: meshes by primitive name, materials by file
    /// path. B has two slots, the second null, so an empty slot must survive loading.
    /// </summary>
    [Fact]
    public void ScenesNameMaterialsByPathAndPrimitivesByName()
    {
        content.Write("Materials/Red.material.json", """{ "shader": "Lit", "colors": { "_BaseColor": "#FF0000" } }""");
        var path = content.Write("Scenes/Look.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "name": "A", "components": [
                { "type": "MeshFilter", "fields": { "sharedMesh": "Cube" } },
                { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Red.material.json"] } } ] },
              { "id": "b", "name": "B", "components": [
                { "type": "MeshFilter", "fields": { "sharedMesh": "Torus" } },
                { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Red.material.json", null] } } ] },
              { "id": "s", "components": [ { "type": "SceneRenderSettings", "fields": { "fog": true, "fogColor": "#112233" } } ] }
            ] }
            """);
        // Validation comes first, so a mistake in the scene text shows up as a listed problem
        // before anything is loaded.
        Assert.Empty(SceneFiles.Validate(path));
        SceneManager.Source = new SceneFileSource();
        SceneManager.LoadNow(new BuildEntry("Look", path));
        var a = SceneObject.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = SceneObject.Find("B")!.GetComponent<MeshRenderer>()!;
        // The name "Cube" became a real mesh: 6 faces of 2 triangles with 3 corners each make 36
        // indices.
        Assert.Equal(36, a.Mesh!.IndexCount);
        // Two renderers naming the same path get one material instance, so a change to it shows on
        // both.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Null(b.sharedMaterials[1]);
        Assert.True(RenderSettings.Active.fog);
        Assert.Equal(Color.FromHex("#112233"), RenderSettings.Active.fogColor);
        // A and B have a renderer each; the settings object adds none.
        Assert.Equal(2, MeshRenderer.Live.Count);
    }

    [Fact]
    public void AMissingMaterialFileIsAValidationProblem()
    {
        var path = content.Write("Scenes/Broken.scene.json", """
            { "format": 1, "objects": [ { "id": "a", "components": [
                { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Gone.material.json"] } } ] } ] }
            """);
        // Validate returns the missing file as a problem in its list and does not throw, unlike
        // loading the material directly.
        var problems = SceneFiles.Validate(path);
        Assert.Contains(problems, p => p.ToString().Contains("Gone.material.json", StringComparison.Ordinal));
    }

    [Fact]
    public void WrittenMaterialReadsBackTheSame()
    {
        var m = new Material(ShaderLibrary.Highlight);
        m.SetFloat("EDGE_1", 0.25f);
        m.SetColor("MAIN_COLOR", new Color(1, 0.5f, 0, 1));
        m.EnableKeyword("X");
        content.Write("Materials/Round.material.json", MaterialFile.Write(m));
        var back = Assets.Load<Material>("Materials/Round.material.json");
        Assert.Equal(m.Shader, back.Shader);
        // 0.25 has an exact binary form, so it can be compared without a tolerance after passing
        // through text.
        Assert.Equal(0.25f, back.GetFloat("EDGE_1"));
        // Compared as hex because a channel of 0.5 is 127.5 out of 255 and falls between two byte
        // values, so the colour read back may differ slightly from the one written.
        Assert.Equal(m.GetColor("MAIN_COLOR").ToHex(), back.GetColor("MAIN_COLOR").ToHex());
        Assert.Equal(new[] { "X" }, back.ShaderKeywords);
    }
}
