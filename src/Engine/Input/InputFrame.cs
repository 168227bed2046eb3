using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Everything the game reads of the input devices in one frame, already resolved through the bindings.
/// A run's input is the sequence of these records; replaying them replays the run.
/// </summary>
public struct InputFrame
{
    /// <summary>Real seconds the frame took (replays feed it back as the frame's delta).</summary>
    public float DeltaTime;
    /// <summary>Pointer (mouse or first touch) in pixels from the window's top-left corner.</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
    public bool ConfirmHeld;
    public bool EscHeld;
    /// <summary>The "Pause" button (the pad's start button, P).</summary>
    public bool PauseHeld;
    /// <summary>The window did not have the focus this frame (a recorded fact, so a replay pauses where the run did).</summary>
    public bool Unfocused;
    public float Horizontal;
    public float Vertical;
    public float Shoulder;
    public Vector2 ScreenSize;
    /// <summary>Held keys, one bit per <see cref="InputKey"/>.</summary>
    public ulong Keys;

    public readonly bool IsKeyHeld(InputKey key) => (Keys & (1UL << (int)key)) != 0;

    public void SetKey(InputKey key, bool held)
    {
        if (held) Keys |= 1UL << (int)key;
        else Keys &= ~(1UL << (int)key);
    }
}
