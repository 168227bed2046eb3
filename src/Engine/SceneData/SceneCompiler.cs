using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Core;

namespace Engine.SceneData;

/// <summary>
/// Reads one scene or template file into a <see cref="Blueprint"/>, reporting every problem with the file,
/// object id, component type and field. Pass one makes the objects (placing templates) and resolves
/// component types; pass two links parents and compiles field values, so references may point forward.
/// </summary>
internal sealed partial class SceneCompiler
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components", "template", "overrides" };
    static readonly char[] IdForbidden = { '/', ':', '#' };
    static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    static readonly KeyNames ObjectKeyNames = new(ObjectKeys);
    static readonly KeyNames ComponentKeyNames = new(ComponentKeys);

    readonly string fullPath;
    readonly string file;
    readonly bool asTemplate;
    readonly List<SceneProblem> problems;
    readonly CompileSession session;
    readonly List<ObjectPlan> objects = new();
    readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    readonly List<(int Root, string Id, SceneTemplate Template, JsonElement Overrides)> pendingOverrides = new();
    string? curObject;
    // The entry being read while it has no id yet: its "objects[n]" name is made only for a problem.
    int curEntry = -1;
    string? curComponent;
    RawValueCache<ValuePlan>? plans;
    RawValueCache<string>? texts;
    readonly Dictionary<string, (Type? Type, string Error)> typeLookups = new(StringComparer.Ordinal);

    SceneCompiler(string fullPath, bool asTemplate, List<SceneProblem> problems, CompileSession session)
    {
        this.fullPath = fullPath;
        file = Assets.DisplayPath(fullPath);
        this.asTemplate = asTemplate;
        this.problems = problems;
        this.session = session;
    }

    /// <summary>Compiles a file; null when it has problems (all of them are added to <paramref name="problems"/>).</summary>
    public static Blueprint? Compile(string fullPath, bool asTemplate, List<SceneProblem> problems, CompileSession session)
    {
        var c = new SceneCompiler(fullPath, asTemplate, problems, session);
        var before = problems.Count;
        var bp = c.Run();
        if (bp != null && problems.Count == before)
        {
            RequiredFields.Check(bp, problems);
            WorldLimits.Check(bp, problems);
        }
        return problems.Count > before ? null : bp;
    }

    void Problem(string? field, string message) =>
        problems.Add(new SceneProblem(file, curObject ?? (curEntry >= 0 ? $"objects[{curEntry}]" : null), curComponent, field, message));

    /// <summary>A string value; the same short text met again is the same string (names, types, references repeat).</summary>
    string Text(JsonElement v)
    {
        var raw = JsonMarshal.GetRawUtf8Value(v);
        if (texts == null || raw.Length < 2 || raw.Length > 130 || raw.Contains((byte)'\\')) return v.GetString()!;
        var inner = raw[1..^1];
        if (texts.TryGet(null, inner, out var s)) return s;
        s = System.Text.Encoding.UTF8.GetString(inner);
        texts.Add(null, inner, s);
        return s;
    }

    /// <summary>A value as the problem line shows it: one line, escaped, cut to about 80 characters.</summary>
    static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 4 * ShownLength) raw = raw[..(4 * ShownLength)];
        // Line breaks and indentation of the file become single spaces: the value reads as written, on one line.
        var sb = new System.Text.StringBuilder(Math.Min(raw.Length, ShownLength + 1));
        var inString = false;
        for (var i = 0; i < raw.Length && sb.Length <= ShownLength; i++)
        {
            var c = raw[i];
            if (c == '"' && (i == 0 || raw[i - 1] != '\\')) inString = !inString;
            if (!inString && c is '\n' or '\r' or '\t' or ' ')
            {
                if (sb.Length == 0 || sb[^1] != ' ') sb.Append(' ');
                continue;
            }
            sb.Append(c);
        }
        return sb.Length > ShownLength ? sb.ToString(0, ShownLength) + "…" : sb.ToString();
    }

    const int ShownLength = 80;

    Blueprint? Run() => Read(Parse);

    /// <summary>Reads the file and hands its bytes to <paramref name="parse"/>; null (with the problem) when it cannot be read.</summary>
    T? Read<T>(Func<ReadOnlyMemory<byte>, T?> parse) where T : class
    {
        // Read into a pooled buffer: a level file is large enough to land on the large-object heap each load.
        byte[] buffer;
        int length;
        // Opening a named pipe would wait for a writer: only regular files are read.
        if (Files.FileCheck.NotARegularFile(fullPath) is { } notAFile)
        {
            Problem(null, notAFile == "does not exist" ? "file does not exist" : "the path " + notAFile);
            return null;
        }
        try
        {
            using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (fs.Length > 256L << 20) { Problem(null, "the file is larger than 256 MB"); return null; }
            buffer = ArrayPool<byte>.Shared.Rent((int)fs.Length);
            length = 0;
            int read;
            while (length < buffer.Length && (read = fs.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem(null, $"cannot read the file: {ex.Message}");
            return null;
        }
        try { return parse(buffer.AsMemory(0, length)); }
        catch (InvalidOperationException)
        {
            // A string escape that is not Unicode (a lone surrogate such as \ud800) fails only when the text is taken out.
            curObject = curComponent = null;
            curEntry = -1;
            Problem(null, "a string in the file is not valid Unicode text (a lone surrogate escape)");
            return null;
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>The file's JSON (a leading byte-order mark skipped); null, with the problem, when it is not JSON.</summary>
    JsonDocument? ParseDocument(ReadOnlyMemory<byte> text)
    {
        var span = text.Span;
        var start = span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF ? 3 : 0;
        if (!System.Text.Unicode.Utf8.IsValid(span[start..])) { Problem(null, $"the file is not valid UTF-8 text (byte {FirstBadByte(span) + 1})"); return null; }
        try
        {
            var doc = JsonDocument.Parse(text[start..], JsonOptions);
            plans = new RawValueCache<ValuePlan>(text);
            texts = new RawValueCache<string>(text);
            return doc;
        }
        catch (JsonException ex)
        {
            Problem(null, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}): {FirstSentence(ex.Message)}");
            return null;
        }
    }

    void CheckFormat(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var f) || f != SceneWriter.FormatVersion)
            Problem("format", $"expected format {SceneWriter.FormatVersion}, got {Show(v)}");
    }

    Blueprint? Parse(ReadOnlyMemory<byte> text)
    {
        if (ParseDocument(text) is not { } doc) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Problem(null, "expected a JSON object with \"objects\""); return null; }
            JsonElement list = default;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "format": CheckFormat(p.Value); break;
                    case "objects": list = p.Value; break;
                    default: Problem(p.Name, "unknown key; expected \"format\" and \"objects\""); break;
                }
            }
            if (list.ValueKind != JsonValueKind.Array) { Problem("objects", "expected an array of objects"); return null; }

            var count = list.GetArrayLength();
            objects.Capacity = count;
            ids.EnsureCapacity(count);
            entryStarts.Capacity = entryNumbers.Capacity = count;
            var n = 0;
            foreach (var el in list.EnumerateArray()) ReadObject(el, n++);
            curObject = null;
            curEntry = -1;
            curComponent = null;
            LinkParents();
            if (asTemplate) CheckTemplateRoot();
            foreach (var o in objects)
            {
                foreach (var plan in o.Components)
                {
                    if (plan.PendingFields.ValueKind != JsonValueKind.Object) continue;
                    curObject = o.Id;
                    curComponent = plan.TypeName;
                    CompileFields(plan, plan.PendingFields, "");
                    plan.PendingFields = default; // the document goes away with this compile
                }
            }
            foreach (var o in pendingOverrides) CompileOverrides(o.Root, o.Id, o.Template, o.Overrides);
            curObject = null;
            curComponent = null;
        }
        return new Blueprint(file, objects.ToArray());
    }

    static int FirstBadByte(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (at < text.Length && System.Text.Rune.DecodeFromUtf8(text[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        return at;
    }

    static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    // ---- pass one: objects, templates, component types ----

    void ReadObject(JsonElement el, int n)
    {
        curObject = null;
        curEntry = n;
        curComponent = null;
        if (el.ValueKind != JsonValueKind.Object) { Problem(null, "expected an object"); return; }
        string? id = null;
        if (el.TryGetProperty("id"u8, out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String || idEl.GetString() is not { Length: > 0 } s) Problem("id", "expected a non-empty string");
            else
            {
                id = curObject = s;
                if (s.IndexOfAny(IdForbidden) >= 0 || s.Trim() != s) Problem("id", $"id \"{s}\" must not contain '/', ':', '#' or surrounding spaces");
            }
        }
        else Problem("id", "every object needs an id");
        id ??= $"objects[{n}]";

        var index = objects.Count;
        if (!ids.TryAdd(id, index)) Problem("id", $"duplicate id: an earlier object (objects[{ObjectNumber(ids[id])}]) already uses it");

        ObjectPlan root;
        SceneTemplate? template = null;
        if (el.TryGetProperty("template"u8, out var tEl))
        {
            template = PlaceTemplate(tEl, id);
            if (template?.Blueprint is { } bp)
            {
                for (var j = 0; j < bp.Objects.Length; j++)
                {
                    var src = bp.Objects[j];
                    var copyId = j == 0 ? id : id + "/" + src.Id;
                    objects.Add(src.Shifted(index, copyId));
                    if (j > 0) ids.TryAdd(copyId, index + j);
                }
                root = objects[index];
            }
            else objects.Add(root = new ObjectPlan { Id = id, Name = id });
        }
        else objects.Add(root = new ObjectPlan { Id = id, Name = id });
        root.Parent = -1;
        entryStarts.Add(index);
        entryNumbers.Add(n);

        foreach (var p in el.EnumerateObject())
        {
            switch (ObjectKeyNames.Of(p))
            {
                case "id": case "template": break;
                case "parent": root.PendingParent = p.Value; break;
                case "components": ReadComponents(root, p.Value, id); break;
                case "overrides":
                    if (template == null) Problem("overrides", "overrides need a \"template\"");
                    else if (template.Blueprint != null) pendingOverrides.Add((index, id, template, p.Value));
                    break;
                default: ReadObjectProperty(root, p, ""); break;
            }
        }
    }

    // Where each entry of "objects" starts among the objects (a placed template adds several), and its number.
    readonly List<int> entryStarts = new(), entryNumbers = new();

    int ObjectNumber(int index)
    {
        var k = entryStarts.BinarySearch(index);
        return k >= 0 ? entryNumbers[k] : index;
    }

    /// <summary>Reads name, tag, layer, active and the local pose; anything else is an unknown key.</summary>
    void ReadObjectProperty(ObjectPlan plan, JsonProperty p, string prefix)
    {
        var v = p.Value;
        var name = ObjectKeyNames.Of(p);
        var field = prefix.Length == 0 ? name : prefix + name;
        switch (name)
        {
            case "name":
                if (v.ValueKind == JsonValueKind.String) plan.Name = Text(v);
                else Problem(field, $"expected a string, got {Show(v)}");
                break;
            case "tag":
                if (v.ValueKind == JsonValueKind.String && Text(v) is { Length: > 0 } tag) plan.Tag = tag;
                else Problem(field, $"expected a non-empty string, got {Show(v)}");
                break;
            case "layer":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31) plan.Layer = layer;
                else Problem(field, $"expected a layer number from 0 to 31, got {Show(v)}");
                break;
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) plan.Active = v.GetBoolean();
                else Problem(field, $"expected true or false, got {Show(v)}");
                break;
            case "position":
                Span<float> pos = stackalloc float[3];
                if (TryNumbers(v, pos)) plan.Position = new Vector3(pos[0], pos[1], pos[2]);
                else Problem(field, $"expected an array of 3 numbers, got {Show(v)}");
                break;
            case "rotation":
                Span<float> rot = stackalloc float[3];
                if (TryNumbers(v, rot)) plan.Rotation = MathUtil.FromEulerDegrees(rot[0], rot[1], rot[2]);
                else Problem(field, $"expected an array of 3 Euler angles in degrees, got {Show(v)}");
                break;
            case "scale":
                Span<float> sc = stackalloc float[3];
                if (TryNumbers(v, sc)) plan.Scale = new Vector3(sc[0], sc[1], sc[2]);
                else Problem(field, $"expected an array of 3 numbers, got {Show(v)}");
                break;
            default:
                Problem(field, $"unknown key; expected one of {string.Join(", ", ObjectKeys)}");
                break;
        }
    }

    SceneTemplate? PlaceTemplate(JsonElement tEl, string id)
    {
        if (tEl.ValueKind != JsonValueKind.String) { Problem("template", $"expected the content path of a template, got {Show(tEl)}"); return null; }
        var path = Text(tEl);
        if (TemplateFile(path, "template") is not { } full) return null;
        var idx = session.Stack.IndexOf(full);
        if (idx >= 0 || full == fullPath)
        {
            var chain = session.Stack.Skip(Math.Max(idx, 0)).Select(Assets.DisplayPath).Append(Assets.DisplayPath(full));
            Problem("template", $"template '{path}' includes itself ({string.Join(" → ", chain)})");
            return null;
        }
        var t = SceneFiles.TemplateAt(full);
        if (t.Status == SceneTemplate.State.NotCompiled) SceneFiles.CompileTemplate(t, session);
        if (t.Status == SceneTemplate.State.InProgress)
        {
            Problem("template", $"template '{path}' includes itself");
            return null;
        }
        session.Files.UnionWith(t.Files);
        if (t.Blueprint == null)
        {
            MergeProblems(t);
            Problem("template", $"template '{path}' has errors");
            return t;
        }
        return t;
    }

    /// <summary>The full path of a template file a content path names; null, with the problem, when there is none.</summary>
    string? TemplateFile(string path, string field)
    {
        if (session.TemplatePaths.TryGetValue(path, out var full)) return full;
        if (!Assets.TryResolveContentPath(path, out full, out var error)) { Problem(field, error); return null; }
        if (!File.Exists(full)) { Problem(field, $"template file '{path}' does not exist"); return null; }
        session.TemplatePaths[path] = full;
        return full;
    }

    void MergeProblems(SceneTemplate t)
    {
        if (session.Merged.Add(t)) problems.AddRange(t.Problems);
    }

    void ReadComponents(ObjectPlan plan, JsonElement list, string id)
    {
        if (list.ValueKind != JsonValueKind.Array) { Problem("components", $"expected an array of components, got {Show(list)}"); return; }
        plan.Components.Capacity = plan.Components.Count + list.GetArrayLength();
        foreach (var el in list.EnumerateArray())
        {
            curComponent = null;
            if (el.ValueKind != JsonValueKind.Object) { Problem("components", $"expected a component object, got {Show(el)}"); continue; }
            if (!el.TryGetProperty("type"u8, out var tEl) || tEl.ValueKind != JsonValueKind.String || Text(tEl) is not { Length: > 0 } typeName)
            {
                Problem("type", "every component needs a \"type\"");
                continue;
            }
            curComponent = typeName;
            var (type, error) = ComponentType(typeName);
            if (error.Length > 0) Problem(null, error);
            var cp = new ComponentPlan(type, typeName);
            plan.Components.Add(cp);
            foreach (var p in el.EnumerateObject())
            {
                switch (ComponentKeyNames.Of(p))
                {
                    case "type": break;
                    case "enabled":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Problem("enabled", $"expected true or false, got {Show(p.Value)}");
                        else if (type != null && !typeof(Behaviour).IsAssignableFrom(type)) Problem("enabled", $"{type.Name} is not a behaviour and has no enabled flag");
                        else cp.Enabled = p.Value.GetBoolean();
                        break;
                    case "fields":
                        if (p.Value.ValueKind != JsonValueKind.Object) Problem("fields", $"expected an object of field values, got {Show(p.Value)}");
                        else if (type != null) cp.PendingFields = p.Value;
                        break;
                    default: Problem(p.Name, $"unknown key; expected one of {string.Join(", ", ComponentKeys)}"); break;
                }
            }
        }
        curComponent = null;
    }

    /// <summary>The component type a name gives, or why there is none; looked up once per name in a file.</summary>
    (Type? Type, string Error) ComponentType(string typeName)
    {
        if (typeLookups.TryGetValue(typeName, out var known)) return known;
        if (!ComponentTypes.TryFind(typeName, out var type, out var error)) known = (null, error);
        else if (type == typeof(Transform)) known = (null, "the transform is set by the object's position, rotation and scale");
        else if (!TypeShape.Of(type!).CanCreate) known = (null, $"{type!.Name} cannot be created (abstract, or no public constructor without parameters)");
        else known = (type, "");
        typeLookups[typeName] = known;
        return known;
    }

    // ---- pass two: parents, template shape, fields, overrides ----

    void LinkParents()
    {
        for (var index = 0; index < objects.Count; index++)
        {
            var el = objects[index].PendingParent;
            objects[index].PendingParent = default;
            if (el.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) continue;
            curObject = objects[index].Id;
            if (el.ValueKind != JsonValueKind.String) { Problem("parent", $"expected the id of another object, got {Show(el)}"); continue; }
            var pid = el.GetString()!;
            if (pid.StartsWith('#')) pid = pid[1..];
            if (!ids.TryGetValue(pid, out var p)) { Problem("parent", $"no object with id '{pid}'"); continue; }
            objects[index].Parent = p;
        }
        curObject = null;

        // A parent chain that comes back to itself cannot be built.
        var state = new byte[objects.Count];
        var path = new List<int>();
        for (var i = 0; i < objects.Count; i++)
        {
            if (state[i] != 0) continue;
            path.Clear();
            var j = i;
            while (j >= 0 && state[j] == 0)
            {
                state[j] = 1;
                path.Add(j);
                j = objects[j].Parent;
            }
            if (j >= 0 && state[j] == 1)
            {
                var start = path.IndexOf(j);
                var chain = path.Skip(start).Select(k => objects[k].Id).Append(objects[j].Id);
                curObject = objects[j].Id;
                Problem("parent", $"parent cycle: {string.Join(" → ", chain)}");
                objects[j].Parent = -1;
            }
            foreach (var k in path) state[k] = 2;
        }
        curObject = null;
    }

    void CheckTemplateRoot()
    {
        var roots = 0;
        foreach (var o in objects) if (o.Parent < 0) roots++;
        if (objects.Count == 0) Problem("objects", "a template needs one root object");
        else if (roots != 1) Problem("objects", $"a template has exactly one root object (the others are its descendants); found {roots}");
        else if (objects[0].Parent >= 0) Problem("objects", $"the root of a template must be its first object; '{objects[0].Id}' has a parent");
    }

    void CompileFields(ComponentPlan plan, JsonElement fields, string prefix)
    {
        var shape = TypeShape.Of(plan.Type!);
        if (plan.Fields.Count == 0) plan.Fields.Capacity = fields.GetPropertyCount();
        foreach (var p in fields.EnumerateObject())
        {
            var member = shape.Find(p);
            if (member == null) { Problem(prefix + p.Name, UnknownField(shape)); continue; }
            var value = CompileValue(p.Value, member.Shape, prefix.Length == 0 ? member.Name : prefix + member.Name, 0);
            if (value != null) plan.Put(new FieldPlan(member, value, 0));
        }
    }

    static string UnknownField(TypeShape shape)
    {
        if (shape.Members.Length == 0) return $"unknown field: {shape.Type.Name} has no fields a scene can set";
        var names = shape.Members.Take(12).Select(m => m.Name);
        return $"unknown field of {shape.Type.Name}; expected one of {string.Join(", ", names)}{(shape.Members.Length > 12 ? ", …" : "")}";
    }

    void CompileOverrides(int root, string id, SceneTemplate template, JsonElement overrides)
    {
        curObject = id;
        curComponent = null;
        if (overrides.ValueKind != JsonValueKind.Object) { Problem("overrides", $"expected an object keyed by \"#id\" or \"#id:TypeName\", got {Show(overrides)}"); return; }
        foreach (var p in overrides.EnumerateObject())
        {
            curObject = id;
            curComponent = null;
            var key = p.Name;
            if (!key.StartsWith('#')) { Problem("overrides." + key, "expected a key \"#id\", \"#id:TypeName\" or \"#:TypeName\" (the root)"); continue; }
            var colon = key.IndexOf(':');
            var inner = colon < 0 ? key[1..] : key[1..colon];
            var typeName = colon < 0 ? null : key[(colon + 1)..];
            int target;
            if (inner.Length == 0) target = root;
            else if (!ids.TryGetValue(id + "/" + inner, out target) || target < root || target >= root + template.Blueprint!.Objects.Length)
            {
                Problem("overrides." + key, $"template '{template.Path}' has no object '{inner}'");
                continue;
            }
            var plan = objects[target];
            curObject = plan.Id;
            if (p.Value.ValueKind != JsonValueKind.Object) { Problem("overrides." + key, $"expected an object, got {Show(p.Value)}"); continue; }
            if (typeName == null)
            {
                foreach (var q in p.Value.EnumerateObject())
                {
                    if (q.Name is "id" or "parent" or "components" or "template" or "overrides") Problem(q.Name, "cannot be overridden");
                    else ReadObjectProperty(plan, q, "");
                }
                continue;
            }
            curComponent = typeName;
            var cp = FindComponent(plan, typeName);
            if (cp == null) { Problem(null, $"object '{plan.Id}' of template '{template.Path}' has no component '{typeName}'"); continue; }
            if (cp.Type == null) continue;
            CompileFields(cp, p.Value, "");
        }
        curObject = null;
        curComponent = null;
    }

    static ComponentPlan? FindComponent(ObjectPlan plan, string typeName)
    {
        foreach (var c in plan.Components) if (NameMatches(c, typeName)) return c;
        return null;
    }

    static bool NameMatches(ComponentPlan c, string typeName) =>
        c.TypeName == typeName || (c.Type != null && (c.Type.Name == typeName || ComponentTypes.FullName(c.Type) == typeName));

    static bool TryNumbers(JsonElement v, Span<float> values)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != values.Length) return false;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            var d = e.GetDouble();
            // 1e308 is a finite double but an infinite float.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
            values[i++] = (float)d;
        }
        return true;
    }
}
