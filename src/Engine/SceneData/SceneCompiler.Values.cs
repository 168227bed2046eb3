/*
 * Turns the JSON values of component and data-asset fields into ValuePlans, chosen by the shape of
 * the member they are for. CompileValue is the way in: it looks in a table of texts already
 * compiled, and otherwise CompileNew picks the path for the shape's kind, coming back through
 * CompileValue for list items, record fields and nullable contents. A null result means the value
 * did not fit, while a JSON null that is allowed gives ConstantPlan.Null. References are looked up
 * in ids and objects, which must be filled before a value that holds one is compiled. Offsets into
 * source are the reader's own plus the field at, so at must belong to the reader in use.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneData;

internal sealed partial class SceneCompiler
{
    /// <summary>
    /// The deepest level still accepted: depth 32 compiles and 33 is refused. List items, record
    /// fields and nullable contents each add one, so a field inside a record inside a list is at
    /// depth 2.
    /// </summary>
    internal const int MaxValueDepth = 32;

    /// <summary>
    /// Compiles the value the reader is on for a member of the given shape; null (with a problem) when it does not
    /// fit. The reader ends on the value's last token either way.
    /// </summary>
    ValuePlan? CompileValue(ref Utf8JsonReader v, TypeShape shape, string field, int depth)
    {
        // Plain values and component references make plans that hold nothing per field: the same text read as
        // the same type is compiled once. (Object and transform references mostly name one object each, and their
        // plans are smaller than a table entry.) A value with a problem is not kept, so every use of it is reported.
        if (plans == null || !(shape.IsShared || shape.Kind == ValueKind.ComponentRef))
            return CompileNew(ref v, shape, field, depth);
        var start = Start(ref v);
        // A single token ends where the reader now stands. For an array the reader has only
        // consumed the bracket, so the end is looked for ahead: [1,2,3] starting at 100 ends at
        // 107. Objects get -1 and skip the table.
        var end = v.TokenType == JsonTokenType.StartArray ? PlainArrayEnd(start) : v.TokenType is JsonTokenType.StartObject ? -1 : at + (int)v.BytesConsumed;
        if (end < 0 || end - start > MaxCachedText) return CompileNew(ref v, shape, field, depth);
        var raw = source.Span[start..end];
        // The shape is part of the key because the same text means different things: 1 compiles to
        // a boxed int for one member and a boxed float for another.
        if (plans.TryGet(shape, raw, out var plan))
        {
            // A hit must leave the reader where compiling would have: on the closing bracket of an
            // array. On a single token this does nothing.
            v.Skip();
            return (ValuePlan)plan;
        }
        var made = CompileNew(ref v, shape, field, depth);
        // The key is a slice of source, not a copy, since the table keeps only text that lies
        // within the file's bytes.
        if (made != null) plans.Add(shape, raw, made);
        return made;
    }

    // Longer texts (a long list of numbers) rarely repeat.
    const int MaxCachedText = 128;

    /// <summary>Where an array of plain numbers starting at <paramref name="start"/> ends, or -1 for anything else (strings, nesting, comments).</summary>
    int PlainArrayEnd(int start)
    {
        var text = source.Span;
        // The scan stops at the length the caller would refuse anyway, so a long list costs at
        // most 128 bytes of looking.
        var limit = Math.Min(text.Length, start + MaxCachedText);
        for (var i = start + 1; i < limit; i++)
        {
            switch (text[i])
            {
                case (byte)']': return i + 1;
                // Any of these could put a closing bracket before the real end, in a string, a
                // comment or an inner array or object, and the slice would be cut short.
                case (byte)'[' or (byte)'{' or (byte)'"' or (byte)'/' or (byte)'\\': return -1;
            }
        }
        return -1;
    }

    /// <summary>
    /// Compiles the value without asking the table about the value itself; its parts go through
    /// CompileValue and may still be found there. Failing paths read past the value too, so that
    /// the caller's loop goes on at the next item or key.
    /// </summary>
    ValuePlan? CompileNew(ref Utf8JsonReader v, TypeShape shape, string field, int depth)
    {
        if (depth > MaxValueDepth) { v.Skip(); Problem(field, "values are nested too deeply"); return null; }
        switch (shape.Kind)
        {
            case ValueKind.Unsupported:
                v.Skip();
                Problem(field, $"{shape.Type.Name} cannot be set from a scene file");
                return null;
            case ValueKind.Nullable:
                // Null has to be caught here, as the element's shape (an int, say) would refuse
                // it.
                return v.TokenType == JsonTokenType.Null ? ConstantPlan.Null : CompileValue(ref v, shape.Element, field, depth + 1);
            case ValueKind.List:
            case ValueKind.Array:
                {
                    if (v.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
                    if (v.TokenType != JsonTokenType.StartArray) return Expected(field, shape, ref v);
                    var items = new List<ValuePlan>();
                    var ok = true;
                    while (v.Read() && v.TokenType != JsonTokenType.EndArray)
                    {
                        var item = CompileValue(ref v, shape.Element, $"{field}[{items.Count}]", depth + 1);
                        // A bad item does not end the loop, so the problems of later items are
                        // reported as well. Its place is filled with a null plan because
                        // items.Count names the next one: after a bad first item the second is
                        // still field[1].
                        if (item == null) ok = false;
                        items.Add(item ?? ConstantPlan.Null);
                    }
                    return ok ? new ListPlan(shape, items.ToArray()) : null;
                }
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                // The type name may be left out here, since the member's own type says which
                // component to look for.
                return CompileReference(ref v, shape, field, requireType: false);
            case ValueKind.Event:
                return CompileEvent(ref v, field);
            case ValueKind.Asset:
                return CompileAsset(ref v, shape, field);
            case ValueKind.Record:
                {
                    // A struct has no null, so null for one falls through to the next line and is
                    // reported as the wrong kind.
                    if (v.TokenType == JsonTokenType.Null && !shape.Type.IsValueType) return ConstantPlan.Null;
                    if (v.TokenType != JsonTokenType.StartObject) return Expected(field, shape, ref v);
                    var fields = new List<FieldPlan>();
                    var ok = true;
                    while (v.Read() && v.TokenType == JsonTokenType.PropertyName)
                    {
                        var member = shape.Find(ref v);
                        // The name has to be taken before the next Read, which moves the reader
                        // from the key to its value.
                        var name = member?.Name ?? v.GetString()!;
                        v.Read();
                        // The unknown key's value is skipped whole and the loop goes on, so one
                        // pass reports every bad key of the record.
                        if (member == null) { v.Skip(); Problem($"{field}.{name}", UnknownField(shape)); ok = false; continue; }
                        var value = CompileValue(ref v, member.Shape, $"{field}.{name}", depth + 1);
                        if (value == null) { ok = false; continue; }
                        fields.Add(new FieldPlan(member, value, 0));
                    }
                    return ok ? new RecordPlan(shape, fields.ToArray()) : null;
                }
            default:
                {
                    // Taken before the attempt, because TryConstant may move the reader into an
                    // array, and the message should show the value from its first token.
                    var start = Start(ref v);
                    if (TryConstant(ref v, shape, out var constant)) return new ConstantPlan(constant);
                    Problem(field, $"expected {shape.Describe()}, got {Show(start, ref v)}");
                    return null;
                }
        }
    }

    /// <summary>A problem for a value of the wrong kind (the reader on its first token), read past.</summary>
    ValuePlan? Expected(string field, TypeShape shape, ref Utf8JsonReader v)
    {
        Problem(field, $"expected {shape.Describe()}, got {Show(Start(ref v), ref v)}");
        return null;
    }

    /// <summary>Plain values: numbers, booleans, strings, enums, vectors, Euler rotations, colours. The reader ends past the value.</summary>
    bool TryConstant(ref Utf8JsonReader v, TypeShape shape, out object? value)
    {
        // Success is told by the return value and not by this one: a null string returns true with
        // value still null.
        value = null;
        var t = shape.Type;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (v.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                value = v.GetBoolean();
                return true;
            case ValueKind.Integer:
                if (v.TokenType != JsonTokenType.Number) return false;
                return TryInteger(ref v, t, out value);
            case ValueKind.Float:
                {
                    if (v.TokenType != JsonTokenType.Number) return false;
                    // Read straight from the text, since going through double would lose digits a
                    // decimal can hold.
                    if (t == typeof(decimal)) { if (!v.TryGetDecimal(out var m)) return false; value = m; return true; }
                    var d = v.GetDouble();
                    // A number too large for a double, such as 1e400, can be read as infinity.
                    if (!double.IsFinite(d)) return false;
                    // Range is checked before the cast, which would turn 1e39 into infinity
                    // without an error.
                    if (t == typeof(float)) { if (Math.Abs(d) > float.MaxValue) return false; value = (float)d; }
                    else value = d;
                    return true;
                }
            case ValueKind.String:
                if (v.TokenType == JsonTokenType.Null) return true;
                if (v.TokenType != JsonTokenType.String) return false;
                value = Text(ref v);
                return true;
            case ValueKind.Enum:
                return v.TokenType == JsonTokenType.String && TryEnumName(t, v.GetString()!, out value);
            case ValueKind.FlagsEnum:
                {
                    if (v.TokenType == JsonTokenType.String) return TryEnumName(t, v.GetString()!, out value);
                    if (v.TokenType != JsonTokenType.StartArray) return false;
                    ulong bits = 0;
                    var ok = true;
                    while (v.Read() && v.TokenType != JsonTokenType.EndArray)
                    {
                        // A bad entry is skipped whole: if it is an array itself, its closing
                        // bracket would otherwise be taken for the end of the list.
                        if (v.TokenType != JsonTokenType.String || !TryEnumName(t, v.GetString()!, out var one)) { ok = false; v.Skip(); continue; }
                        bits |= Convert.ToUInt64(one, System.Globalization.CultureInfo.InvariantCulture);
                    }
                    // The names' bits are joined, so names worth 1 and 4 give 5, and an empty
                    // array gives 0.
                    if (ok) value = Enum.ToObject(t, bits);
                    return ok;
                }
            case ValueKind.Vector2:
                Span<float> v2 = stackalloc float[2];
                if (!TryNumbers(ref v, v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ValueKind.Vector3:
                Span<float> v3 = stackalloc float[3];
                if (!TryNumbers(ref v, v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case ValueKind.Vector4:
                Span<float> v4 = stackalloc float[4];
                if (!TryNumbers(ref v, v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case ValueKind.Quaternion:
                Span<float> e3 = stackalloc float[3];
                if (!TryNumbers(ref v, e3)) return false;
                // The file gives three angles in degrees; the constant holds the quaternion made
                // from them.
                value = MathUtil.FromEulerDegrees(e3[0], e3[1], e3[2]);
                return true;
            case ValueKind.Color:
                {
                    if (v.TokenType == JsonTokenType.String)
                    {
                        if (!Color.TryParseHex(v.GetString(), out var c)) return false;
                        value = c;
                        return true;
                    }
                    Span<float> c4 = stackalloc float[4];
                    // This overload also gives the count of numbers read, so that both three and
                    // four are accepted; with three, the constructor without an alpha is used.
                    if (!TryNumbers(ref v, c4, out var n)) return false;
                    if (n == 4) { value = new Color(c4[0], c4[1], c4[2], c4[3]); return true; }
                    if (n == 3) { value = new Color(c4[0], c4[1], c4[2]); return true; }
                    return false;
                }
            case ValueKind.Color32:
                {
                    // Takes hex text only, where a Color also accepts an array of numbers.
                    if (v.TokenType != JsonTokenType.String || !Color.TryParseHex(v.GetString(), out var c)) return false;
                    value = c.ToColor32();
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// Accepts only a declared name, matched by case. Enum.Parse alone would also take number text
    /// such as "3" and comma lists, so it is called only after a name has matched.
    /// </summary>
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

    /// <summary>
    /// Boxes the number as exactly the type t, because the compiled setters of MemberSlot unbox it
    /// and a boxed int would not go into a byte member. Numbers out of range or with a fraction are
    /// refused and not rounded: 300 for a byte and 1.5 for an int both return false.
    /// </summary>
    static bool TryInteger(ref Utf8JsonReader v, Type t, out object? value)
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

    /// <summary>
    /// Resolves "#id" or "#id:TypeName" to positions in the file's object and component lists, so
    /// the plan holds no live object. A null is accepted for all three kinds of reference, even
    /// when requireType is set.
    /// </summary>
    ValuePlan? CompileReference(ref Utf8JsonReader v, TypeShape shape, string field, bool requireType)
    {
        if (v.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
        // Most references name one object each: made as plain strings, not kept in the file's string table.
        if (v.TokenType != JsonTokenType.String || v.GetString() is not { Length: > 1 } s || s[0] != '#')
            return Expected(field, shape, ref v);
        // For "#door:Lever" the colon is at 5, so the id is the 4 characters from 1, "door", and
        // the type name is "Lever". Without a colon the id is everything after the #.
        var colon = s.IndexOf(':');
        var idText = colon < 0 ? s.AsSpan(1) : s.AsSpan(1, colon - 1);
        var typeName = colon < 0 ? null : s[(colon + 1)..];
        // The lookup takes the span as it is, so no string is made for the id.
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
        // Only event targets ask for this: their shape is plain Component, which would not tell
        // which component is meant.
        if (typeName == null && requireType) { Problem(field, $"expected a component reference \"#{idText}:TypeName\", got \"{s}\""); return null; }
        // The Transform is not among target.Components, so it is handled apart and has slot 0. A
        // reference without a type name also ends here when the member's type can hold a
        // Transform.
        if (typeName == nameof(Transform) || (typeName == null && shape.Type.IsAssignableFrom(typeof(Transform))))
        {
            if (!shape.Type.IsAssignableFrom(typeof(Transform))) { Problem(field, $"\"{s}\" is a Transform, not a {shape.Type.Name}"); return null; }
            return new ComponentRefPlan(index, 0);
        }
        for (var k = 0; k < target.Components.Count; k++)
        {
            var c = target.Components[k];
            // With a type name the first component of that name is taken, and its type checked
            // below. Without one, the first whose type fits the member wins, in the object's
            // order, and components of unknown type are passed over.
            if (typeName != null ? !NameMatches(c, typeName) : c.Type == null || !shape.Type.IsAssignableFrom(c.Type)) continue;
            if (c.Type == null) return ConstantPlan.Null; // its unknown type is reported already
            if (!shape.Type.IsAssignableFrom(c.Type)) { Problem(field, $"component {c.Type.Name} of object '{idText}' is not a {shape.Type.Name}"); return null; }
            // Slots are one above list positions because 0 is the Transform: the first listed
            // component is slot 1.
            return new ComponentRefPlan(index, k + 1);
        }
        Problem(field, typeName != null
            ? $"reference \"{s}\": object '{idText}' has no component '{typeName}'"
            : $"reference \"{s}\": object '{idText}' has no component of type {shape.Type.Name}");
        return null;
    }

    /// <summary>
    /// Compiles an event's list of bindings. Each entry is first read through to its end, noting
    /// where the target's text lies, and only then resolved, so its keys may come in any order. Bad
    /// entries are reported and the rest still checked, but one is enough to drop the whole event.
    /// </summary>
    ValuePlan? CompileEvent(ref Utf8JsonReader v, string field)
    {
        if (v.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
        var expected = "an array of {\"target\": \"#id:TypeName\", \"method\": \"Name\"}";
        if (v.TokenType != JsonTokenType.StartArray) { Problem(field, $"expected {expected}, got {Show(Start(ref v), ref v)}"); return null; }
        var bindings = new List<(ValuePlan, string)>();
        var componentShape = TypeShape.Of(typeof(Component));
        var i = 0;
        var ok = true;
        while (v.Read() && v.TokenType != JsonTokenType.EndArray)
        {
            var where = $"{field}[{i++}]";
            var start = Start(ref v);
            // One binding: its target and method, and any other key (each reported once the binding is whole).
            int targetStart = -1, targetEnd = 0;
            string? method = null;
            var methodIsText = false;
            List<string>? others = null;
            if (v.TokenType == JsonTokenType.StartObject)
            {
                while (v.Read() && v.TokenType == JsonTokenType.PropertyName)
                {
                    var isTarget = v.ValueTextEquals("target"u8);
                    var isMethod = !isTarget && v.ValueTextEquals("method"u8);
                    // Only an unknown key is made into a string, and before the next Read moves
                    // off it.
                    var name = isTarget || isMethod ? null : v.GetString();
                    v.Read();
                    // A repeated target or method replaces the earlier one.
                    if (isTarget) { targetStart = Start(ref v); v.Skip(); targetEnd = at + (int)v.BytesConsumed; }
                    else if (isMethod) { methodIsText = v.TokenType == JsonTokenType.String; method = methodIsText ? v.GetString() : null; v.Skip(); }
                    else { (others ??= new List<string>()).Add(name!); v.Skip(); }
                }
            }
            // An entry that is not an object ends up here too, as its target start is still -1. An
            // empty method name counts as missing.
            if (targetStart < 0 || !methodIsText || method is not { Length: > 0 })
            {
                Problem(where, $"expected {{\"target\": \"#id:TypeName\", \"method\": \"Name\"}}, got {Show(start, ref v)}");
                ok = false;
                continue;
            }
            if (others != null)
                foreach (var name in others) { Problem($"{where}.{name}", "unknown key; expected \"target\" and \"method\""); ok = false; }
            // ReaderAt sets at to the start of the target's text. It is put back before any exit,
            // or offsets taken from the outer reader would be counted from the wrong place.
            var outer = at;
            var t = ReaderAt(targetStart, targetEnd);
            var targetText = t.TokenType == JsonTokenType.String ? t.GetString() : null;
            var target = CompileReference(ref t, componentShape, where + ".target", requireType: true);
            at = outer;
            if (target == null) { ok = false; continue; }
            // The method can be checked only on a resolved component. A target that is null, or
            // whose type is unknown, compiled to a null constant and is bound without this check.
            if (target is ComponentRefPlan && TargetType(targetText!) is { } type && !HasBindableMethod(type, method))
            {
                Problem(where + ".method", $"{type.Name} has no public method '{method}' with no parameter or one");
                ok = false;
                continue;
            }
            bindings.Add((target, method));
        }
        return ok ? new EventPlan(bindings.ToArray()) : null;
    }

    /// <summary>
    /// Splits the target's text again, as CompileReference did, because its plan holds only
    /// positions and the method check needs the type. Gives null if there is no type name, id or
    /// component to go by.
    /// </summary>
    Type? TargetType(string s)
    {
        var colon = s.IndexOf(':');
        if (colon < 0 || !ids.TryGetValue(s[1..colon], out var index)) return null;
        var typeName = s[(colon + 1)..];
        if (typeName == nameof(Transform)) return typeof(Transform);
        return FindComponent(objects[index], typeName)?.Type;
    }

    /// <summary>
    /// Inherited methods count, and one fitting overload is enough: Open() or Open(float) passes,
    /// Open(int, int) alone does not. The parameter's type is not looked at.
    /// </summary>
    static bool HasBindableMethod(Type type, string method)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.GetParameters().Length <= 1) return true;
        return false;
    }

    /// <summary>
    /// Resolves a text key to the asset itself, which the plan then holds. Templates go their own
    /// way by file; other types are tried first as a registered name and then as a content path, so
    /// a name wins over a file.
    /// </summary>
    ValuePlan? CompileAsset(ref Utf8JsonReader v, TypeShape shape, string field)
    {
        if (v.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
        if (v.TokenType != JsonTokenType.String || Text(ref v) is not { Length: > 0 } key) return Expected(field, shape, ref v);
        var type = shape.Type;
        if (type == typeof(SceneTemplate))
        {
            if (TemplateFile(key, field) is not { } full) return null;
            var t = SceneFiles.TemplateAt(full);
            // A template not yet compiled is queued on the session and not compiled here, so the
            // plan may hold one whose blueprint is still to come. One that has already failed
            // passes its problems on and fails this field as well.
            if (t.Status == SceneTemplate.State.NotCompiled) session.Deferred.Enqueue(t);
            else if (t.Status == SceneTemplate.State.Done && t.Blueprint == null) { MergeProblems(t); Problem(field, $"template '{key}' has errors"); return null; }
            return new ConstantPlan(t);
        }
        if (Assets.TryGetNamed(type, key, out var named, out var foundType)) return new ConstantPlan(named);
        // The name exists but for another type, so it is not tried as a path: "Cube" for a texture
        // field is reported as a Mesh.
        if (foundType != null) { Problem(field, $"asset '{key}' is a {foundType.Name}, not a {type.Name}"); return null; }
        // Without a loader for the type the key can only be a name, so the message does not speak
        // of paths.
        if (!Assets.HasLoader(type)) { Problem(field, $"no {type.Name} named '{key}' is registered"); return null; }
        if (!Assets.TryResolveContentPath(key, out var path, out var err)) { Problem(field, $"no {type.Name} named '{key}' is registered, and as a path: {err}"); return null; }
        // The file is loaded during the compile, so one that is missing or unreadable becomes a
        // problem of this field.
        if (!Assets.TryLoadFile(type, path, out var asset, out err)) { Problem(field, $"no {type.Name} named '{key}' is registered, and as a path: {err}"); return null; }
        return new ConstantPlan(asset);
    }
}
