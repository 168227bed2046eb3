namespace Game.Gameplay;

/// <summary>The game's easing families; <see cref="EaseType"/> turns one into the tween engine's easing.</summary>
public enum Ease
{
    Sine = 0,
    Quad = 1,
    Cubic = 2,
    Quart = 3,
    Quint = 4,
    Expo = 5,
    Circ = 6,
    Bounce = 7,
    Back = 8,
    Elastic = 9,
}
