using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneData;

internal sealed partial class SceneCompiler
{
    internal const int MaxValueDepth = 32;

    /// <summary>Compiles one value for a member of the given shape; null (with a problem) when it does not fit.</summary>
    ValuePlan? CompileValue(JsonElement v, TypeShape shape, string field, int depth)
    {
        // Plain values and references make plans that hold nothing per field: the same text read as the same
        // type is compiled once. A value with a problem is not kept, so every use of it is reported.
        if (plans == null || !(shape.IsShared || shape.Kind is ValueKind.ObjectRef or ValueKind.TransformRef or ValueKind.ComponentRef))
            return CompileNew(v, shape, field, depth);
        var raw = JsonMarshal.GetRawUtf8Value(v);
        if (raw.Length > MaxCachedText) return CompileNew(v, shape, field, depth);
        if (plans.TryGet(shape, raw, out var plan)) return plan;
        var made = CompileNew(v, shape, field, depth);
        if (made != null) plans.Add(shape, raw, made);
        return made;
    }

    // Longer texts (a long list of numbers) rarely repeat.
    const int MaxCachedText = 128;

    ValuePlan? CompileNew(JsonElement v, TypeShape shape, string field, int depth)
    {
        if (depth > MaxValueDepth) { Problem(field, "values are nested too deeply"); return null; }
        switch (shape.Kind)
        {
            case ValueKind.Unsupported:
                Problem(field, $"{shape.Type.Name} cannot be set from a scene file");
                return null;
            case ValueKind.Nullable:
                return v.ValueKind == JsonValueKind.Null ? ConstantPlan.Null : CompileValue(v, shape.Element, field, depth + 1);
            case ValueKind.List:
            case ValueKind.Array:
                {
                    if (v.ValueKind == JsonValueKind.Null) return ConstantPlan.Null;
                    if (v.ValueKind != JsonValueKind.Array) return Expected(field, shape, v);
                    var items = new ValuePlan[v.GetArrayLength()];
                    var i = 0;
                    var ok = true;
                    foreach (var e in v.EnumerateArray())
                    {
                        var item = CompileValue(e, shape.Element, $"{field}[{i}]", depth + 1);
                        if (item == null) ok = false;
                        items[i++] = item ?? ConstantPlan.Null;
                    }
                    return ok ? new ListPlan(shape, items) : null;
                }
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return CompileReference(v, shape, field, requireType: false);
            case ValueKind.Event:
                return CompileEvent(v, field);
            case ValueKind.Asset:
                return CompileAsset(v, shape, field);
            case ValueKind.Record:
                {
                    if (v.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType) return ConstantPlan.Null;
                    if (v.ValueKind != JsonValueKind.Object) return Expected(field, shape, v);
                    var fields = new List<FieldPlan>();
                    var ok = true;
                    foreach (var p in v.EnumerateObject())
                    {
                        var member = shape.Find(p);
                        if (member == null) { Problem($"{field}.{p.Name}", UnknownField(shape)); ok = false; continue; }
                        var value = CompileValue(p.Value, member.Shape, $"{field}.{p.Name}", depth + 1);
                        if (value == null) { ok = false; continue; }
                        fields.Add(new FieldPlan(member, value, 0));
                    }
                    return ok ? new RecordPlan(shape, fields.ToArray()) : null;
                }
            default:
                if (TryConstant(v, shape, out var constant)) return new ConstantPlan(constant);
                return Expected(field, shape, v);
        }
    }

    ValuePlan? Expected(string field, TypeShape shape, JsonElement v)
    {
        Problem(field, $"expected {shape.Describe()}, got {Show(v)}");
        return null;
    }

