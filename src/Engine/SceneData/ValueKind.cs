namespace Engine.SceneData;

/// <summary>How a field's declared type is written in a scene file.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    FlagsEnum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Color32,
    Nullable,
    List,
    Array,
    ObjectRef,
    TransformRef,
    ComponentRef,
    Event,
    Asset,
    Record,
}
