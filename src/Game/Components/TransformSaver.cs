using Engine.Core;
using Game.Core;

namespace Game.Components;

/// <summary>
/// Keeps a snapshot of its transform (taken when it wakes and on <see cref="Save"/>) and puts back the parts
/// <see cref="types"/> names on <see cref="Load"/>: position and rotation in local or world space, scale always local.
/// </summary>
public sealed class TransformSaver : Behaviour
{
    [Flags]
    public enum Type
    {
        None = 0,
        Position = 2,
        Rotation = 4,
        Scale = 8,
    }

    public Type types = Type.Position;
    public bool local = true;
    public TransformData transformData;

    protected override void Awake() => Save();

    public void Save() => transformData = GameUtil.Copy(Transform);

    public void Load()
    {
        var t = Transform;
        var d = transformData;
        if (local)
        {
            if ((types & Type.Position) != 0) t.LocalPosition = d.localPosition;
            if ((types & Type.Rotation) != 0) t.LocalRotation = d.localRotation;
        }
        else
        {
            if ((types & Type.Position) != 0) t.Position = d.position;
            if ((types & Type.Rotation) != 0) t.Rotation = d.rotation;
        }
        if ((types & Type.Scale) != 0) t.LocalScale = d.localScale;
    }
}
