/*
 * Checks the look of the train: the rim flicker on its material, the colour theme chosen for a
 * level, the pop-in, shrink and highlight of a cabin body, and the builder and rig that lay out
 * the model. Most tests make bare scene objects in code, start one effect, step the engine by 0.05
 * s and compare scale, layer, colour or keyword with the time passed. Theme tests seed Rng before
 * the manager is made, since its pick comes from that shared source, and read the pick from the
 * building material's base colour.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rigging;
using Engine.Runtime;
using Engine.Scenes;
using Game.Components;
using Game.Train;

namespace Game.Tests.Train;

public class TrainAppearanceTests : GameTest
{
    /// <summary>
    /// Twenty steps make a second; the expected times below are counts of this step.
    /// </summary>
    const float Step = 0.05f;

    /// <summary>
    /// Gives each slot a material of its own, so a keyword set on the wrong slot or on a shared
    /// material can be told apart.
    /// </summary>
    static MeshRenderer FourSlots(SceneObject o)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = new Material?[] { new(ShaderLibrary.Lit), new(ShaderLibrary.Lit), new(ShaderLibrary.Lit), new(ShaderLibrary.Lit) };
        return r;
    }

    /// <summary>
    /// Samples the rim keyword after each step. 10011000 reads: on at 0.05 s, off at 0.10 and 0.15,
    /// on at 0.20 and 0.25, off from 0.30. The keyword belongs on the renderer's instance of slot
    /// 3; on the shared material it would light up other objects using it.
    /// </summary>
    [Fact]
    public void TheRimFlickerSwitchesTheKeywordOnItsSlotsInstanceOnlyWithTheBaseTimeline()
    {
        var o = new SceneObject("train");
        var r = FourSlots(o);
        var f = o.AddComponent<TrainFlicker>();
        Frames(1, Step);
        // Still null after a frame: the renderer is looked up by the first Blink, not at wake.
        Assert.Null(f.mainRenderer);
        var shared = r.sharedMaterials[3]!;
        f.Blink();
        Assert.Same(r, f.mainRenderer);
        var phases = "";
        for (var i = 0; i < 8; i++)
        {
            Frames(1, Step);
            phases += r.InstanceAt(3)!.IsKeywordEnabled(ShaderLibrary.RimKeyword) ? '1' : '0';
        }
        Assert.Equal("10011000", phases);
        Assert.Equal("DR_RIM_ON", f.blinkKeyWord);
        Assert.False(shared.IsKeywordEnabled(f.blinkKeyWord));
        for (var slot = 0; slot < 3; slot++) Assert.False(r.InstanceAt(slot)!.IsKeywordEnabled(f.blinkKeyWord));
    }

    /// <summary>
    /// One object has no renderer, the other a single slot and so no slot 3. Ten steps run past the
    /// whole blink, so a failure in a later phase would show as well as one at the call.
    /// </summary>
    [Fact]
    public void ARimFlickerWithoutARendererOrSlotSkipsQuietly()
    {
        var bare = new SceneObject("bare").AddComponent<TrainFlicker>();
        var short1 = new SceneObject("short");
        short1.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { new(ShaderLibrary.Lit) };
        var shortFlicker = short1.AddComponent<TrainFlicker>();
        using var log = new Engine.Logging.LogCapture();
        Frames(1, Step);
        bare.Blink();
        shortFlicker.Blink();
        Frames(10, Step);
        Assert.Empty(log.Errors);
    }

    static Material Mat(Color c, string shader = ShaderLibrary.Lit)
    {
        var m = new Material(shader);
        m.SetColor(ShaderLibrary.BaseColor, c);
        return m;
    }

    /// <summary>
    /// A list of one leaves the random source no choice, so five different seeds must give the same
    /// look. The theme writes the fog colour but leaves the fog switch as the scene set it.
    /// </summary>
    [Fact]
    public void ASingleThemeIsAlwaysAppliedAndSetsTheFogColourWithTheFogOff()
    {
        var building = Mat(Color.White);
        var window = Mat(Color.White);
        var sky = Mat(Color.White);
        var theme = new TrainThemeData { buildingMat = Mat(Color.Red), windowMat = Mat(Color.Yellow), skyboxMat = Mat(Color.Blue), fog = new Color(0.1f, 0.2f, 0.3f, 1f) };
        var scene = SceneManager.ActiveScene;
        var settings = RenderSettings.For(scene);
        settings.fog = false;
        for (var seed = 0; seed < 5; seed++)
        {
            // Back to white each round; otherwise red left by the round before would hide a theme
            // that was not applied.
            building.SetColor(ShaderLibrary.BaseColor, Color.White);
            Engine.Mathematics.Rng.Seed(seed);
            var m = new SceneObject("theme").AddComponent<TrainThemeManager>();
            m.buildingMatOrg = building;
            m.windowMatOrg = window;
            m.skyboxMatOrg = sky;
            m.themeDatas = new[] { theme };
            Frames(1, Step);
            Assert.Equal(Color.Red, building.GetColor(ShaderLibrary.BaseColor));
            Assert.Equal(Color.Yellow, window.GetColor(ShaderLibrary.BaseColor));
            Assert.Equal(Color.Blue, sky.GetColor(ShaderLibrary.BaseColor));
            Assert.Equal(theme.fog, settings.fogColor);
            Assert.False(settings.fog);
            // Removed at once, so the next round's manager is the only one in the scene when it
            // applies its theme.
            SceneObject.DestroyImmediate(m.Owner);
        }
    }

    /// <summary>
    /// New managers in a scene that is not reloaded draw afresh, so 40 seeds should bring up all
    /// four themes. Building and fog share a colour within a theme, which lets the loop check that
    /// both came from the same pick. Window and sky materials are left unset, and the theme must
    /// cope with that.
    /// </summary>
    [Fact]
    public void EveryThemeComesUpOverSeedsAndAnEmptyListKeepsTheLookWithOneWarning()
    {
        var building = Mat(Color.White);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Black };
        var themes = colours.Select(c => new TrainThemeData { buildingMat = Mat(c), fog = c }).ToArray();
        var seen = new HashSet<Color>();
        for (var seed = 0; seed < 40; seed++)
        {
            Engine.Mathematics.Rng.Seed(seed);
            var m = new SceneObject("theme").AddComponent<TrainThemeManager>();
            m.buildingMatOrg = building;
            m.themeDatas = themes;
            Frames(1, Step);
            seen.Add(building.GetColor(ShaderLibrary.BaseColor));
            Assert.Equal(building.GetColor(ShaderLibrary.BaseColor), RenderSettings.For(SceneManager.ActiveScene).fogColor);
            SceneObject.DestroyImmediate(m.Owner);
        }
        Assert.Equal(colours.Length, seen.Count);

        using var log = new Engine.Logging.LogCapture();
        building.SetColor(ShaderLibrary.BaseColor, Color.White);
        // No themes are assigned here, so the building must keep its white. The single warning is
        // the whole log of warnings, so nothing else may complain either.
        new SceneObject("empty").AddComponent<TrainThemeManager>().buildingMatOrg = building;
        Frames(1, Step);
        Assert.Equal(Color.White, building.GetColor(ShaderLibrary.BaseColor));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Loads go by index in the build list: 1 and 2 are the levels, 0 a launcher with an empty
    /// builder. Each load runs Build again and makes a new manager, so a theme that survives a
    /// reload must be remembered outside that object.
    /// </summary>
    [Fact]
    public void ALevelLoadedAgainKeepsItsThemeAndTheNextLevelPicksItsOwn()
    {
        var building = Mat(Color.White);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Black };
        var themes = colours.Select(c => new TrainThemeData { buildingMat = Mat(c), fog = c }).ToArray();
        void Build(Scene _)
        {
            var m = new SceneObject("theme").AddComponent<TrainThemeManager>();
            m.buildingMatOrg = building;
            m.themeDatas = themes;
        }
        SceneManager.SetBuildList(new[] { new BuildEntry("Launcher", Builder: _ => { }), new BuildEntry("Level1", Builder: Build), new BuildEntry("Level2", Builder: Build) });
        Color Load(int index, int seed)
        {
            // Seeded before the load, as the pick may fall in the load itself or in the frame
            // after it.
            Engine.Mathematics.Rng.Seed(seed);
            SceneManager.LoadNow(index);
            Frames(1, Step);
            return building.GetColor(ShaderLibrary.BaseColor);
        }
        var first = Load(1, 0);
        // Whatever the random source says next, a retry looks the same.
        for (var seed = 1; seed < 8; seed++) Assert.Equal(first, Load(1, seed));
        // Another level draws its own: over a few seeds it comes up with more than one.
        var others = new HashSet<Color>();
        // Level 1 is loaded between visits to level 2. Without that, the second visit would count
        // as a retry and keep its theme, and the set would hold a single colour.
        for (var seed = 1; seed < 12; seed++) { others.Add(Load(2, seed)); Load(1, seed); }
        Assert.True(others.Count > 1);
    }

    /// <summary>
    /// A cabin body with its visible part as a child, left inactive as Show expects to find it.
    /// Scale and layer are read on the child, while the active flag belongs to the parent.
    /// </summary>
    static TrainBody LooseBody(out Transform visual)
    {
        var o = new SceneObject("cabin");
        visual = new SceneObject("visual", o.Transform) { Layer = Layer.Player }.Transform;
        var b = o.AddComponent<TrainBody>();
        b.visual = visual;
        o.SetActive(false);
        return b;
    }

    /// <summary>
    /// The outline lasts 0.6 s: after 11 steps, 0.55 s, it is still on, and after 13, 0.65 s, the
    /// child is back on its own layer. The scale starts at zero in the call itself, so the cabin is
    /// not seen at full size for a frame.
    /// </summary>
    [Fact]
    public void ShowPopsTheCabinInOutlinedForSixTenthsOfASecond()
    {
        var b = LooseBody(out var visual);
        b.Show();
        Assert.True(b.Owner.ActiveSelf);
        Assert.Equal(Layer.Outline, visual.Owner.Layer);
        Assert.Equal(Vector3.Zero, visual.LocalScale);
        Frames(11, Step);
        Assert.Equal(Layer.Outline, visual.Owner.Layer);
        Assert.True(visual.LocalScale.X > 0.5f);
        Frames(2, Step);
        Assert.Equal(Layer.Player, visual.Owner.Layer);
        Frames(20, Step);
        Assert.Equal(Vector3.One, visual.LocalScale);

        // Already shown: nothing restarts.
        b.Show();
        Assert.Equal(Layer.Player, visual.Owner.Layer);
        Assert.Equal(Vector3.One, visual.LocalScale);
    }

    /// <summary>
    /// Hides after 0.10 s, while the outline is still running. The layer returns within the call,
    /// but the object stays active until the shrink ends, here within five steps; switching it off
    /// at once would cut the animation.
    /// </summary>
    [Fact]
    public void HideShrinksTheCabinAwayAndCancelsTheOutline()
    {
        var b = LooseBody(out var visual);
        b.Show();
        Frames(2, Step);
        b.Hide();
        Assert.Equal(Layer.Player, visual.Owner.Layer);
        Assert.True(b.Owner.ActiveSelf);
        Frames(5, Step);
        Assert.False(b.Owner.ActiveSelf);
        Assert.Equal(Layer.Player, visual.Owner.Layer);
        // Hidden already: a second hide does nothing.
        b.Hide();
        Assert.False(b.Owner.ActiveSelf);
    }

    /// <summary>
    /// With the engine out of play there are no frames to finish a tween, so Show must leave the
    /// scale at one and the layer alone. The flag is static, hence the finally: a failed assertion
    /// must not leave later tests out of play.
    /// </summary>
    [Fact]
    public void OutOfPlayShowAndHideOnlySwitchTheObject()
    {
        var b = LooseBody(out var visual);
        EngineLoop.IsPlaying = false;
        try
        {
            b.Show();
            Assert.True(b.Owner.ActiveSelf);
            Assert.Equal(Layer.Player, visual.Owner.Layer);
            Assert.Equal(Vector3.One, visual.LocalScale);
            b.Hide();
            Assert.False(b.Owner.ActiveSelf);
        }
        finally
        {
            EngineLoop.IsPlaying = true;
        }
    }

    [Fact]
    public void HighLightScaleSwellsToOnePointFourAndBackOnce()
    {
        var b = LooseBody(out var visual);
        b.Owner.SetActive(true);
        // An odd starting scale shows that the swell begins from one and not from whatever the
        // cabin had.
        visual.LocalScale = new Vector3(3f);
        Assert.NotNull(b.HighLightScale());
        Assert.Equal(Vector3.One, visual.LocalScale);
        // One second to the peak of 1.4, one second back to 1, and a third in which it must stay
        // there, which shows that the swell does not loop.
        Frames(20, Step);
        Assert.Equal(1.4f, visual.LocalScale.X, 3);
        Frames(20, Step);
        Assert.Equal(1f, visual.LocalScale.X, 3);
        Frames(20, Step);
        Assert.Equal(1f, visual.LocalScale.X, 3);
        // No frame runs between this call and the check, unlike Hide, which shrinks first.
        b.HideImmediate();
        Assert.False(b.Owner.ActiveSelf);
    }

    /// <summary>
    /// Pieces lie side by side under the root and take the offsets as they are; a turn of 90
    /// degrees about Y points forward along +X. Bones are a chain, each the child of the one
    /// before, so their spacing adds up: three times 1.5 backwards puts the third at Z = -4.5, the
    /// first bone being moved too.
    /// </summary>
    [Fact]
    public void TheBuilderAlignsPiecesAndSpacesBonesAndTheRigSetsEveryDamping()
    {
        var root = new SceneObject("model");
        var builder = root.AddComponent<TrainBuilder>();
        var pieces = Enumerable.Range(0, 3).Select(i => new SceneObject("piece " + i, root.Transform).Transform).ToList();
        var parent = root.Transform;
        var bones = new List<Transform>();
        for (var i = 0; i < 3; i++) { parent = new SceneObject("bone " + i, parent).Transform; bones.Add(parent); }
        builder.trainBodies = pieces;
        builder.pivots = bones.ToArray();
        builder.boneSize = 1.5f;
        builder.localPosOffset = new Vector3(0, 0.2f, 0.1f);
        builder.localRotOffset = new Vector3(0, 90, 0);
        builder.UpdateAll();
        foreach (var p in pieces)
        {
            Assert.Equal(new Vector3(0, 0.2f, 0.1f), p.LocalPosition);
            Assert.True(Vector3.Distance(Vector3.UnitX, p.Forward) < 1e-5f);
        }
        Assert.True(Vector3.Distance(new Vector3(0, 0, -4.5f), bones[2].Position) < 1e-5f);

        var rig = root.AddComponent<TrainRig>();
        rig.dampedTransforms = bones.Select(t => t.Owner.AddComponent<DampedTransform>()).ToArray();
        rig.UpdateParam();
        Assert.All(rig.dampedTransforms, c => Assert.Equal((0.1f, 0.5f), (c.dampPosition, c.dampRotation)));
    }
}
