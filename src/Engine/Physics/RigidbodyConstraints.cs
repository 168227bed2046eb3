namespace Engine.Physics;

/// <summary>Bits of <see cref="Rigidbody.constraints"/>: bit 1..3 freeze position x, y, z; bit 4..6 freeze rotation x, y, z.</summary>
public static class RigidbodyConstraints
{
    public const int None = 0;
    public const int FreezePositionX = 1 << 1;
    public const int FreezePositionY = 1 << 2;
    public const int FreezePositionZ = 1 << 3;
    public const int FreezeRotationX = 1 << 4;
    public const int FreezeRotationY = 1 << 5;
    public const int FreezeRotationZ = 1 << 6;
    public const int FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ;
    public const int FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ;
    public const int FreezeAll = FreezePosition | FreezeRotation;
}
