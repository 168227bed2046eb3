using System.Text.Json;
using Engine.Core;

namespace Engine.SceneData;

internal sealed partial class SceneCompiler
{
    /// <summary>
    /// Reads a data-asset file, <c>{"format": 1, "type": "Name", "fields": {…}}</c>, into a new instance of
    /// <paramref name="type"/> with the same value rules as component fields (no object references: the file has
    /// no objects). Null when it has problems (all of them are added).
    /// </summary>
    public static object? CompileData(string fullPath, Type type, List<SceneProblem> problems, CompileSession session)
    {
        var c = new SceneCompiler(fullPath, asTemplate: false, problems, session);
        var plan = c.RunData(type);
        if (c.Flush() > 0 || plan == null) return null;
        return plan.Produce(Array.Empty<SceneObject>(), 0);
    }

    ValuePlan? RunData(Type type) => Read(text => ParseData(text, type));

    ValuePlan? ParseData(ReadOnlyMemory<byte> text, Type type)
    {
        int fieldsStart = -1, fieldsEnd = 0;
        var isObject = true;
        var read = ReadText(text, (ref Utf8JsonReader r) =>
        {
            r.Read();
            if (r.TokenType != JsonTokenType.StartObject)
            {
                r.Skip();
                isObject = false;
                return;
            }
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var name = r.GetString()!;
                r.Read();
                switch (name)
                {
                    case "format": CheckFormat(ref r); break;
                    case "type":
                        if (r.TokenType != JsonTokenType.String || r.GetString() != type.Name)
                            Problem("type", $"expected \"{type.Name}\", got {Show(Start(ref r), ref r)}");
                        break;
                    case "fields":
                        // Read once the whole text is known to be JSON: a field may load a file.
                        fieldsStart = Start(ref r);
                        r.Skip();
                        fieldsEnd = at + (int)r.BytesConsumed;
                        break;
                    default:
                        r.Skip();
                        Problem(name, "unknown key; expected \"format\", \"type\" and \"fields\"");
                        break;
                }
            }
        });
        if (!read) return null;
        if (!isObject) { Problem(null, "expected a JSON object with \"type\" and \"fields\""); return null; }
        if (fieldsStart < 0) return new RecordPlan(TypeShape.RecordOf(type), Array.Empty<FieldPlan>());
        var v = ReaderAt(fieldsStart, fieldsEnd);
        var plan = CompileValue(ref v, TypeShape.RecordOf(type), "fields", 0);
        at = 0;
        return plan;
    }
}
