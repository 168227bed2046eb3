namespace Engine.Splines;

/// <summary>What a <see cref="PathMeshSizeKey"/>'s start and end are percents of.</summary>
public enum PathKeySpace
{
    /// <summary>Percents of the whole path, like the clip end.</summary>
    Path,
    /// <summary>Fractions of the mesh's used range, from 0 to its clip end (they move with the clip end).</summary>
    ClipRange,
}
