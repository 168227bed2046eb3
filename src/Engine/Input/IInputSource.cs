namespace Engine.Input;

/// <summary>Where input comes from: the real devices, a script (tests, the bot) or a recording.</summary>
public interface IInputSource
{
    /// <summary>The input for frame <paramref name="frame"/> (1-based), given the previous frame's record.</summary>
    InputFrame Poll(int frame, in InputFrame previous);
}
