/*
 * Checks the small visual effects: shakes, expanding rings, the dolly zoom, shine sweeps, material
 * flashes, moving textures and lines between two points. Most tests build an object with the
 * partner components an effect looks for, add the effect last, start it and step time in 5 ms
 * frames to a chosen moment of its timeline. Preview tests turn EngineLoop.IsPlaying off and call
 * the effect directly instead. A table of incomplete objects covers the warnings at run time, and
 * a second class covers the same kind of mistakes found by validating scene files.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Shapes;
using Game.Camera;
using Game.Effects;

namespace Game.Tests.Effects;

public class SceneEffectsTests : GameTest
{
    /// <summary>
    /// Length of one fine frame in seconds, so 0.015 s is three frames.
    /// </summary>
    const float Ms = 0.005f;

    /// <summary>
    /// Finds the objects in the active scene whose name starts with the prefix, leaving one out.
    /// Tests pass the source object as the exception to be left with its clones.
    /// </summary>
    static List<SceneObject> Objects(string prefix, SceneObject except)
    {
        var all = new List<SceneObject>();
        Engine.Scenes.SceneManager.ActiveScene.CollectObjects(all);
        return all.Where(o => o.Name.StartsWith(prefix) && o != except).ToList();
    }

    /// <summary>
    /// Rounds to the nearest frame count, because a float division can land just under a whole
    /// number and a plain cast would then drop a frame.
    /// </summary>
    static void Seconds(float s, float dt = Ms) => Frames((int)MathF.Round(s / dt), dt);

    // ---- Vibrator ----

    [Fact]
    public void A_shake_during_a_shake_snaps_the_object_back_first_and_ends_where_it_started()
    {
        var v = new SceneObject("V").AddComponent<Vibrator>();
        v._x = v._z = true;
        v.Transform.LocalPosition = new Vector3(1, 2, 3);
        v.Shake();
        Seconds(0.015f); // a quarter of the first x shake: at its furthest
        Assert.NotEqual(new Vector3(1, 2, 3), v.Transform.LocalPosition);
        // The position is compared before another frame runs, so the snap back has to happen
        // inside Shake. Otherwise the second shake would take the displaced position as its home.
        v.Shake();
        Assert.Equal(new Vector3(1, 2, 3), v.Transform.LocalPosition);
        Seconds(0.4f);
        Assert.Equal(1f, v.Transform.LocalPosition.X, 4);
        Assert.Equal(3f, v.Transform.LocalPosition.Z, 4);
        Assert.False(v.callbackTween.isTweening);
    }

    /// <summary>
    /// A lone axis has nothing to wait for, so its delay is 0. The callback's delay and time add up
    /// to five intervals of 0.06 s, 0.3 s in all.
    /// </summary>
    [Fact]
    public void Only_y_shakes_at_once_and_completes_at_one_interval_more_than_its_repeats()
    {
        var v = new SceneObject("V").AddComponent<Vibrator>();
        v._y = true;
        v.Shake();
        Assert.Equal(0f, v.shakeTweenY.tween!.Delay);
        Assert.Equal(0.06f * 5, v.callbackTween.tween!.Delay + v.callbackTween.tween!.Time, 5);
        Seconds(0.015f);
        Assert.True(v.Transform.LocalPosition.Y > 0.1f);
        Assert.Equal(0f, v.Transform.LocalPosition.X);
    }

    [Fact]
    public void Each_read_of_the_stagger_advances_it_by_a_share_of_the_interval()
    {
        var v = new SceneObject("V").AddComponent<Vibrator>();
        v._x = v._y = v._z = true;
        v.Shake();
        // With three axes the share is 0.06 / 3 = 0.02 s, which gives delays of 0, 0.02 and 0.04 s
        // for x, y and z.
        Assert.Equal(new[] { 0f, 0.02f, 0.04f },
            new[] { v.shakeTweenX, v.shakeTweenY, v.shakeTweenZ }.Select(t => MathF.Round(t.tween!.Delay, 5)));
        Assert.Equal(0.3f, v.callbackTween.tween!.Delay + v.callbackTween.tween!.Time, 5);
        Assert.Equal(3, v.axisCount);
        // One more than the three axis delays account for. Reading the stagger changes it, so an
        // extra read would shift whatever is scheduled after it.
        Assert.Equal(4, v.idx);
    }

    // ---- Blip and the scene-effect base ----

    static Blip NewBlip(string name = "Blip")
    {
        var so = new SceneObject(name);
        var disc = so.AddComponent<Disc>();
        disc.radius = 0f;
        disc.thickness = 0f;
        return so.AddComponent<Blip>();
    }

    /// <summary>
    /// The timeline read here: by 0.1 s the ring has grown to radius 1 and thickness 0.5, at 0.3 s
    /// it still stands so, and by 0.6 s it has widened to 1.5 while thinning to 0.
    /// </summary>
    [Fact]
    public void A_blip_grows_stays_and_widens_out_to_nothing_in_six_tenths_of_a_second()
    {
        var b = NewBlip();
        Frames(1, Ms); // its own start plays it
        Seconds(0.1f);
        Assert.Equal(1f, b.disc!.radius, 3);
        Assert.Equal(0.5f, b.disc.thickness, 3);
        Seconds(0.2f);
        Assert.Equal(1f, b.disc.radius, 3);
        Seconds(0.31f);
        Assert.Equal(1.5f, b.disc.radius, 3);
        Assert.Equal(0f, b.disc.thickness, 3);
    }

    [Fact]
    public void A_blip_outside_play_does_nothing()
    {
        EngineLoop.IsPlaying = false;
        var b = NewBlip();
        b.Play();
        Assert.False(b.radiusTween.isTweening);
        Assert.Equal(0f, b.disc!.radius);
    }

    /// <summary>
    /// The first half takes the radius from 0 to 1 and the thickness from 0 to 0.5; the second half
    /// takes them to 1.5 and 0. At 0.75, half of the second part is done: radius 1.25, thickness
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.75f, 1.25f, 0.25f)]
    [InlineData(1f, 1.5f, 0f)]
    public void The_blip_preview_grows_to_half_and_widens_out_after(float preview, float radius, float thick)
    {
        EngineLoop.IsPlaying = false;
        var b = NewBlip();
        b.preview = preview;
        b.OnPreview();
        Assert.Equal(radius, b.disc!.radius, 4);
        Assert.Equal(thick, b.disc.thickness, 4);
    }

    /// <summary>
    /// No frame runs here, so adding the component is what wakes it and claims the static slot.
    /// When the holder is destroyed the slot becomes null; B, still alive, does not move up.
    /// </summary>
    [Fact]
    public void The_first_effect_that_woke_is_the_first_clone_until_it_is_destroyed()
    {
        var a = NewBlip("A");
        NewBlip("B");
        Assert.Same(a, SceneEffectBehavior.firstClone);
        SceneObject.DestroyImmediate(a.Owner);
        Assert.Null(SceneEffectBehavior.firstClone);
    }

    [Fact]
    public void A_focus_ring_clone_destroys_itself_its_time_after_its_last_play()
    {
        var so = new SceneObject("Focus");
        so.AddComponent<Disc>();
        var f = so.AddComponent<VisualFocus>();
        Frames(1, Ms);
        f.PlayClone(new Vector3(3, 0, 0));
        var clone = Objects("Focus", so).Single();
        Assert.Equal(new Vector3(3, 0, 0), clone.Transform.Position);
        Assert.True(clone.GetComponent<VisualFocus>()!.destroyOnComplete);
        // The two waits bracket the clone's life: it is still there at 0.45 s and gone by 0.55 s,
        // while the object it was copied from stays.
        Seconds(0.45f);
        Assert.True(clone.IsAlive);
        Seconds(0.1f);
        Assert.False(clone.IsAlive);
        Assert.True(so.IsAlive);
    }

    [Fact]
    public void A_pooled_clone_is_parked_when_it_ends_and_played_again_without_allocating()
    {
        var b = NewBlip();
        b.poolSize = 2;
        Frames(1, Ms);
        b.PlayClone(Vector3.One);
        Seconds(0.7f);
        var clones = Objects("Blip", b.Owner);
        // One play has left two clones, the full pool size, and both are inactive but alive, ready
        // for the next play.
        Assert.Equal(2, clones.Count);
        Assert.All(clones, c => Assert.True(c.IsAlive && !c.ActiveSelf));
        // This play goes through the reuse path once before the measurement, so first-use costs do
        // not count. The wait lets its clone be parked again.
        b.PlayClone(Vector3.One);
        Seconds(0.7f);
        // Counts the bytes allocated by this thread, and nothing but the PlayClone call stands
        // between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.PlayClone(2 * Vector3.One);
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        Assert.Single(clones, c => c.ActiveSelf && c.Transform.Position == 2 * Vector3.One);
    }

    // ---- Focus ring and dolly zoom ----

    [Fact]
    public void The_focus_preview_interpolates_the_reversed_radius_range_plainly()
    {
        EngineLoop.IsPlaying = false;
        var so = new SceneObject("Focus");
        so.AddComponent<Disc>();
        var f = so.AddComponent<VisualFocus>();
        f.OnPreview();
        Assert.Equal(2.5f, f.disc!.radius, 4);
        Assert.Equal(0.5f, f.disc.thickness, 4);
        Assert.Equal(0.5f, f.disc.color.A, 4);
    }

    /// <summary>
    /// Builds a camera with a subject to follow and a known lens and distance. DollyZoom is added
    /// last, when the camera it works on is already set up.
    /// </summary>
    static DollyZoom NewDolly(float fov, float distance)
    {
        var so = new SceneObject("Cam");
        var cam = so.AddComponent<VirtualCamera>();
        cam.follow = new SceneObject("Subject").Transform;
        cam.lens.fieldOfView = fov;
        cam.body.cameraDistance = distance;
        return so.AddComponent<DollyZoom>();
    }

    /// <summary>
    /// The width in view is 2 * distance * tan(fov / 2). At 40 degrees and distance 10 it is about
    /// 7.28; moving to distance 4 then needs a lens of about 84.6 degrees to keep it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(25f)]
    public void After_storing_the_width_any_distance_keeps_it(float d)
    {
        var z = NewDolly(40f, 10f);
        z.StoreWidth();
        var stored = z.width;
        z.SetDistance(d);
        Assert.Equal(d, z.framingTransposer!.cameraDistance);
        // The factor PI / 360 halves the angle and turns degrees into radians in one step.
        Assert.Equal(stored, 2f * d * MathF.Tan(z.virtualCam!.lens.fieldOfView * MathF.PI / 360f), 3);
    }

    [Fact]
    public void Width_five_at_sixty_degrees_puts_the_camera_at_four_point_three_three()
    {
        var z = NewDolly(30f, 10f);
        z.width = 5f;
        z.SetFieldOfView(60f);
        // The same relation solved for distance: 5 / (2 * tan 30°) = 4.33.
        Assert.Equal(4.33f, z.framingTransposer!.cameraDistance, 2);
        Assert.Equal(60f, z.virtualCam!.lens.fieldOfView);
    }

    [Fact]
    public void A_push_widens_the_lens_as_the_camera_closes_in()
    {
        var z = NewDolly(40f, 12f);
        z.pushDistance = 6f;
        z.pushTime = 0.5f;
        z.Push();
        Seconds(0.6f);
        Assert.Equal(6f, z.framingTransposer!.cameraDistance, 3);
        // The width at 40 degrees and distance 12 is about 8.74, and keeping it at distance 6
        // takes about 72 degrees.
        Assert.True(z.virtualCam!.lens.fieldOfView > 70f);
    }

    [Fact]
    public void Under_reduced_motion_a_push_leaves_the_view_as_it_stands()
    {
        Game.Options.PlayerOptions.SetReducedMotion(true);
        var z = NewDolly(40f, 12f);
        z.pushDistance = 6f;
        z.pushTime = 0.5f;
        z.Push();
        Seconds(0.6f);
        // Compared without a tolerance, as the push must not have touched distance or lens at all.
        Assert.Equal(12f, z.framingTransposer!.cameraDistance);
        Assert.Equal(40f, z.virtualCam!.lens.fieldOfView);
    }

    // ---- Shine sweeps ----

    static T NewShiny<T>() where T : ShinyShaderBase, new()
    {
        // Gives the sweep what it needs before it is added: a renderer whose material uses the
        // highlight shader.
        var so = new SceneObject("Shine");
        so.AddComponent<MeshFilter>();
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Highlight);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// At double speed the 0.3 s sweep takes 0.15 s, and the waits between phases shrink with it.
    /// The sweep moves both edges of the band upwards, whereas the blink starts with the band fully
    /// open at (0, 1) and closes both edges onto 0.5.
    /// </summary>
    [Fact]
    public void A_shine_and_blink_at_double_speed_sweeps_hides_then_closes_the_edges_late()
    {
        var s = NewShiny<ShinyShader>();
        s.timeScale = 2f;
        Frames(1, Ms); // hidden before its first frame
        Assert.False(s.Owner.ActiveSelf);
        s.ShinyAndBlink();
        Assert.True(s.Owner.ActiveSelf);
        Seconds(0.075f);
        Assert.InRange(s.edgeStart, 0.01f, 0.99f);
        Assert.True(s.edgeEnd > s.edgeStart);
        Seconds(0.1f); // 0.175 s: the sweep ended at 0.15 s
        Assert.False(s.Owner.ActiveSelf);
        Seconds(0.06f); // 0.235 s: the blink began at 0.22 s, its edges wait until 0.29 s
        Assert.True(s.Owner.ActiveSelf);
        Assert.Equal((0f, 1f), (s.edgeStart, s.edgeEnd));
        Seconds(0.1f); // 0.335 s
        Assert.InRange(s.edgeStart, 0.05f, 0.4999f);
        Assert.InRange(s.edgeEnd, 0.5001f, 0.95f);
        Seconds(0.2f); // 0.535 s: the edges met at 0.515 s
        Assert.False(s.Owner.ActiveSelf);
        Assert.Equal(0.5f, s.edgeStart, 4);
        Assert.Equal(0.5f, s.edgeEnd, 4);
    }

    /// <summary>
    /// On a screen image the band is drawn through the ImageMaterial beside it. It is attached as
    /// the image's Shading while the sweep shows and taken off when the object is hidden, so the
    /// image does not keep the band.
    /// </summary>
    [Fact]
    public void A_sweep_over_a_screen_image_moves_the_edges_of_its_band_material_and_hides_it_after()
    {
        var so = new SceneObject("Star Shine");
        var image = so.AddComponent<Engine.Ui.Image>();
        var shading = so.AddComponent<Engine.Ui.ImageMaterial>();
        shading.SharedMaterial = new Material(ShaderLibrary.Highlight);
        var s = so.AddComponent<ShinyShader>();
        Frames(1, Ms);
        Assert.False(so.ActiveSelf);
        s.Shine();
        Assert.Same(shading, image.Shading);
        Seconds(0.15f);
        Assert.Same(s.mainMat, shading.BandMaterial);
        Assert.InRange(s.edgeStart, 0.01f, 0.99f);
        Assert.True(s.edgeEnd > s.edgeStart);
        Seconds(0.2f);
        Assert.False(so.ActiveSelf);
        Assert.Null(image.Shading);
    }

    [Fact]
    public void An_overlay_first_shown_by_a_sweep_keeps_showing_through_its_own_start()
    {
        var s = NewShiny<ShinyShader>();
        // Switched off before any frame, so the component's own start has not run yet. That start
        // hides the overlay, as the earlier test shows, and it now comes in the middle of a sweep,
        // which it must not cut short.
        s.Owner.SetActive(false);
        s.Shine();
        Seconds(0.1f);
        Assert.True(s.Owner.ActiveSelf);
        Seconds(0.25f);
        Assert.False(s.Owner.ActiveSelf);
    }

    [Fact]
    public void A_shine_during_a_blink_takes_over_its_edges_and_starts_from_zero()
    {
        var s = NewShiny<ShinyShader>();
        Frames(1, Ms);
        s.Blink();
        Seconds(0.3f);
        // Keeps the handle of the blink's edge tween, so that the test can ask about that tween
        // after Shine has taken over.
        var blinkEdge = s.edgeATween;
        s.Shine();
        Assert.False(blinkEdge.isTweening);
        // No frame has run since the call, so Shine itself stopped the old tween and set both
        // edges back. A blink tween left running would write to the same edges as the sweep.
        Assert.Equal((0f, 0f), (s.edgeStart, s.edgeEnd));
        Seconds(0.31f);
        Assert.False(s.Owner.ActiveSelf);
        Assert.Equal(1f, s.edgeStart, 4);
    }

    [Fact]
    public void An_auto_shell_glints_every_few_seconds_across_its_offset_range()
    {
        var s = NewShiny<ShinyShell>();
        s.autoShine = true;
        s.shineDelay = 1f;
        Frames(1, Dt);
        Assert.Equal(-0.17f, s.texOffset, 4);
        // Sixteen frames make up the 1 s delay and four more reach the middle of the glint. Four
        // frames later the offset has come to rest at the far end, 0.18, and unlike the one-shot
        // sweep the object stays active.
        Frames(16 + 4); // the first glint, 0.25 s in
        Assert.InRange(s.texOffset, -0.16f, 0.17f);
        Frames(4);
        Assert.Equal(0.18f, s.texOffset, 4);
        Assert.True(s.Owner.ActiveSelf);
    }

    // ---- Materials and textures ----

    [Fact]
    public void A_flash_swings_to_the_flash_look_and_ends_on_the_own_look()
    {
        var so = new SceneObject("Hit");
        so.AddComponent<MeshFilter>();
        var r = so.AddComponent<MeshRenderer>();
        var own = new Material(ShaderLibrary.Lit) { Color = new Color(0.2f, 0.4f, 0.9f) };
        r.SharedMaterial = own;
        var flash = so.AddComponent<LerpMaterial>();
        // White colour and white emission both differ from the object's own material, so the
        // checks can tell the two looks apart: red goes from 0.2 to 1 and back.
        flash.flashMat = new Material(ShaderLibrary.Lit) { Color = Color.White };
        flash.flashMat.SetColor(ShaderLibrary.EmissionColor, Color.White);
        Frames(1, Ms);
        flash.Flash();
        Seconds(0.1f);
        Assert.Equal(1f, r.Material!.Color.R, 2);
        Seconds(0.71f);
        Assert.Equal(own.Color, r.Material!.Color);
        Assert.Equal(Color.Black, r.Material.GetColor(ShaderLibrary.EmissionColor));
        // The flash works on the renderer's instance, so the stored original must still be the
        // very object that was assigned.
        Assert.Same(own, flash.orgMat);
    }

    [Fact]
    public void A_moving_texture_at_half_a_unit_a_second_has_moved_half_a_unit_after_a_second_of_steps()
    {
        var so = new SceneObject("Water");
        so.AddComponent<MeshFilter>();
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Lit);
        var m = so.AddComponent<MovingTexture>();
        m.offset = new Vector2(0.5f, 0f);
        Frames(1, 0.02f);
        // Taken after the first frame, which lets the component start, so a movement made in that
        // frame does not count. The 50 steps of 0.02 s then add 0.5 * 1 s = 0.5.
        var start = m.matOffsetVec.X;
        Frames(50, 0.02f);
        Assert.Equal(0.5f, m.matOffsetVec.X - start, 3);
        // The offset the component keeps must also have reached the material under its texture
        // name.
        Assert.Equal(m.matOffsetVec, m.mainMat!.GetTextureOffset(ShaderLibrary.BaseMap));
    }

    [Fact]
    public void A_shape_line_joins_its_two_points_in_the_world()
    {
        var so = new SceneObject("Bar");
        so.Transform.Position = new Vector3(0, 5, 0);
        var line = so.AddComponent<Line>();
        var tie = so.AddComponent<ShapeLine>();
        tie.pointA = new SceneObject("A") { Transform = { Position = new Vector3(1, 0, 0) } }.Transform;
        tie.pointB = new SceneObject("B") { Transform = { Position = new Vector3(0, 0, 4) } }.Transform;
        Frames(1);
        // The line stores its ends in the object's own space, and the object sits at y = 5, so
        // start is (1, -5, 0) locally. Converting back gives the world position of the point.
        Assert.Equal(new Vector3(1, 0, 0), so.Transform.TransformPoint(line.start));
        Assert.Equal(new Vector3(0, 0, 4), so.Transform.TransformPoint(line.end));
    }

    // ---- What a frame hook cannot act on ----

    public static TheoryData<string, Action<SceneObject>, Action<SceneObject>> BadSetUps => new()
    {
        { "ShinyShader", so => so.AddComponent<ShinyShader>(), so => so.GetComponent<ShinyShader>()!.ShinyAndBlink() },
        // A screen image with no band material beside it, and one whose material is not the band shader.
        { "ShinyShader", so => { so.AddComponent<Engine.Ui.Image>(); so.AddComponent<ShinyShader>(); }, so => so.GetComponent<ShinyShader>()!.Shine() },
        { "ShinyShader", so => { so.AddComponent<Engine.Ui.Image>(); so.AddComponent<Engine.Ui.ImageMaterial>().SharedMaterial = new Material(ShaderLibrary.Unlit); so.AddComponent<ShinyShader>(); },
            so => so.GetComponent<ShinyShader>()!.Shine() },
        { "LerpMaterial", so => { so.AddComponent<MeshFilter>(); so.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Lit); so.AddComponent<LerpMaterial>(); },
            so => so.GetComponent<LerpMaterial>()!.Flash() },
        { "MovingTexture", so => { so.AddComponent<MeshFilter>(); so.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Lit); so.AddComponent<MovingTexture>().textureName = "_DetailMap"; },
            _ => { } },
        { "Vibrator", so => so.AddComponent<Vibrator>(), so => so.GetComponent<Vibrator>()!.Shake() },
        { "DollyZoom", so => { so.AddComponent<VirtualCamera>(); so.AddComponent<DollyZoom>(); }, so => so.GetComponent<DollyZoom>()!.Push() },
        { "Blip", so => so.AddComponent<Blip>(), so => so.GetComponent<Blip>()!.Play() },
        { "ShapeLine", so => { so.AddComponent<Line>(); so.AddComponent<ShapeLine>(); }, _ => { } },
        { "TailCabinSpot", so => so.AddComponent<Game.Train.TailCabinSpot>(), so => so.GetComponent<Game.Train.TailCabinSpot>()!.Place() },
    };

    /// <summary>
    /// Each row has the component's name, a step that builds an incomplete object and a step that
    /// uses it. Rows whose component works by itself every frame have an empty use step.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSetUps))]
    public void A_component_that_lacks_what_it_needs_warns_once_naming_the_object_and_throws_nothing(
        string type, Action<SceneObject> build, Action<SceneObject> use)
    {
        using var log = new LogCapture();
        var so = new SceneObject("Broken " + type);
        build(so);
        // Three rounds of frames and use hit the same lack again and again, which would show up as
        // more than one warning if the component did not remember having reported it.
        for (var i = 0; i < 3; i++)
        {
            Frames(2, 0.02f);
            use(so);
        }
        var warnings = log.Warnings.ToList();
        Assert.Single(warnings);
        Assert.Contains(type, warnings[0]);
        // The object's name has to appear in quotes, so that the warning leads to the right object
        // in a scene.
        Assert.Contains("'Broken " + type + "'", warnings[0]);
    }
}

/// <summary>
/// Writes small scene files into a temporary content folder and checks what the validator reports.
/// The content root is a static setting, so it is replaced for the test and put back afterwards.
/// </summary>
public class SceneEffectsValidationTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs that overlap out of each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "effects-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root that was set
    /// before the constructor replaces it.
    /// </summary>
    readonly string previousRoot = Engine.SceneData.Assets.ContentRoot;

    public SceneEffectsValidationTests()
    {
        Directory.CreateDirectory(root);
        Engine.SceneData.Assets.ContentRoot = root;
        // Both assemblies are registered because the scenes name engine types such as MeshFilter
        // next to game types such as Blip.
        Engine.SceneData.ComponentTypes.Register(typeof(Engine.Core.Behaviour).Assembly);
        Engine.SceneData.ComponentTypes.Register(typeof(Blip).Assembly);
    }

    public void Dispose()
    {
        // Put back before the delete, so the setting is restored even if removing the folder
        // fails. An IOException there is dropped and does not fail the test.
        Engine.SceneData.Assets.ContentRoot = previousRoot;
        try { Directory.Delete(root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Validate_names_each_effect_that_lacks_its_reference_or_its_partner_component()
    {
        // Four faulty objects in one scene. The flash lacks both its renderer and its material and
        // so gives two problems; the tie has pointA set, so pointB is the one to be reported.
        var path = Path.Combine(root, "Effects.scene.json");
        File.WriteAllText(path, """
            { "format": 1, "objects": [
              { "id": "flash", "components": [ { "type": "LerpMaterial" } ] },
              { "id": "ring", "components": [ { "type": "Blip" } ] },
              { "id": "tie", "components": [ { "type": "Line" }, { "type": "ShapeLine", "fields": { "pointA": "#ring" } } ] },
              { "id": "dolly", "components": [ { "type": "DollyZoom" } ] }
            ] }
            """);
        var missing = Path.Combine(root, "Missing.scene.json");
        // Here the renderer is present, which leaves the material file that does not exist as the
        // single problem.
        File.WriteAllText(missing, """
            { "format": 1, "objects": [
              { "id": "bad", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" },
                { "type": "LerpMaterial", "fields": { "flashMat": "Materials/Missing.material.json" } } ] }
            ] }
            """);
        // Flattens each problem to one line. A missing partner component belongs to no field, so
        // its field part is empty and a space remains before the colon.
        var problems = Engine.SceneData.SceneFiles.Validate(path).Select(p => $"{p.ObjectId} {p.Component} {p.Field}: {p.Message}").ToList();
        Assert.Contains("flash LerpMaterial : needs a Renderer on its object", problems);
        Assert.Contains("flash LerpMaterial flashMat: must be set", problems);
        Assert.Contains("ring Blip : needs a Disc on its object", problems);
        Assert.Contains("tie ShapeLine pointB: must be set", problems);
        Assert.Contains("dolly DollyZoom : needs a VirtualCamera on its object", problems);
        var bad = Assert.Single(Engine.SceneData.SceneFiles.Validate(missing));
        Assert.Equal(("bad", "LerpMaterial", "flashMat"), (bad.ObjectId, bad.Component, bad.Field));
        Assert.Contains("Missing.material.json", bad.Message);
    }
}
