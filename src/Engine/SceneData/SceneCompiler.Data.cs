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
        var before = problems.Count;
        var plan = c.RunData(type);
        if (plan == null || problems.Count > before) return null;
        return plan.Produce(Array.Empty<SceneObject>(), 0);
    }

    ValuePlan? RunData(Type type) => Read(text => ParseData(text, type));

    ValuePlan? ParseData(ReadOnlyMemory<byte> text, Type type)
    {
        if (ParseDocument(text) is not { } doc) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Problem(null, "expected a JSON object with \"type\" and \"fields\""); return null; }
            JsonElement fields = default;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "format": CheckFormat(p.Value); break;
                    case "type":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != type.Name)
                            Problem("type", $"expected \"{type.Name}\", got {Show(p.Value)}");
                        break;
                    case "fields": fields = p.Value; break;
                    default: Problem(p.Name, "unknown key; expected \"format\", \"type\" and \"fields\""); break;
                }
            }
            // The plan holds no part of the document: values are read out while it is open.
            if (fields.ValueKind == JsonValueKind.Undefined) return new RecordPlan(TypeShape.RecordOf(type), Array.Empty<FieldPlan>());
            return CompileValue(fields, TypeShape.RecordOf(type), "fields", 0);
        }
    }
}
