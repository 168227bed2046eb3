namespace Game.Input;

/// <summary>
/// The game's input readers: <see cref="Drag"/> (the relative drag ratio steering and camera map onto their
/// ranges), <see cref="Direction"/> (a two-axis direction from an on-screen stick or the axes) and
/// <see cref="Button"/> (the named buttons the game reads).
/// </summary>
public static partial class GameInput
{
}
