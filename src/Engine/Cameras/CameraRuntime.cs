using Engine.Timing;

namespace Engine.Cameras;

/// <summary>
/// The camera stage of the frame: after every LateUpdate each live brain updates the virtual cameras, picks
/// the view and writes it into its camera; after drawing the shake is taken off again.
/// </summary>
internal static class CameraRuntime
{
    static readonly List<VirtualCamera> cameras = new();
    static readonly List<CameraBrain> brains = new();
    static long activations;

    /// <summary>Grows once per camera stage; a camera updated in this pass is not updated again.</summary>
    internal static long Pass { get; private set; }

    internal static IReadOnlyList<VirtualCamera> LiveCameras => cameras;

    internal static void Reset()
    {
        Camera.ResetAll();
        cameras.Clear();
        brains.Clear();
        activations = 0;
        Impulses.Reset();
    }

    internal static void AddCamera(VirtualCamera cam)
    {
        cam.activationOrder = ++activations;
        if (!cameras.Contains(cam)) cameras.Add(cam);
    }

    internal static void RemoveCamera(VirtualCamera cam) => cameras.Remove(cam);

    internal static void AddBrain(CameraBrain brain)
    {
        if (!brains.Contains(brain)) brains.Add(brain);
    }

    internal static void RemoveBrain(CameraBrain brain) => brains.Remove(brain);

    internal static void Resolve()
    {
        Pass++;
        Impulses.Prune(Time.TimeSinceStart);
        if (brains.Count == 0 && cameras.Count > 0)
        {
            // Virtual cameras need a brain on the main camera to be seen; a scene that forgot it gets one.
            var main = Camera.Main;
            if (main != null && main.Owner.GetComponent<CameraBrain>() == null) main.Owner.AddComponent<CameraBrain>();
        }
        for (var i = 0; i < brains.Count; i++) brains[i].Resolve();
    }

    internal static void AfterDraw()
    {
        for (var i = 0; i < brains.Count; i++) brains[i].RemoveShake();
    }

    /// <summary>Updates every live camera that is not part of a mix (mixes update their own children).</summary>
    internal static void UpdateCameras(float deltaTime)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.ParentMixer == null) cam.UpdateState(deltaTime);
        }
    }

    /// <summary>The highest-priority live camera not part of a mix; the one activated last among equals.</summary>
    internal static VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.ParentMixer != null) continue;
            if (best == null || cam.priority > best.priority
                || (cam.priority == best.priority && cam.activationOrder > best.activationOrder))
                best = cam;
        }
        return best;
    }
}
