using System.Numerics;
using Engine.Core;
using Engine.SceneData;

namespace Game.Train;

/// <summary>A set-up tool for a rigged train model: aligns the placed body pieces and spaces the bones.</summary>
public sealed class TrainBuilder : Behaviour
{
    public Transform? MRoot;
    public Transform[] pivots = Array.Empty<Transform>();
    public SceneTemplate? trainHead;
    public SceneTemplate? trainBody;
    public SceneTemplate? trainEnd;
    public float boneSize;
    public Vector3 localPosOffset;
    public Vector3 localRotOffset;
    public List<Transform> trainBodies = new();

    public void UpdateAll()
    {
        UpdateModelOffset();
        UpdateBoneSize();
    }

    /// <summary>Every placed piece gets the offset position and the Euler rotation offset.</summary>
    public void UpdateModelOffset()
    {
        var rot = MathUtil.FromEulerDegrees(localRotOffset);
        foreach (var piece in trainBodies)
            if (piece != null && piece.IsAlive) piece.SetLocalPositionAndRotation(localPosOffset, rot);
    }

    /// <summary>Consecutive bones <see cref="boneSize"/> apart along their parent's backward axis.</summary>
    public void UpdateBoneSize()
    {
        foreach (var pivot in pivots)
            if (pivot != null && pivot.IsAlive) pivot.LocalPosition = new Vector3(0f, 0f, -boneSize);
    }

    public void InstantiatePrefabs() { }

    public void ClearModels() { }
}
