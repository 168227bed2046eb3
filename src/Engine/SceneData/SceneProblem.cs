using System.Text;

namespace Engine.SceneData;

/// <summary>
/// One thing wrong with a scene or template file: where (file, object id, component type, field) and what was expected.
/// Parts that do not apply are null.
/// </summary>
public sealed record SceneProblem(string File, string? ObjectId, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        sb.Append(':');
        if (ObjectId != null) sb.Append(" object '").Append(ObjectId).Append('\'');
        if (Component != null) sb.Append(ObjectId != null ? ", " : " ").Append("component '").Append(Component).Append('\'');
        if (Field != null) sb.Append(ObjectId != null || Component != null ? ", " : " ").Append("field '").Append(Field).Append('\'');
        if (ObjectId != null || Component != null || Field != null) sb.Append(':');
        sb.Append(' ').Append(Message);
        return sb.ToString();
    }
}
