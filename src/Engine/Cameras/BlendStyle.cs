namespace Engine.Cameras;

/// <summary>The curve of a blend between two views.</summary>
public enum BlendStyle
{
    /// <summary>No blend: the new view at once.</summary>
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}
