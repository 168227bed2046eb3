/*
 * Times one engine frame of 1/60 s over a scene with a moving subject, once with a bare main
 * camera and once with a rig of two mixed virtual cameras. Each benchmark has its own global
 * setup, which calls Build with or without the rig. Build resets the engine, makes the objects and
 * runs 120 frames, so start-up stays outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Bench.Cameras;

/// <summary>
/// The cost of the camera stage inside a whole frame: a mixing camera of two damped followers that listen for
/// impulses, one impulse in flight most of the time, against the same frame with no virtual cameras.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CameraStageBench
{
    sealed class Mover : Behaviour
    {
        public ImpulseSource? source;
        int frame;
        protected internal override void Update()
        {
            // The count goes up before the test, so impulses come on updates 20, 40, 60 and so on,
            // not on the first. In the bare scene source stays null and the subject just moves.
            frame++;
            Transform.Position += new Vector3(0.01f, 0f, 0.2f);
            if (source != null && frame % 20 == 0) source.GenerateImpulse();
        }
    }

    Mover mover = null!;

    void Build(bool cameras)
    {
        EngineLoop.Reset();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        mover = new SceneObject("subject").AddComponent<Mover>();
        if (cameras)
        {
            main.AddComponent<CameraBrain>();
            var mix = new SceneObject("mix").AddComponent<MixingCamera>();
            for (var i = 0; i < 2; i++)
            {
                var child = new SceneObject("cam" + i, mix.Transform);
                // The two cameras differ, 40 degrees at distance 10 and 50 degrees at distance 20,
                // so the mix blends unlike views.
                child.Transform.EulerAngles = new Vector3(40 + 10 * i, 0, 0);
                var v = child.AddComponent<VirtualCamera>();
                v.follow = mover.Transform;
                v.body.cameraDistance = 10 + 10 * i;
                v.body.damping = new Vector3(0.5f);
                child.AddComponent<ImpulseListener>();
                mix.SetWeight(i, 0.5f);
            }
            var source = new SceneObject("shake").AddComponent<ImpulseSource>();
            source.shape = ImpulseShape.Explosion;
            mover.source = source;
        }
        EngineLoop.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(FrameWithoutCameras))]
    public void SetupBare() => Build(false);

    [GlobalSetup(Target = nameof(FrameWithCameraRig))]
    public void SetupRig() => Build(true);

    [Benchmark(Baseline = true)]
    public void FrameWithoutCameras() => EngineLoop.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameWithCameraRig() => EngineLoop.RunFrame(1f / 60f);
}
