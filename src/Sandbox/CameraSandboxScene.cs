using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;

namespace Sandbox;

/// <summary>
/// The renderer sandbox seen through virtual cameras: a block slides along the road, framed by a mix of a
/// near and a far follow camera whose lens shift sways; at 1.5 s an overview camera of higher priority takes
/// over (1 s blend), at 3.5 s an impulse shakes it, at 5 s it hands back.
/// </summary>
public static class CameraSandboxScene
{
    public const string Name = "cameras";

    public static BuildEntry Entry => new(Name, Builder: Build);

    public static void Build(Scene scene)
    {
        // The renderer sandbox file is the stage; the cameras come on top.
        SceneManager.Source!.Populate(new BuildEntry("Sandbox", SandboxScenes.SandboxPath), scene);
        foreach (var root in scene.RootObjects)
            if (root.CompareTag(Camera.MainCameraTag)) root.AddComponent<CameraBrain>();

        var subject = SceneKit.Model("Subject", MeshRegistry.Get("Cube"), new Vector3(0.6f, 0.4f, -9f), Vector3.Zero, new Vector3(0.8f, 0.8f, 1.6f),
            SceneKit.Lit(new Color(0.95f, 0.55f, 0.1f), "Subject")).Transform;

        var mix = new SceneObject("Play Mix").AddComponent<MixingCamera>();
        Follower("Near", mix.Transform, subject, pitch: 28f, distance: 10f, fov: 55f);
        Follower("Far", mix.Transform, subject, pitch: 48f, distance: 17f, fov: 50f);

        var overview = SceneObject.Create("Overview", new Vector3(11f, 6f, -6f));
        var look = overview.AddComponent<VirtualCamera>();
        look.priority = 20;
        look.lens = new Lens(45f, Vector2.Zero);
        look.lookAt = SceneObject.Create("Overview Target", new Vector3(0f, 1f, 3f)).Transform;
        overview.AddComponent<ImpulseListener>();
        overview.SetActive(false);

        var impulse = SceneObject.Create("Impulse", new Vector3(0f, 0f, 3f)).AddComponent<ImpulseSource>();
        impulse.shape = ImpulseShape.Explosion;
        impulse.amplitude = 0.6f;
        impulse.duration = 0.8f;
        impulse.frequency = 9f;

        var director = new SceneObject("Camera Director").AddComponent<CameraDirector>();
        director.subject = subject;
        director.mix = mix;
        director.overview = overview;
        director.impulse = impulse;
    }

    static void Follower(string name, Transform parent, Transform subject, float pitch, float distance, float fov)
    {
        var so = new SceneObject(name, parent);
        so.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        var cam = so.AddComponent<VirtualCamera>();
        cam.follow = subject;
        cam.body.cameraDistance = distance;
        cam.body.offset = new Vector3(0f, 0.5f, 2f);
        cam.body.damping = new Vector3(0.3f, 0.3f, 0.6f);
        cam.lens = new Lens(fov, Vector2.Zero);
        so.AddComponent<ImpulseListener>();
    }
}
