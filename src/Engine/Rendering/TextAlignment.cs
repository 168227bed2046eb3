namespace Engine.Rendering;

/// <summary>Where the label's text lies relative to its object's position.</summary>
public enum TextAlignment { Left, Center, Right }
