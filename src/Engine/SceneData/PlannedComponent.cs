namespace Engine.SceneData;

/// <summary>
/// A component a scene file will make, as checks on top of the file's own read it: the object's id (placed
/// templates' objects as "placement/inner"), the type, and the fields the file sets to something other than null.
/// </summary>
public sealed record PlannedComponent(string ObjectId, Type Type, IReadOnlyList<string> FieldsSet);
