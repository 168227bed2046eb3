namespace Engine.Input;

/// <summary>The keyboard keys the game reads (at most 64: they are kept as bits of one frame record).</summary>
public enum InputKey
{
    None = 0,
    Left, Right, Up, Down,
    A, D, W, S, Q, E, R, C, N, P,
    Space, Enter, Escape, Tab, Backspace,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F11, F12,
    LeftShift, RightShift, PageUp, PageDown,
}
