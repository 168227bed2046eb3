using System.Numerics;

namespace Game.Core;

/// <summary>A snapshot of one transform: world pose, then local pose and scale.</summary>
public record struct TransformData(Vector3 position, Quaternion rotation, Vector3 localPosition, Quaternion localRotation, Vector3 localScale);
