using Engine.Runtime;

namespace Engine.Tests;

/// <summary>Base for tests that build object trees: a fresh engine before each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineLoop.Reset();
        Engine.Mathematics.Rng.Seed(12345);
    }

    protected static void Frames(int n, float dt = 1f / 60f) => EngineLoop.RunFrames(n, dt);

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
