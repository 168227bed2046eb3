/*
 * Tests the values a material stores and what is built on them: shader defaults, the copies a
 * renderer makes for itself, keyword and version bookkeeping, copying, and blending between two
 * materials. Blending comes in two forms, Material.Lerp and the reusable MaterialLerp, and the
 * second is held to the results of the first. Several tests change one material and then read
 * another that was linked to it, to see that nothing leaks across.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Tests.Rendering;

public class MaterialTests : EngineTest
{
    /// <summary>
    /// Null entries make empty slots. Passing one material to two calls gives two renderers that
    /// share it, which the instance test relies on.
    /// </summary>
    static MeshRenderer RendererWith(params Material?[] materials)
    {
        var so = new SceneObject("r");
        so.AddComponent<MeshFilter>().sharedMesh = MeshRegistry.Get("Cube");
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    [Fact]
    public void NewMaterialHasItsShadersDefaults()
    {
        var m = new Material(ShaderLibrary.Lit);
        Assert.Equal(Color.White, m.GetColor(ShaderLibrary.BaseColor));
        Assert.Equal(Color.Black, m.GetColor(ShaderLibrary.EmissionColor));
        Assert.True(m.HasProperty(ShaderLibrary.BaseMap));
        Assert.Equal(Vector2.One, m.MainTextureScale);
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.False(m.IsKeywordEnabled(ShaderLibrary.RimKeyword));
        Assert.Equal(Material.GeometryQueue, m.RenderQueue);
        // The queue comes from the shader: Lit starts in the geometry queue, Highlight in the
        // transparent one.
        Assert.Equal(Material.TransparentQueue, new Material(ShaderLibrary.Highlight).RenderQueue);
        Assert.Equal(1f, new Material(ShaderLibrary.Highlight).GetFloat("EDGE_2"));
    }

    [Fact]
    public void PerRendererInstanceLeavesTheSharedMaterialAlone()
    {
        var shared = new Material(ShaderLibrary.Lit) { Name = "Body" };
        shared.Color = Color.Red;
        var a = RendererWith(shared);
        // The second renderer never asks for its own copy, so it shows whether edits made through
        // the first one reach the shared material.
        var b = RendererWith(shared);

        var own = a.Material!;
        own.Color = Color.Blue;
        // Changes a keyword as well as a colour, because a copy that still shared its keyword set
        // would pass the colour check alone.
        own.EnableKeyword(ShaderLibrary.RimKeyword);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);            // made once, on first access
        Assert.Same(own, a.SharedMaterial);       // the renderer now draws its own copy
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.IsKeywordEnabled(ShaderLibrary.RimKeyword));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Body (Instance)", own.Name);
    }

    [Fact]
    public void MaterialsInstancesEverySlotOnceAndKeepsEmptySlots()
    {
        var m0 = new Material(ShaderLibrary.Lit);
        var m1 = new Material(ShaderLibrary.Unlit);
        // The same material fills two slots, so a copy made per material instead of per slot would
        // show up as equal entries at 2 and 3.
        var r = RendererWith(m0, null, m1, m1);
        var mats = r.Materials;
        Assert.Equal(4, mats.Length);
        Assert.Null(mats[1]);
        Assert.NotSame(m0, mats[0]);
        Assert.NotSame(m1, mats[2]);
        Assert.NotSame(mats[2], mats[3]);          // each slot gets its own copy
        Assert.Same(mats[0], r.Materials[0]);      // a second call makes no new copies
        Assert.Equal(ShaderLibrary.Unlit, mats[3]!.Shader);
    }

    [Fact]
    public void KeywordsToggleAndEachChangeBumpsTheVersion()
    {
        var m = new Material(ShaderLibrary.Lit);
        var v0 = m.Version;
        m.EnableKeyword("DR_RIM_ON");
        // Enabling a keyword that is already on changes nothing: the list keeps one entry and the
        // version has risen by 1, not 2.
        m.EnableKeyword("DR_RIM_ON");
        Assert.True(m.IsKeywordEnabled("DR_RIM_ON"));
        Assert.Single(m.ShaderKeywords);
        Assert.Equal(v0 + 1, m.Version);
        m.SetKeyword("DR_RIM_ON", false);
        Assert.False(m.IsKeywordEnabled("DR_RIM_ON"));
        Assert.Equal(v0 + 2, m.Version);
        // Already off, so the version stays at v0 + 2. Code that compares versions would otherwise
        // see a change where there is none.
        m.DisableKeyword("DR_RIM_ON");
        Assert.Equal(v0 + 2, m.Version);
        m.SetColor(ShaderLibrary.BaseColor, Color.White);   // unchanged value: no change
        Assert.Equal(v0 + 2, m.Version);
    }

    [Fact]
    public void CopyPropertiesTakesValuesTexturesAndKeywordsButNotTheShader()
    {
        var theme = new Material(ShaderLibrary.Lit);
        var tex = Texture.FromPixels("t", 1, 1, new[] { new Color32(1, 2, 3) });
        theme.Color = Color.Green;
        theme.SetFloat("_Custom", 3f);
        theme.MainTexture = tex;
        theme.MainTextureOffset = new Vector2(0.5f, 0);
        theme.EnableKeyword("DR_RIM_ON");
        var target = new Material(ShaderLibrary.Unlit);
        // This keyword has to be gone afterwards: the copy replaces the target's keywords and does
        // not merge the two sets.
        target.EnableKeyword("OTHER");

        target.CopyPropertiesFromMaterial(theme);
        // Changing the source after the copy shows that the target holds its own value and does
        // not read through to the theme.
        theme.Color = Color.Black;

        Assert.Equal(ShaderLibrary.Unlit, target.Shader);
        Assert.Equal(Color.Green, target.Color);
        Assert.Equal(3f, target.GetFloat("_Custom"));
        Assert.Same(tex, target.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), target.MainTextureOffset);
        Assert.Equal(new[] { "DR_RIM_ON" }, target.ShaderKeywords);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void LerpInterpolatesColoursFloatsAndVectors(float t, float expected)
    {
        var a = new Material(ShaderLibrary.Lit);
        var b = new Material(ShaderLibrary.Lit);
        a.Color = new Color(0, 0, 0, 1);
        b.Color = new Color(1, 1, 1, 1);
        a.SetFloat("_RimPower", 0f);
        b.SetFloat("_RimPower", 4f);
        a.SetVector("_V", Vector4.Zero);
        b.SetVector("_V", new Vector4(2));
        var m = new Material(ShaderLibrary.Lit);
        // t is held to 0..1, so 2 gives the end values and -1 the start values. At t = 0.25 the
        // colour is 0.25, the float 0.25 * 4 = 1 and the vector 0.25 * 2 = 0.5.
        m.Lerp(a, b, t);
        Assert.Equal(expected, m.Color.R, 5);
        Assert.Equal(4f * expected, m.GetFloat("_RimPower"), 5);
        Assert.Equal(2f * expected, m.GetVector("_V").X, 5);
    }

    [Fact]
    public void LerpIntoOneOfItsEndsWorksAndAllocatesNothingOnceWarm()
    {
        var own = new Material(ShaderLibrary.Lit);
        var flash = new Material(ShaderLibrary.Lit);
        own.Color = Color.Black;
        flash.Color = Color.White;
        // Keeps the black start values, since the next call overwrites own.
        var org = new Material(own);
        // The target is also the start, so its old value has to be read before it is written:
        // halfway from 0 to 1 is 0.5.
        own.Lerp(own, flash, 0.5f);
        Assert.Equal(0.5f, own.Color.R, 5);

        // Runs once before the measurement, so that first-use allocations are not counted.
        own.Lerp(org, flash, 0.1f);
        Assert.Equal(0, Allocations.Least(() => { for (var i = 0; i < 100; i++) own.Lerp(org, flash, i / 100f); }));
        // Going back to t = 0 restores black exactly, with nothing left over from the hundred
        // blends before.
        own.Lerp(org, flash, 0f);
        Assert.Equal(Color.Black, own.Color);
    }

    /// <summary>
    /// Sorts by key because two materials may list the same properties in a different order.
    /// Textures, keywords and the shader are not compared.
    /// </summary>
    static void AssertSameValues(Material expected, Material actual)
    {
        Assert.Equal(expected.Colors.OrderBy(kv => kv.Key), actual.Colors.OrderBy(kv => kv.Key));
        Assert.Equal(expected.Floats.OrderBy(kv => kv.Key), actual.Floats.OrderBy(kv => kv.Key));
        Assert.Equal(expected.Vectors.OrderBy(kv => kv.Key), actual.Vectors.OrderBy(kv => kv.Key));
    }

    [Fact]
    public void PlannedLerpMatchesLerpAsTheEndsChangeAndAllocatesNothingOnceWarm()
    {
        var a = new Material(ShaderLibrary.Lit) { Color = new Color(0.2f, 0.4f, 0.9f) };
        var b = new Material(ShaderLibrary.Lit) { Color = Color.White };
        // Properties that exist on one end alone are the hard case for a plan made in advance, so
        // both ends get some: _OnlyA and _V here, _OnlyB, _W and _Glow on the other.
        a.SetFloat("_OnlyA", 3f);
        b.SetFloat("_OnlyB", 5f);
        a.SetVector("_V", new Vector4(1, 2, 3, 4));
        b.SetVector("_W", new Vector4(-1));
        b.SetColor("_Glow", new Color(1f, 0.4f, 0.3f));
        var planned = new Material(ShaderLibrary.Lit);
        var reference = new Material(ShaderLibrary.Lit);
        var lerp = new MaterialLerp(planned);
        // Runs both forms on the same input and compares the stored values. The two targets live
        // through the whole test, so values left from earlier calls have to agree too. The version
        // must rise, or users of the material would miss the new values.
        void Both(Material s, Material e, float t)
        {
            var version = planned.Version;
            lerp.Apply(s, e, t);
            reference.Lerp(s, e, t);
            AssertSameValues(reference, planned);
            Assert.True(planned.Version > version);
        }

        foreach (var t in new[] { 0f, 0.3f, 1f, -1f, 2f }) Both(a, b, t);
        // A changed value, a property added to one end, the pair swapped: the plan follows.
        b.Color = Color.Black;
        Both(a, b, 0.5f);
        a.SetColor("_Glow", Color.Red);
        b.SetFloat("_Late", 7f);
        Both(a, b, 0.25f);
        // Swapping the ends at t = 0.25 gives other results than before, so a plan that kept the
        // old order would fail.
        Both(b, a, 0.25f);

        // The last comparison used the swapped pair. One call with this order lets the plan settle
        // before allocations are counted.
        lerp.Apply(a, b, 0.1f);
        Assert.Equal(0, Allocations.Least(() => { for (var i = 0; i < 100; i++) lerp.Apply(a, b, i / 100f); }));
    }

    [Fact]
    public void PlannedLerpIntoOneOfItsEndsReadsItsCurrentValues()
    {
        var own = new Material(ShaderLibrary.Lit) { Color = Color.Black };
        var flash = new Material(ShaderLibrary.Lit) { Color = Color.White };
        var lerp = new MaterialLerp(own);
        lerp.Apply(own, flash, 0.5f);
        // The second call starts from the 0.5 the first one wrote: 0.5 + (1 - 0.5) * 0.5 = 0.75. A
        // start value remembered from the first call would give 0.5 again.
        lerp.Apply(own, flash, 0.5f);
        Assert.Equal(0.75f, own.Color.R, 5);
    }
}
