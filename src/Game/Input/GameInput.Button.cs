using Engine.Input;

namespace Game.Input;

public static partial class GameInput
{
    /// <summary>The two named buttons the game reads (bound in the engine's input settings: "Confirm" to Enter, Space and the pad's south button, "Esc" to Escape and Backspace).</summary>
    public static class Button
    {
        public const string ConfirmStr = "Confirm";
        public const string EscStr = "Esc";

        /// <summary>"Confirm" was released this frame.</summary>
        public static bool Confirm() => PlayerInput.GetButtonUp(ConfirmStr);

        /// <summary>"Confirm" was pressed this frame.</summary>
        public static bool Fire() => PlayerInput.GetButtonDown(ConfirmStr);

        /// <summary>"Esc" was released this frame.</summary>
        public static bool Esc() => PlayerInput.GetButtonUp(EscStr);
    }
}
