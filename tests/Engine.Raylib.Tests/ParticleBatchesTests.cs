using Engine.Core;
using Engine.Particles;
using Engine.Raylib;
using Engine.Runtime;

namespace Engine.Raylib.Tests;

public sealed class ParticleBatchesTests : IDisposable
{
    public ParticleBatchesTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    // A one-shot puff, as a shattered obstacle's.
    static ParticleSystem Dust()
    {
        var so = new SceneObject("Dust");
        var ps = so.AddComponent<ParticleSystem>();
        ps.maxParticles = 60;
        ps.looping = false;
        ps.bursts = new[] { new ParticleBurst(0f, 36) };
        ps.destroyWhenDone = true;
        return ps;
    }

    [Fact]
    public void A_puff_per_shatter_all_game_long_reuses_one_mesh_and_live_systems_keep_their_own()
    {
        var batches = new ParticleBatches();
        for (var shatter = 0; shatter < 10; shatter++)
        {
            batches.ReleaseGone();
            var dust = Dust();
            batches.For(dust);
            Assert.Same(batches.For(dust), dust.GpuData);
            SceneObject.DestroyImmediate(dust.Owner);
        }
        Assert.Equal(1, batches.Made);

        // Two at once need two; a third after one of them goes takes that one's.
        batches.ReleaseGone();
        var a = Dust();
        var b = Dust();
        var meshA = batches.For(a);
        Assert.NotSame(meshA, batches.For(b));
        Assert.Equal(2, batches.Made);
        SceneObject.DestroyImmediate(a.Owner);
        batches.ReleaseGone();
        Assert.Null(a.GpuData);
        var c = Dust();
        Assert.Same(meshA, batches.For(c));
        Assert.Equal(2, batches.Made);

        // A changed cap gets a mesh of its size; the old one is pooled for the next system of that size.
        var old = batches.For(c);
        c.maxParticles = 200;
        Assert.Equal(200, batches.For(c).Capacity);
        Assert.Same(old, batches.For(Dust()));
        Assert.Equal(3, batches.Made);
    }
}
