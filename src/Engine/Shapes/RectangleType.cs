/*
 * Selects whether Rectangle.Tessellate emits a centre fan or a ring.
 */
namespace Engine.Shapes;

public enum RectangleType { Fill, Border }
