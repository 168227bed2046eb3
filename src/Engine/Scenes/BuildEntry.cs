namespace Engine.Scenes;

/// <summary>One scene of the build list: a name and either a scene file or a builder in code.</summary>
public sealed record BuildEntry(string Name, string? Path = null, Action<Scene>? Builder = null);
