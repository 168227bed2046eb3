/*
 * Turns the devices' state into the frame the game reads. Each poll first takes a snapshot:
 * whether pad 0 is there, the pointer, and the held keys as a bit set. The binding table then
 * resolves buttons and axes from it, calling back into this class through delegates that read the
 * key bits and the pad index. Those two fields must therefore be set before anything is resolved.
 * The static tables translate the game's key and button names to Raylib's.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The real devices: mouse or first touch as the pointer, the keyboard and the first game pad, resolved
/// through <see cref="PlayerInput.Bindings"/> into one <see cref="InputFrame"/> per frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly KeyboardKey[] keyMap = BuildKeyMap();
    /// <summary>
    /// Made once in the constructor, because turning an instance method into a delegate allocates
    /// and Poll runs every frame.
    /// </summary>
    readonly Func<InputKey, bool> keyHeld;
    readonly Func<PadButton, bool> padHeld;
    readonly Func<PadAxis, float> padAxis;
    /// <summary>
    /// Pad index for Raylib, or -1 for none. Poll refreshes it, so a pad plugged in or pulled out
    /// counts from the next poll.
    /// </summary>
    int pad = -1;

    public RaylibInput()
    {
        keyHeld = KeyHeld;
        padHeld = PadHeld;
        padAxis = PadAxisValue;
    }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        pad = RL.IsGamepadAvailable(0) ? 0 : -1;
        var f = new InputFrame
        {
            DeltaTime = RL.GetFrameTime(),
            ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()),
        };
        // A touch takes the place of the mouse for this poll; the first touch point being present
        // is what counts as held.
        if (RL.GetTouchPointCount() > 0)
        {
            f.Pointer = RL.GetTouchPosition(0);
            f.PointerHeld = true;
        }
        else
        {
            f.Pointer = RL.GetMousePosition();
            f.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        }
        // Slot 0 is skipped, as are keys with no Raylib counterpart, so their bits stay clear.
        for (var k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null && RL.IsKeyDown(keyMap[k])) f.SetKey((InputKey)k, true);
        var keys = f.Keys;
        // KeyHeld reads this copy, so it has to be stored before the first ResolveButton call
        // below.
        held = keys;
        var b = PlayerInput.Bindings;
        if (!ReferenceEquals(b, bindings))
        {
            // Looked up once per table: the look-up itself allocates.
            bindings = b;
            confirm = b.GetButton(InputBindings.Confirm);
            esc = b.GetButton(InputBindings.Esc);
            pause = b.GetButton(InputBindings.Pause);
            horizontal = b.GetAxis(InputBindings.Horizontal);
            vertical = b.GetAxis(InputBindings.Vertical);
            shoulder = b.GetAxis(InputBindings.Shoulder);
        }
        f.ConfirmHeld = b.ResolveButton(confirm!, keyHeld, padHeld);
        f.EscHeld = b.ResolveButton(esc!, keyHeld, padHeld);
        f.PauseHeld = b.ResolveButton(pause!, keyHeld, padHeld);
        // A minimised window may keep the focus on some desktops; it is away all the same.
        f.Unfocused = !RL.IsWindowFocused() || RL.IsWindowMinimized();
        f.Horizontal = b.ResolveAxis(horizontal!, keyHeld, padHeld, padAxis);
        f.Vertical = b.ResolveAxis(vertical!, keyHeld, padHeld, padAxis);
        f.Shoulder = b.ResolveAxis(shoulder!, keyHeld, padHeld, padAxis);
        return f;
    }

    /// <summary>
    /// The table the six entries below came from. They are replaced together when Poll sees a
    /// different table object.
    /// </summary>
    InputBindings? bindings;
    InputBindings.Button? confirm, esc, pause;
    InputBindings.Axis? horizontal, vertical, shoulder;

    ulong held;

    /// <summary>
    /// One bit per key: value 5 tests 1UL &lt;&lt; 5, which is 32. The shift uses just the low six
    /// bits, so key values must stay below 64 or two keys would share a bit.
    /// </summary>
    bool KeyHeld(InputKey k) => (held & (1UL << (int)k)) != 0;

    bool PadHeld(PadButton b) => pad >= 0 && b != PadButton.None && RL.IsGamepadButtonDown(pad, ToRaylib(b));

    /// <summary>
    /// Reads 0 without a pad. An axis not named here falls to the right trigger, so a new PadAxis
    /// needs its own arm.
    /// </summary>
    float PadAxisValue(PadAxis a) => pad < 0 || a == PadAxis.None ? 0f : RL.GetGamepadAxisMovement(pad, a switch
    {
        PadAxis.LeftX => GamepadAxis.LeftX,
        PadAxis.LeftY => GamepadAxis.LeftY,
        PadAxis.RightX => GamepadAxis.RightX,
        PadAxis.RightY => GamepadAxis.RightY,
        PadAxis.LeftTrigger => GamepadAxis.LeftTrigger,
        _ => GamepadAxis.RightTrigger,
    });

    /// <summary>
    /// Raylib names face buttons by position, so South is RightFaceDown. Its Trigger1 names are the
    /// shoulder buttons; the analogue triggers are read as axes.
    /// </summary>
    static GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        _ => GamepadButton.Unknown,
    };

    /// <summary>The Raylib key read for one of the game's keys.</summary>
    internal static KeyboardKey KeyFor(InputKey key) => keyMap[(int)key];

    internal static GamepadButton ButtonFor(PadButton button) => ToRaylib(button);

    static KeyboardKey[] BuildKeyMap()
    {
        // Indexed by the key's numeric value but sized by the number of values, so InputKey must
        // run from 0 without gaps.
        var map = new KeyboardKey[Enum.GetValues<InputKey>().Length];
        foreach (var k in Enum.GetValues<InputKey>())
        {
            // Digits go by offset: Alpha3 is Zero + 3, the key Three. A name that Raylib lacks
            // becomes Null, which Poll passes over.
            map[(int)k] = k switch
            {
                InputKey.Left => KeyboardKey.Left, InputKey.Right => KeyboardKey.Right,
                InputKey.Up => KeyboardKey.Up, InputKey.Down => KeyboardKey.Down,
                InputKey.Space => KeyboardKey.Space, InputKey.Enter => KeyboardKey.Enter,
                InputKey.Escape => KeyboardKey.Escape, InputKey.Tab => KeyboardKey.Tab, InputKey.Backspace => KeyboardKey.Backspace,
                InputKey.F1 => KeyboardKey.F1, InputKey.F2 => KeyboardKey.F2, InputKey.F3 => KeyboardKey.F3,
                InputKey.F4 => KeyboardKey.F4, InputKey.F5 => KeyboardKey.F5, InputKey.F11 => KeyboardKey.F11, InputKey.F12 => KeyboardKey.F12,
                InputKey.LeftShift => KeyboardKey.LeftShift, InputKey.RightShift => KeyboardKey.RightShift,
                InputKey.PageUp => KeyboardKey.PageUp, InputKey.PageDown => KeyboardKey.PageDown,
                >= InputKey.Alpha0 and <= InputKey.Alpha9 => KeyboardKey.Zero + (k - InputKey.Alpha0),
                InputKey.None => KeyboardKey.Null,
                // Letter keys share their names with Raylib's.
                _ => Enum.TryParse<KeyboardKey>(k.ToString(), out var rk) ? rk : KeyboardKey.Null,
            };
        }
        return map;
    }
}
