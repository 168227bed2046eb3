using Engine.Runtime;
using Engine.Scenes;

namespace TrainGame.Tests.Sandbox;

/// <summary>Base of the sandbox tests: a fresh engine with the game's content, a seeded random source, and a finder over the active scene.</summary>
public abstract class SandboxTest : IDisposable
{
    protected SandboxTest()
    {
        EngineLoop.Reset();
        Engine.Mathematics.Rng.Seed(3);
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    protected static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
