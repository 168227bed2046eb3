namespace Engine.Pooling;

/// <summary>
/// A component of a pooled object that wants to know when it leaves or returns to its pool: the place to put
/// back the state a fresh clone would have. Called on every such component of the object's subtree.
/// </summary>
public interface IPoolable
{
    /// <summary>Right after the object is placed and activated by <see cref="ObjectPool.Spawn(System.Numerics.Vector3, System.Numerics.Quaternion, Engine.Core.Transform?)"/>.</summary>
    void OnSpawn();

    /// <summary>Right after the object is taken back and deactivated.</summary>
    void OnRelease();
}
