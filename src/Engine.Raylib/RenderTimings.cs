namespace Engine.Raylib;

/// <summary>
/// What the last frame's drawing cost: our own preparation (culling, sorting, matrices, shape and text
/// geometry) apart from the time spent in Raylib and GL for the same draw calls, including the buffer swap.
/// </summary>
public struct RenderTimings
{
    public double PrepareMs;
    /// <summary>Raylib and GL from the first call to the buffer swap included.</summary>
    public double SubmitMs;
    /// <summary>The part of <see cref="SubmitMs"/> spent in the swap (on software GL the rasterising finishes there).</summary>
    public double SwapMs;
    public int DrawCalls;
    public int Triangles;
    /// <summary>Instanced draws (each one of <see cref="DrawCalls"/>) and the renderers they drew.</summary>
    public int Batches;
    public int Instances;
    /// <summary>The post-processing pass ran (false when its look was neutral or it is switched off).</summary>
    public bool PostProcessed;
}
