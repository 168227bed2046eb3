namespace Engine.Cameras;

/// <summary>The shape of an impulse's signal over its duration.</summary>
public enum ImpulseShape
{
    /// <summary>One smooth push along the velocity and back; the frequency is not used.</summary>
    Bump,
    /// <summary>An instant kick that swings back and forth at the frequency while it dies away.</summary>
    Recoil,
    /// <summary>A sharp onset, then a shake along and across the velocity that dies away.</summary>
    Explosion,
    /// <summary>A shake along and across the velocity that swells and fades.</summary>
    Rumble,
}
