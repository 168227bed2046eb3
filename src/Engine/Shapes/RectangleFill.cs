namespace Engine.Shapes;

/// <summary>How a rectangle's two fill colours spread: one colour, or a gradient left to right or bottom to top.</summary>
public enum RectangleFill { Solid, Horizontal, Vertical }
