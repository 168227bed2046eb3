using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The game's view of input this frame: the pointer (mouse button 0 or the first touch), the named buttons
/// "Confirm" and "Esc", the axes "Horizontal", "Vertical" and "Shoulder", and raw keys. Polled once at the
/// start of each frame from <see cref="Source"/>; down/up compare with the previous frame.
/// </summary>
public static class PlayerInput
{
    static InputFrame current, previous;
    static InputRecorder? recorder;

    /// <summary>Where input comes from; none means no input at all (headless runs).</summary>
    public static IInputSource? Source { get; set; }

    public static InputBindings Bindings { get; set; } = InputBindings.Default;

    public static InputFrame Current => current;
    public static InputFrame Previous => previous;

    public static Vector2 PointerPosition => current.Pointer;
    public static bool PointerDown => current.PointerHeld && !previous.PointerHeld;
    public static bool PointerHeld => current.PointerHeld;
    public static bool PointerUp => !current.PointerHeld && previous.PointerHeld;

    /// <summary>Screen (window) size in pixels; falls back to the default portrait window when no device says.</summary>
    public static Vector2 ScreenSize => current.ScreenSize.X > 0 ? current.ScreenSize : DefaultScreenSize;
    public static Vector2 DefaultScreenSize { get; set; } = new(540, 960);
    public static float ScreenWidth => ScreenSize.X;
    public static float ScreenHeight => ScreenSize.Y;

    public static bool GetButton(string name) => ButtonHeld(current, name);
    public static bool GetButtonDown(string name) => ButtonHeld(current, name) && !ButtonHeld(previous, name);
    public static bool GetButtonUp(string name) => !ButtonHeld(current, name) && ButtonHeld(previous, name);

    public static float GetAxis(string name) => name switch
    {
        InputBindings.Horizontal => current.Horizontal,
        InputBindings.Vertical => current.Vertical,
        InputBindings.Shoulder => current.Shoulder,
        _ => throw new ArgumentException($"No input axis named '{name}'.", nameof(name)),
    };

    public static bool GetKey(InputKey key) => current.IsKeyHeld(key);
    public static bool GetKeyDown(InputKey key) => current.IsKeyHeld(key) && !previous.IsKeyHeld(key);
    public static bool GetKeyUp(InputKey key) => !current.IsKeyHeld(key) && previous.IsKeyHeld(key);

    static bool ButtonHeld(in InputFrame f, string name) => name switch
    {
        InputBindings.Confirm => f.ConfirmHeld,
        InputBindings.Esc => f.EscHeld,
        _ => throw new ArgumentException($"No input button named '{name}'.", nameof(name)),
    };

    /// <summary>Writes every polled frame to <paramref name="r"/> until <see cref="StopRecording"/>.</summary>
    public static void StartRecording(InputRecorder r) => recorder = r;

    public static void StopRecording()
    {
        recorder?.Dispose();
        recorder = null;
    }

    internal static void Reset()
    {
        current = previous = default;
        Source = null;
        Bindings = InputBindings.Default;
        DefaultScreenSize = new(540, 960);
        StopRecording();
    }

    /// <summary>Called by the frame with the delta it runs on, which is what a recording keeps.</summary>
    internal static void Poll(int frame, float frameDelta)
    {
        previous = current;
        var next = Source?.Poll(frame, previous) ?? new InputFrame { ScreenSize = previous.ScreenSize };
        // The frame's own delta, not the device's clock: a window stepping fixed time records fixed time.
        next.DeltaTime = frameDelta;
        current = next;
        recorder?.Write(current);
    }

    /// <summary>For sources that own the frame's delta (replays), the delta they want this frame to take.</summary>
    internal static float? PreferredDelta(int frame) => Source is IDeltaSource d ? d.DeltaFor(frame) : null;
}
