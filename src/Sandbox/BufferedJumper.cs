using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Game.Input;

namespace Sandbox;

/// <summary>
/// A block that jumps when asked, through an <see cref="InputBuffer"/>: a press ("Confirm" or the jump button,
/// bound to the buffer's start) while it is still in the air is kept and spent on landing.
/// </summary>
public sealed class BufferedJumper : Behaviour
{
    public InputBuffer? buffer;
    public float jumpSpeed = 7f;
    public float gravity = 24f;

    float height, speed;
    Vector3 ground;
    bool placed;

    public bool Grounded => height <= 0f && speed <= 0f;

    protected override void Start()
    {
        buffer ??= GetComponent<InputBuffer>();
        ground = Transform.Position;
        placed = true;
    }

    protected override void Update()
    {
        if (!placed || buffer == null || !buffer.IsAlive) return;
        if (PlayerInput.GetButtonDown("Confirm")) buffer.StartBuffer();
        if (Grounded && buffer.hasBuffer)
        {
            buffer.ResetBuffer();
            speed = jumpSpeed;
        }
        if (!Grounded)
        {
            speed -= gravity * Time.DeltaTime;
            height = MathF.Max(0f, height + speed * Time.DeltaTime);
            if (height <= 0f) speed = 0f;
        }
        Transform.Position = ground + new Vector3(0f, height, 0f);
    }
}
