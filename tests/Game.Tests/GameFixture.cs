using Engine.Runtime;

namespace Game.Tests;

/// <summary>Base for tests that build object trees: a fresh engine and a seeded random source before each test.</summary>
public abstract class GameTest : IDisposable
{
    /// <summary>A binary-exact frame step: 16 frames are exactly one second.</summary>
    protected const float Dt = 1f / 16f;

    protected GameTest()
    {
        Game.Core.GameModule.Install();
        Game.Effects.GameParticles.Register();
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;   // the game's behaviours are tested as they run in play
        Engine.Mathematics.Rng.Seed(12345);
    }

    protected static void Frames(int n, float dt = Dt) => EngineLoop.RunFrames(n, dt);

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
