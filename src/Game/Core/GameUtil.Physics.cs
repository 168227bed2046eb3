/*
 * Locks a rigidbody through its constraint flags and releases it, either entirely or back to flags
 * the caller kept.
 */
using Engine.Physics;

namespace Game.Core;

public static partial class GameUtil
{
    /// <summary>Freezes every axis and returns the flags the body had, for <see cref="UnFreeze(Rigidbody, int)"/>.</summary>
    public static int Freeze(Rigidbody body)
    {
        // Read before the overwrite; freezing twice returns FreezeAll the second time, so keep the
        // first result.
        var previous = body.constraints;
        body.constraints = RigidbodyConstraints.FreezeAll;
        return previous;
    }

    /// <summary>
    /// Also drops constraints the body had before Freeze.
    /// </summary>
    public static void UnFreeze(Rigidbody body) => body.constraints = RigidbodyConstraints.None;

    public static void UnFreeze(Rigidbody body, int constraints) => body.constraints = constraints;

    public static void UnFreeze(Rigidbody body, RigidbodyData data) => body.constraints = data.constraints;

    public static RigidbodyData SaveData(Rigidbody body) => new(body.constraints);
}
