using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Bench.Window;

/// <summary>
/// The band shader's cost on an object in a 540x960 window (run under xvfb-run: the software GL): one lit block
/// filling about half the view, drawn alone (<c>Band</c> false) and with the band overlay over it, held mid-sweep
/// (<c>Band</c> true, the same mesh drawn again, blended). One frame per iteration.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class BandShaderBench
{
    [Params(false, true)]
    public bool Band;

    SceneRenderer? renderer;

    [GlobalSetup]
    public void Setup()
    {
        renderer = CrowdDrawBench.OpenWindow();
        var cam = SceneObject.Create("camera", new Vector3(0, 1.5f, -6)).AddComponent<Camera>();
        cam.Owner.Tag = "MainCamera";
        var block = SceneObject.Create("block", Vector3.Zero);
        block.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        block.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        block.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Lit) { Color = new Color(0.5f, 0.3f, 0.9f) };
        if (Band)
        {
            var overlay = SceneObject.Create("band", Vector3.Zero);
            overlay.Transform.SetParent(block.Transform, false);
            overlay.Transform.LocalScale = new Vector3(1.01f, 1.01f, 1.01f);
            overlay.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
            var m = new Material(ShaderLibrary.Highlight);
            m.SetFloat("EDGE_1", 0.35f);
            m.SetFloat("EDGE_2", 0.6f);
            m.SetFloat(ShaderLibrary.BandSize, 1.75f);
            m.EnableKeyword(ShaderLibrary.BandObjectKeyword);
            overlay.AddComponent<MeshRenderer>().SharedMaterial = m;
        }
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Draw() => renderer!.DrawFrame();

    [GlobalCleanup]
    public void Cleanup() => CrowdDrawBench.CloseWindow(renderer);
}