    /// <summary>Plain values: numbers, booleans, strings, enums, vectors, Euler rotations, colours.</summary>
    internal static bool TryConstant(JsonElement v, TypeShape shape, out object? value)
    {
        value = null;
        var t = shape.Type;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = v.GetBoolean();
                return true;
            case ValueKind.Integer:
                if (v.ValueKind != JsonValueKind.Number) return false;
                return TryInteger(v, t, out value);
            case ValueKind.Float:
                {
                    if (v.ValueKind != JsonValueKind.Number) return false;
                    if (t == typeof(decimal)) { if (!v.TryGetDecimal(out var m)) return false; value = m; return true; }
                    var d = v.GetDouble();
                    if (!double.IsFinite(d)) return false;
                    if (t == typeof(float)) { if (Math.Abs(d) > float.MaxValue) return false; value = (float)d; }
                    else value = d;
                    return true;
                }
            case ValueKind.String:
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String) return false;
                value = v.GetString();
                return true;
            case ValueKind.Enum:
                return v.ValueKind == JsonValueKind.String && TryEnumName(t, v.GetString()!, out value);
            case ValueKind.FlagsEnum:
                {
                    if (v.ValueKind == JsonValueKind.String) return TryEnumName(t, v.GetString()!, out value);
                    if (v.ValueKind != JsonValueKind.Array) return false;
                    ulong bits = 0;
                    foreach (var e in v.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.String || !TryEnumName(t, e.GetString()!, out var one)) return false;
                        bits |= Convert.ToUInt64(one, System.Globalization.CultureInfo.InvariantCulture);
                    }
                    value = Enum.ToObject(t, bits);
                    return true;
                }
            case ValueKind.Vector2:
                Span<float> v2 = stackalloc float[2];
                if (!TryNumbers(v, v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ValueKind.Vector3:
                Span<float> v3 = stackalloc float[3];
                if (!TryNumbers(v, v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case ValueKind.Vector4:
                Span<float> v4 = stackalloc float[4];
                if (!TryNumbers(v, v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case ValueKind.Quaternion:
                Span<float> e3 = stackalloc float[3];
                if (!TryNumbers(v, e3)) return false;
                value = MathUtil.FromEulerDegrees(e3[0], e3[1], e3[2]);
                return true;
            case ValueKind.Color:
                {
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        if (!Color.TryParseHex(v.GetString(), out var c)) return false;
                        value = c;
                        return true;
                    }
                    Span<float> c4 = stackalloc float[4];
                    if (TryNumbers(v, c4)) { value = new Color(c4[0], c4[1], c4[2], c4[3]); return true; }
                    if (TryNumbers(v, c4[..3])) { value = new Color(c4[0], c4[1], c4[2]); return true; }
                    return false;
                }
            case ValueKind.Color32:
                {
                    if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c)) return false;
                    value = c.ToColor32();
                    return true;
                }
            default:
                return false;
        }
    }

    static bool TryEnumName(Type t, string name, out object? value)
    {
        value = null;
        foreach (var n in Enum.GetNames(t))
        {
            if (n != name) continue;
            value = Enum.Parse(t, n);
            return true;
        }
        return false;
    }

    static bool TryInteger(JsonElement v, Type t, out object? value)
    {
        value = null;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Int32: if (v.TryGetInt32(out var i)) { value = i; return true; } return false;
            case TypeCode.Int64: if (v.TryGetInt64(out var l)) { value = l; return true; } return false;
            case TypeCode.Int16: if (v.TryGetInt16(out var s)) { value = s; return true; } return false;
            case TypeCode.Byte: if (v.TryGetByte(out var b)) { value = b; return true; } return false;
            case TypeCode.SByte: if (v.TryGetSByte(out var sb)) { value = sb; return true; } return false;
            case TypeCode.UInt32: if (v.TryGetUInt32(out var ui)) { value = ui; return true; } return false;
            case TypeCode.UInt64: if (v.TryGetUInt64(out var ul)) { value = ul; return true; } return false;
            case TypeCode.UInt16: if (v.TryGetUInt16(out var us)) { value = us; return true; } return false;
            default: return false;
        }
    }

    ValuePlan? CompileReference(JsonElement v, TypeShape shape, string field, bool requireType)
    {
        if (v.ValueKind == JsonValueKind.Null) return ConstantPlan.Null;
        // Most references name one object each: made as plain strings, not kept in the file's string table.
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 1 } s || s[0] != '#')
            return Expected(field, shape, v);
        var colon = s.IndexOf(':');
        var idText = colon < 0 ? s.AsSpan(1) : s.AsSpan(1, colon - 1);
        var typeName = colon < 0 ? null : s[(colon + 1)..];
        if (!ids.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(idText, out var index))
        {
            Problem(field, $"dangling reference \"{s}\": no object with id '{idText}'");
            return null;
        }
        var target = objects[index];
        switch (shape.Kind)
        {
            case ValueKind.ObjectRef:
                if (typeName != null) { Problem(field, $"expected an object reference \"#{idText}\", got a component reference \"{s}\""); return null; }
                return new ObjectRefPlan(index);
            case ValueKind.TransformRef:
                if (typeName != null && typeName != nameof(Transform)) { Problem(field, $"expected a transform reference \"#{idText}\", got \"{s}\""); return null; }
                return new TransformRefPlan(index);
        }
        if (typeName == null && requireType) { Problem(field, $"expected a component reference \"#{idText}:TypeName\", got \"{s}\""); return null; }
        if (typeName == nameof(Transform) || (typeName == null && shape.Type.IsAssignableFrom(typeof(Transform))))
        {
            if (!shape.Type.IsAssignableFrom(typeof(Transform))) { Problem(field, $"\"{s}\" is a Transform, not a {shape.Type.Name}"); return null; }
            return new ComponentRefPlan(index, 0);
        }
        for (var k = 0; k < target.Components.Count; k++)
        {
            var c = target.Components[k];
            if (typeName != null ? !NameMatches(c, typeName) : c.Type == null || !shape.Type.IsAssignableFrom(c.Type)) continue;
            if (c.Type == null) return ConstantPlan.Null; // its unknown type is reported already
            if (!shape.Type.IsAssignableFrom(c.Type)) { Problem(field, $"component {c.Type.Name} of object '{idText}' is not a {shape.Type.Name}"); return null; }
            return new ComponentRefPlan(index, k + 1);
        }
        Problem(field, typeName != null
            ? $"reference \"{s}\": object '{idText}' has no component '{typeName}'"
            : $"reference \"{s}\": object '{idText}' has no component of type {shape.Type.Name}");
        return null;
    }

    ValuePlan? CompileEvent(JsonElement v, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return ConstantPlan.Null;
        var expected = "an array of {\"target\": \"#id:TypeName\", \"method\": \"Name\"}";
        if (v.ValueKind != JsonValueKind.Array) { Problem(field, $"expected {expected}, got {Show(v)}"); return null; }
        var bindings = new List<(ValuePlan, string)>();
        var componentShape = TypeShape.Of(typeof(Component));
        var i = 0;
        var ok = true;
        foreach (var e in v.EnumerateArray())
        {
            var at = $"{field}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("target", out var tEl) || !e.TryGetProperty("method", out var mEl)
                || mEl.ValueKind != JsonValueKind.String || mEl.GetString() is not { Length: > 0 } method)
            {
                Problem(at, $"expected {{\"target\": \"#id:TypeName\", \"method\": \"Name\"}}, got {Show(e)}");
                ok = false;
                continue;
            }
            foreach (var p in e.EnumerateObject())
                if (p.Name is not ("target" or "method")) { Problem($"{at}.{p.Name}", "unknown key; expected \"target\" and \"method\""); ok = false; }
            var target = CompileReference(tEl, componentShape, at + ".target", requireType: true);
            if (target == null) { ok = false; continue; }
            if (target is ComponentRefPlan && TargetType(tEl) is { } type && !HasBindableMethod(type, method))
            {
                Problem(at + ".method", $"{type.Name} has no public method '{method}' with no parameter or one");
                ok = false;
                continue;
            }
            bindings.Add((target, method));
        }
        return ok ? new EventPlan(bindings.ToArray()) : null;
    }

    Type? TargetType(JsonElement target)
    {
        var s = target.GetString()!;
        var colon = s.IndexOf(':');
        if (colon < 0 || !ids.TryGetValue(s[1..colon], out var index)) return null;
        var typeName = s[(colon + 1)..];
        if (typeName == nameof(Transform)) return typeof(Transform);
        return FindComponent(objects[index], typeName)?.Type;
    }

    static bool HasBindableMethod(Type type, string method)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.GetParameters().Length <= 1) return true;
        return false;
    }

    ValuePlan? CompileAsset(JsonElement v, TypeShape shape, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return ConstantPlan.Null;
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } key) return Expected(field, shape, v);
        var type = shape.Type;
        if (type == typeof(SceneTemplate))
        {
            if (TemplateFile(key, field) is not { } full) return null;
            var t = SceneFiles.TemplateAt(full);
            if (t.Status == SceneTemplate.State.NotCompiled) session.Deferred.Enqueue(t);
            else if (t.Status == SceneTemplate.State.Done && t.Blueprint == null) { MergeProblems(t); Problem(field, $"template '{key}' has errors"); return null; }
            return new ConstantPlan(t);
        }
        if (Assets.TryGetNamed(type, key, out var named, out var foundType)) return new ConstantPlan(named);
        if (foundType != null) { Problem(field, $"asset '{key}' is a {foundType.Name}, not a {type.Name}"); return null; }
        if (!Assets.HasLoader(type)) { Problem(field, $"no {type.Name} named '{key}' is registered"); return null; }
        if (!Assets.TryResolveContentPath(key, out var path, out var err)) { Problem(field, $"no {type.Name} named '{key}' is registered, and as a path: {err}"); return null; }
        if (!Assets.TryLoadFile(type, path, out var asset, out err)) { Problem(field, $"no {type.Name} named '{key}' is registered, and as a path: {err}"); return null; }
        return new ConstantPlan(asset);
    }
}
