namespace Engine.Runtime;

/// <summary>
/// Told after each piece of a frame has run (a stage's module row, one behaviour's per-frame hook, one physics
/// hook, one routine), so a tool can put a frame's time or allocations on the piece that spent them. Installed
/// only by tools and tests; with none installed the frame pays a null check per piece.
/// </summary>
public interface IFrameProbe
{
    /// <summary><paramref name="stage"/> names the step of the frame; <paramref name="piece"/> is what ran in it (a behaviour, a module row, a routine) or null.</summary>
    void After(string stage, object? piece);
}

public static class FrameProbe
{
    /// <summary>The physics library's own work (its step with its solver and contact tables, removing a body), told apart from the engine's around it.</summary>
    public const string PhysicsLibrary = "Physics library";

    /// <summary>The probe of this run, or null.</summary>
    public static IFrameProbe? Current { get; set; }

    internal static void Mark(string stage, object? piece = null) => Current?.After(stage, piece);
}
