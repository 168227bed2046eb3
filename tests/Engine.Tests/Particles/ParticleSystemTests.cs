/*
 * Tests how a ParticleSystem emits, moves, colours and ends its particles, and how named presets
 * configure one. Most tests build a quiet system with NewSystem, start it with Play or Emit, and
 * advance it by Simulate with steps of their own, so the timing is exact. The others run whole
 * engine frames, where starting and destruction happen. Presets live in a static registry that
 * several tests share, so they register what they need first and restore what they replace.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Particles;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Turns off automatic start and steady emission and fixes the seed, so a test gets only the
    /// particles it asks for. The caller's settings run last and can override all of these.
    /// </summary>
    static ParticleSystem NewSystem(Action<ParticleSystem>? set = null)
    {
        var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
        ps.playOnStart = false;
        ps.rateOverTime = 0f;
        ps.seed = 7;
        set?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// The rows cover a burst above the cap, one below it, and an empty one.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 20)]
    [InlineData(10, 20, 10)]
    [InlineData(0, 5, 0)]
    public void A_burst_emits_its_count_up_to_the_cap(int burst, int cap, int expected)
    {
        var ps = NewSystem(p =>
        {
            p.maxParticles = cap;
            p.bursts = new[] { new ParticleBurst(0f, burst) };
            // Five seconds outlast the half second simulated below, so the count can't fall
            // through deaths.
            p.startLifetime = new Vector2(5f, 5f);
        });
        ps.Play();
        // A burst at time 0 is emitted by Play itself, before any Simulate.
        Assert.Equal(expected, ps.ParticleCount);
        // Births dropped at the cap are not queued for later.
        ps.Simulate(0.5f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Rate_emits_per_second_and_bursts_repeat_their_cycles()
    {
        var ps = NewSystem(p =>
        {
            p.rateOverTime = 10f;
            p.duration = 10f;
            p.startLifetime = new Vector2(100f, 100f);
            // Bursts fall at 0.5, 0.75 and 1 second, three particles each, which makes 9. The last
            // lands exactly at the end of the simulated second and must be included.
            p.bursts = new[] { new ParticleBurst(0.5f, 3, cycles: 3, interval: 0.25f) };
        });
        ps.Play();
        // A sixteenth is exact in binary, so the steps add up to 1 with no rounding, and the rate
        // of 10 gives 10 whole births.
        for (var i = 0; i < 16; i++) ps.Simulate(1f / 16f); // 1 s
        Assert.Equal(10 + 9, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime()
    {
        var ps = NewSystem(p =>
        {
            p.startLifetime = new Vector2(0.5f, 0.5f);
            p.bursts = new[] { new ParticleBurst(0f, 10) };
            p.looping = false;
            // Emission ends at 0.25 seconds, but the particles already born live on to 0.5.
            p.duration = 0.25f;
        });
        ps.Play();
        // Seven steps reach 0.4375, just short of the lifetime. The eighth reaches 0.5 exactly,
        // and a particle whose age equals its lifetime is dead.
        for (var i = 0; i < 7; i++) ps.Simulate(1f / 16f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Simulate(1f / 16f);
        Assert.Equal(0, ps.ParticleCount);
        // With looping off and the last particle gone, the system has stopped by itself.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_hold_their_end_values()
    {
        var ps = NewSystem(p =>
        {
            // The start colour multiplies the gradient: (1, 0.5, 1) times red is (1, 0, 0). Its
            // green of 0.5 would show if the gradient's own green of 0 were ignored.
            p.startColorA = p.startColorB = new Color(1f, 0.5f, 1f, 1f);
            p.startSize = new Vector2(2f, 2f);
            p.sizeOverLifetime = new Vector2(0.5f, 3f);
            p.startLifetime = new Vector2(1f, 1f);
            p.colorOverLifetime = new Gradient(
                new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        });
        // Emit makes particles without Play.
        ps.Emit(1);
        var born = ps.Particles[0];
        var looks = ps.Traits[0];
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ps.ColorOf(born, looks));
        // Start size times the value over lifetime: 2 · 0.5 = 1 at birth and 2 · 3 = 6 at the end.
        Assert.Equal(1f, ps.SizeOf(born, looks), 5);
        var old = born;
        old.Age = 1f;
        Assert.Equal(new Color(0f, 0f, 1f, 0f), ps.ColorOf(old, looks));
        Assert.Equal(6f, ps.SizeOf(old, looks), 5);
        var half = born;
        half.Age = 0.5f;
        Assert.Equal(0.5f, ps.ColorOf(half, looks).A, 5);
    }

    [Fact]
    public void Gravity_and_drag_match_the_closed_form()
    {
        var ps = NewSystem(p =>
        {
            p.shape = ParticleShape.Point;
            // A cone of 0° leaves only straight up, so the speed of 4 is all in Velocity.Y.
            p.coneAngle = 0f;
            p.startSpeed = new Vector2(4f, 4f);
            p.startLifetime = new Vector2(10f, 10f);
            p.gravity = new Vector3(0f, -2f, 0f);
            p.drag = 0f;
        });
        ps.Emit(1);
        var dt = 1f / 64f;
        for (var i = 0; i < 64; i++) ps.Simulate(dt);
        var p = ps.Particles[0];
        Assert.Equal(2f, p.Velocity.Y, 4); // 4 − 2·1
        // Each step changes the velocity first and then moves with the new one. Over 64 steps the
        // fall is 2 · 2080 / 4096, about 1.016, so Y ends near 2.984.
        Assert.InRange(p.Position.Y, 2.95f, 3.0f); // 4 − ½·2 = 3, semi-implicit steps land just under

        var dragged = NewSystem(q =>
        {
            q.shape = ParticleShape.Point;
            q.coneAngle = 0f;
            q.startSpeed = new Vector2(4f, 4f);
            q.startLifetime = new Vector2(10f, 10f);
            q.drag = 1.5f;
        });
        dragged.Emit(1);
        for (var i = 0; i < 64; i++) dragged.Simulate(dt);
        // Drag has to decay exponentially within each step. Multiplying by 1 - 1.5/64 each time
        // would give about 0.877 instead of 0.893 and miss the four decimals.
        Assert.Equal(4f * MathF.Exp(-1.5f), dragged.Particles[0].Velocity.Y, 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        (Particle[] Motion, ParticleTraits[] Looks) Run(int seed)
        {
            var ps = NewSystem(p =>
            {
                p.seed = seed;
                // At 40 a second, half a second gives about 20 particles to compare.
                p.rateOverTime = 40f;
                p.shape = ParticleShape.Sphere;
                p.startSpeed = new Vector2(1f, 5f);
                p.startColors = new[] { Color.Red, Color.Green, Color.Blue };
                p.gravity = new Vector3(0, -9.81f, 0);
                p.drag = 0.5f;
            });
            ps.Play();
            for (var i = 0; i < 30; i++) ps.Simulate(1f / 60f);
            return (ps.Particles.ToArray(), ps.Traits.ToArray());
        }
        var a = Run(99);
        var b = Run(99);
        var c = Run(100);
        // Two empty runs would be equal as well, so this has to hold first.
        Assert.NotEmpty(a.Motion);
        Assert.Equal(a.Motion, b.Motion);
        Assert.Equal(a.Looks, b.Looks);
        // Position and colour are compared separately, so the seed must affect both and not just
        // one.
        Assert.NotEqual(a.Motion.Select(p => p.Position), c.Motion.Select(p => p.Position));
        Assert.NotEqual(a.Looks.Select(t => t.Color), c.Looks.Select(t => t.Color));
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        // With no speed, nothing but the emitter's move can make the two spaces differ.
        ParticleSystem Make(ParticleSpace space) => NewSystem(p =>
        {
            p.simulationSpace = space;
            p.shape = ParticleShape.Point;
            p.startSpeed = Vector2.Zero;
            p.startLifetime = new Vector2(10f, 10f);
        });
        var world = Make(ParticleSpace.World);
        var local = Make(ParticleSpace.Local);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(9f, 0f, 0f);
        local.Transform.Position = new Vector3(9f, 0f, 0f);
        // The world particle keeps the place where it was born, at 5, though its emitter is now at
        // 9.
        Assert.Equal(new Vector3(5f, 0f, 0f), world.Particles[0].Position);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position); // in the system's own space
    }

    [Fact]
    public void Start_directions_stay_inside_the_cone()
    {
        var ps = NewSystem(p =>
        {
            p.shape = ParticleShape.Cone;
            p.coneAngle = 25f;
            p.startSpeed = new Vector2(1f, 1f);
            // The cap is set to the number emitted, so none of the 400 directions is lost to it.
            p.maxParticles = 400;
        });
        ps.Emit(400);
        // The cone opens along +Y, so a unit direction within 25° has a Y of at least cos 25°,
        // about 0.906. The small allowance is for rounding.
        var cos = MathF.Cos(25f * MathF.PI / 180f) - 1e-4f;
        foreach (var p in ps.Particles) Assert.True(Vector3.Normalize(p.Velocity).Y >= cos);
    }

    // Presets are the game's; these two stand in for them.
    const string Puff = "Puff", Drift = "Drift";

    /// <summary>
    /// Called for its effect: the constructor registers both presets, and most callers drop the
    /// result. Calling it again puts them back as they were.
    /// </summary>
    static ParticlePresetsFixture Presets() => new();

    sealed class ParticlePresetsFixture
    {
        public ParticlePresetsFixture()
        {
            ParticlePresets.Register(Puff, p =>
            {
                p.maxParticles = 40;
                p.duration = 0.5f;
                p.looping = false;
                p.rateOverTime = 0f;
                p.bursts = new[] { new ParticleBurst(0f, 30) };
                p.startLifetime = new Vector2(0.5f, 1f);
                p.destroyWhenDone = true;
            });
            ParticlePresets.Register(Drift, p =>
            {
                p.maxParticles = 100;
                p.looping = true;
                p.rateOverTime = 20f;
                p.startLifetime = new Vector2(2f, 3f);
                p.simulationSpace = ParticleSpace.World;
                p.destroyWhenDone = false;
            });
        }
    }

    [Fact]
    public void Plays_on_start_and_a_one_shot_destroys_its_object_when_done()
    {
        Presets();
        var ps = ParticlePresets.Create(Puff, Vector3.Zero);
        Frames(1);
        Assert.True(ps.ParticleCount > 0);
        // Two seconds of frames, where the burst's particles live for 1 second at most, so the
        // system has finished and taken its object with it.
        Frames(120);
        Assert.True(ps.Owner.IsDestroyed);
    }

    [Fact]
    public void A_preset_registered_again_replaces_the_first_and_an_unknown_name_lists_the_known_ones()
    {
        Presets();
        // The new setup replaces the old one whole, under the same name.
        ParticlePresets.Register(Puff, p => p.maxParticles = 3);
        try
        {
            Assert.Equal(3, ParticlePresets.Create(Puff, Vector3.Zero).maxParticles);
            Assert.Single(ParticlePresets.Names, n => n == Puff);
            var ps = NewSystem();
            var error = Assert.Throws<ArgumentException>(() => ParticlePresets.Apply(ps, "Sparkles"));
            Assert.Contains("Sparkles", error.Message);
            Assert.Contains(Drift, error.Message);
        }
        finally { Presets(); }
    }

    [Fact]
    public void A_frame_of_two_thousand_particles_allocates_nothing()
    {
        var ps = NewSystem(p =>
        {
            p.maxParticles = 2000;
            p.rateOverTime = 500f;
            p.startLifetime = new Vector2(3f, 5f);
            p.gravity = new Vector3(0f, -9.81f, 0f);
            p.drag = 0.4f;
            p.colorOverLifetime = new Gradient();
            p.playOnStart = true;
        });
        // Fills the system to its cap at once. Lifetimes start at 3 seconds, so none die in the
        // first few frames.
        ps.Emit(2000);
        // Two frames run before measuring, so the costs of starting up don't count.
        Frames(2);
        var bytes = Allocations.Least(() => EngineLoop.RunFrame(1f / 60f));
        Assert.Equal(0, bytes);
        // Makes sure the measured frame really had its particles; an empty system would allocate
        // nothing either.
        Assert.True(ps.ParticleCount > 1900);
    }

    [Fact]
    public void A_scene_file_names_a_preset_first_and_adjusts_it_with_the_fields_after()
    {
        var root = Directory.CreateTempSubdirectory("particle-content");
        try
        {
            var path = Path.Combine(root.FullName, "s.scene.json");
            // Fields apply in the order written. The preset comes first, so the rate of 5 replaces
            // its 20; a preset placed after would overwrite the rate.
            File.WriteAllText(path, """
                { "format": 1, "objects": [
                  { "id": "smoke", "components": [ { "type": "ParticleSystem", "fields": { "preset": "Drift", "seed": 9, "rateOverTime": 5 } } ] },
                  { "id": "bad", "components": [ { "type": "ParticleSystem", "fields": { "preset": "Sparkles" } } ] } ] }
                """);
            Presets();
            using var log = new LogCapture();
            var objects = SceneFiles.Load(path);
            var smoke = objects[0].GetComponent<ParticleSystem>()!;
            // A second system with the bare preset supplies the expected values, so the test
            // needn't repeat the preset's numbers.
            var reference = new SceneObject("reference").AddComponent<ParticleSystem>();
            ParticlePresets.Apply(reference, Drift);
            Assert.Equal(Drift, smoke.preset);
            Assert.Equal(reference.startLifetime, smoke.startLifetime);
            Assert.Equal(reference.simulationSpace, smoke.simulationSpace);
            Assert.Equal(9, smoke.seed);
            Assert.Equal(5f, smoke.rateOverTime);
            // The bad object costs one error and doesn't keep the good one from loading.
            var error = Assert.Single(log.Errors);
            Assert.Contains("'bad'", error);
            Assert.Contains("Sparkles", error);
            // The known names are listed in the order they were registered, not alphabetically.
            Assert.Contains($"{Puff}, {Drift}", error);
        }
        finally { root.Delete(true); }
    }
}
