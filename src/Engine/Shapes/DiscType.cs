namespace Engine.Shapes;

/// <summary>Filled disc or pie slice, ring or arc (a ring between two angles).</summary>
public enum DiscType { Disc, Pie, Ring, Arc }
