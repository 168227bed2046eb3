/*
 * Pad axes a binding can name; with None, ResolveAxis skips the pad reading.
 */
namespace Engine.Input;

public enum PadAxis { None = 0, LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
