/*
 * Holds the small records a physics step passes along: overlaps found, contact begin and end
 * events, the state kept for a pair, and hooks waiting to be told.
 */
using System.Numerics;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    enum HookKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    internal struct FoundPair
    {
        public ColliderState A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
        public float Separation;
    }

    internal struct ContactEvent
    {
        public ulong Key1, Key2;
        /// <summary>
        /// True from the body's BeginCollide handler, false from EndCollide.
        /// </summary>
        public bool Begin;
    }

    struct PairState
    {
        public ColliderState A, B;
        public int Seen;
    }

    struct PendingHook
    {
        public HookKind Kind;
        public ColliderState A, B;
        public int PointCount;
        /// <summary>
        /// Four inline slots, so a waiting hook carries its points without an array of its own.
        /// </summary>
        public ContactPoint P0, P1, P2, P3;
        public Vector3 VelA, VelB;
        public ulong Key1, Key2;
        public bool FromJitter;
        /// <summary>Delivery order within a step: the phase that found it, the pair by its colliders' order, then arrival.</summary>
        public byte Phase;
        public long PairOrder;
        public int Arrival;
    }
}
