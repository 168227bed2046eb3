namespace Engine.Input;

/// <summary>Game-pad buttons by position (south = A on most pads).</summary>
public enum PadButton { None = 0, South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadLeft, DPadRight, DPadUp, DPadDown }
