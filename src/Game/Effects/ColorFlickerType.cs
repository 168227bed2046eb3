namespace Game.Effects;

/// <summary>Which material colour a <see cref="ColorFlicker"/> blinks.</summary>
public enum ColorFlickerType
{
    Color = 0,
    Alpha = 1,
    Emission = 2,
}
