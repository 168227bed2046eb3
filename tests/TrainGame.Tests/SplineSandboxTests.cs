/*
 * Loads the spline sandbox scene into the real engine and checks the road, the box that rides it
 * and the bent chain. The scene file is first validated through the command line, then loaded and
 * stepped by whole frames, with components looked up by the name of their root object. Engine
 * state is static, so it is reset before and after the test.
 */
using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Splines;
using Sandbox;

namespace TrainGame.Tests;

public class SplineSandboxTests : IDisposable
{
    static readonly string ScenePath = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "SplineSandbox.scene.json");

    public SplineSandboxTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose() { EngineLoop.Reset(); GC.SuppressFinalize(this); }

    /// <summary>
    /// Searches root objects only. A missing name throws, while a missing component comes back as
    /// null and fails where it is used.
    /// </summary>
    static T Find<T>(string name) where T : Component
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            if (root.Name == name) return root.GetComponent<T>()!;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void SandboxFileHasARoadAMovingBoxAndABentChain()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--validate", ScenePath }, stdout, new StringWriter()));

        SceneManager.LoadNow(new BuildEntry("SplineSandbox", ScenePath));
        EngineLoop.RunFrames(2);
        var roadPath = Find<SplinePath>("Road");
        Assert.Equal(7, roadPath.PointCount);
        Assert.Equal(Engine.Rendering.Color.White, roadPath.points[3].color);   // points read from the file keep their defaults
        Assert.Equal(1f, roadPath.points[3].size);
        var road = Find<PathStrip>("Road");
        Assert.True(road.Mesh!.VertexCount > 100);
        var chain = Find<PathMesh>("Chain");
        Assert.Equal(6 * SandboxModels.CabinBlock().VertexCount, chain.Mesh!.VertexCount);
        Assert.True(chain.Mesh.BoundsMax.X - chain.Mesh.BoundsMin.X > 3f);   // bent, not a straight row

        var box = Find<PathFollower>("Box");
        var start = box.Transform.Position;
        var from = box.percent;
        EngineLoop.RunFrames(60);
        // Sixty frames cover 6 units measured along the curve; the straight-line check below asks
        // for less because a bend shortens it.
        Assert.Equal(6f, roadPath.MeasureLength(from, box.percent), 3);
        Assert.True((box.Transform.Position - start).Length() > 4f);
        // At the road's end the scene's binding sends it round again.
        EngineLoop.RunFrames(60 * 13);
        Assert.True(box.percent < 0.5);
    }
}
