using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using Engine.Ui;

namespace Game.Input;

/// <summary>
/// Moves <see cref="target"/> over the ground from an on-screen stick, relative to the main camera's view: up on
/// the stick is the camera's forward flattened onto the ground, right is flat × forward, which is the camera's
/// right on the ground for a camera looking down and nothing for a level one. Before its first frame it takes
/// the stick on its own object (when none is set), the main camera's transform and the target's position.
/// Without a target, a stick or a camera it warns once and leaves everything where it is.
/// </summary>
public sealed class JoystickInput : Behaviour
{
    public Transform? target;
    /// <summary>World units a second at full deflection.</summary>
    public float moveSpeed = 1f;
    public VirtualJoystick? joystick;
    public Transform? mainCameraTF;
    /// <summary>The target's position when this component started.</summary>
    public Vector3 targetPos;

    bool warned;

    protected override void Start()
    {
        if (joystick == null || !joystick.IsAlive) joystick = GetComponent<VirtualJoystick>();
        if (mainCameraTF == null || !mainCameraTF.IsAlive) mainCameraTF = Engine.Cameras.Camera.Main?.Transform;
        if (target != null && target.IsAlive) targetPos = target.Position;
    }

    protected override void Update()
    {
        if (target == null || !target.IsAlive || joystick == null || !joystick.IsAlive || mainCameraTF == null || !mainCameraTF.IsAlive)
        {
            if (!warned)
            {
                warned = true;
                var missing = target == null || !target.IsAlive ? "target" : joystick == null || !joystick.IsAlive ? "joystick" : "main camera";
                Log.Warning($"JoystickInput on '{Name}': no {missing}; nothing moves.");
            }
            return;
        }
        var step = GroundStep(mainCameraTF.Forward, joystick.Horizontal, joystick.Vertical);
        if (step == Vector3.Zero) return;
        target.Position += step * (moveSpeed * Time.DeltaTime);
    }

    /// <summary>The ground direction of a stick deflection under a camera looking along <paramref name="forward"/>.</summary>
    public static Vector3 GroundStep(Vector3 forward, float horizontal, float vertical)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.Zero;
        var side = Vector3.Cross(flat, forward);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Zero;
        return flat * vertical + side * horizontal;
    }
}
