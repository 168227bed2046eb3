/*
 * Keeps ShaderPrograms.All in step with the shader sources embedded in the engine's assembly, with
 * the static fields that declare programs and with the material shaders' names. It reads the
 * resources and uses reflection, so a new shader or field left off the list fails here without a
 * GPU.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>The one list of programs is what the warm-up draws: a shader the back end can build must be on it.</summary>
public class ShaderProgramsTests
{
    [Fact]
    public void EveryShaderSourceIsAStageOfAListedProgramOrAnInclude()
    {
        var resources = typeof(GpuShader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Shaders.", StringComparison.Ordinal))
            .Select(n => n["Shaders.".Length..])
            .ToList();
        // Without this, a changed resource prefix would leave nothing to check and the loop below
        // would pass.
        Assert.NotEmpty(resources);
        // The sources are all scanned, includes among them, so a file included only by another
        // include is found as well.
        var included = resources
            .SelectMany(r => Regex.Matches(GpuShader.ReadResource(r), "#include \"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        var stages = ShaderPrograms.All.SelectMany(p => new[] { p.Vertex, p.Fragment }).ToHashSet(StringComparer.Ordinal);
        foreach (var r in resources)
            Assert.True(stages.Contains(r) || included.Contains(r), $"{r} is built by no program on the list, so the warm-up would miss it");
        // The other direction: a listed stage must have a source to be built from.
        foreach (var s in stages) Assert.Contains(s, resources);
    }

    [Fact]
    public void EveryProgramFieldIsOnTheListOnceUnderItsOwnName()
    {
        var fields = typeof(ShaderPrograms).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(ProgramSource))
            .Select(f => (ProgramSource)f.GetValue(null)!)
            .ToList();
        // Equal counts with each field present leave no room for an extra or repeated entry, given
        // that the names differ.
        Assert.Equal(fields.Count, ShaderPrograms.All.Count);
        foreach (var f in fields) Assert.Contains(f, ShaderPrograms.All);
        Assert.Equal(ShaderPrograms.All.Count, ShaderPrograms.All.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void EveryMaterialShaderHasItsFormsOnTheList()
    {
        Assert.Equal(ShaderLibrary.Names.OrderBy(n => n), ShaderPrograms.MaterialShaders.OrderBy(n => n));
        foreach (var name in ShaderPrograms.MaterialShaders)
        {
            var forms = ShaderPrograms.ForMaterialShader(name);
            Assert.True(forms != null, $"{name} has no program");
            var (plain, instanced, flat, flatInstanced) = forms.Value;
            foreach (var form in new[] { plain, instanced, flat, flatInstanced })
            {
                // A shader may lack some forms; only those it has must be listed.
                if (form == null) continue;
                Assert.Contains(form, ShaderPrograms.All);
                // Every form shades as the plain one does; only the vertex stage or a define differs.
                Assert.Equal(plain.Fragment, form.Fragment);
            }
            Assert.Equal(ProgramUse.Mesh, plain.Use);
            if (instanced != null) Assert.Equal(ProgramUse.Instanced, instanced.Use);
            if (flatInstanced != null) Assert.Equal(ProgramUse.Instanced, flatInstanced.Use);
        }
        // An unknown name gives null and does not throw.
        Assert.Null(ShaderPrograms.ForMaterialShader("NoSuchShader"));
    }
}
