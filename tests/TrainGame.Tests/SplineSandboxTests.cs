using Engine.Core;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Splines;
using TrainGame.Sandbox;

namespace TrainGame.Tests;

public class SplineSandboxTests : IDisposable
{
    public SplineSandboxTests() => EngineLoop.Reset();
    public void Dispose() { EngineLoop.Reset(); GC.SuppressFinalize(this); }

    static T Find<T>(string name) where T : Component
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            if (root.Name == name) return root.GetComponent<T>()!;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void SandboxHasARoadAMovingBoxAndABentChain()
    {
        SceneManager.LoadNow(SplineSandbox.Entry);
        EngineLoop.RunFrames(2);
        var road = Find<PathStrip>("Road");
        Assert.True(road.Mesh!.VertexCount > 100);
        var chain = Find<PathMesh>("Chain");
        Assert.Equal(6 * SplineSandbox.CabinBlock().VertexCount, chain.Mesh!.VertexCount);
        Assert.True(chain.Mesh.BoundsMax.X - chain.Mesh.BoundsMin.X > 3f);   // bent, not a straight row

        var box = Find<PathFollower>("Box");
        var start = box.Transform.Position;
        var from = box.percent;
        EngineLoop.RunFrames(60);
        Assert.Equal(6f, road.path!.MeasureLength(from, box.percent), 3);
        Assert.True((box.Transform.Position - start).Length() > 4f);
        // At the road's end it goes round again.
        EngineLoop.RunFrames(60 * 15);
        Assert.True(box.percent < 1);
    }
}
