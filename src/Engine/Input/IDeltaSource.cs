namespace Engine.Input;

/// <summary>A source that also dictates each frame's delta time (a replay reproduces the recorded timing).</summary>
public interface IDeltaSource
{
    float? DeltaFor(int frame);
}
