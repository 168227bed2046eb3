using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.SceneData;

/// <summary>
/// Reads one scene or template file into a <see cref="Blueprint"/>, reporting every problem with the file,
/// object id, component type and field. The text is read once, token by token, straight into plans (no
/// document is built). Objects (with the templates they place), components, plain field values and references
/// to objects already read are made as met; any other value that names objects or files (a reference forward,
/// events, assets, and lists or records holding them) keeps its place in the text and is read once every
/// object is known. Problems come in the order of the steps: the objects and their templates, parents, the
/// template's shape, fields, overrides.
/// </summary>
internal sealed partial class SceneCompiler
{
    /// <summary>
    /// Scene files may hold comments and trailing commas, which strict JSON refuses. Nesting deeper
    /// than 64 levels fails the parse and is reported like any other syntax error.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = JsonOptions.AllowTrailingCommas,
        CommentHandling = JsonOptions.CommentHandling,
        MaxDepth = JsonOptions.MaxDepth,
    };

    static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components", "template", "overrides" };
    const int KeyId = 0, KeyName = 1, KeyTag = 2, KeyLayer = 3, KeyActive = 4, KeyParent = 5, KeyPosition = 6, KeyRotation = 7, KeyScale = 8,
        KeyComponents = 9, KeyTemplate = 10, KeyOverrides = 11;
    /// <summary>
    /// These characters have a meaning in references: '#' starts one, ':' separates the type name,
    /// and '/' joins the id of a placed template to the ids inside it.
    /// </summary>
    static readonly char[] IdForbidden = { '/', ':', '#' };
    static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    /// <summary>
    /// Static initializers run in the order they are written, so the key arrays must stay above
    /// these two fields.
    /// </summary>
    static readonly KeyNames ObjectKeyNames = new(ObjectKeys);
    static readonly KeyNames ComponentKeyNames = new(ComponentKeys);

    // The steps problems are ordered by.
    const int StepFile = 0, StepObjects = 1, StepParents = 2, StepShape = 3, StepFields = 4, StepOverrides = 5, StepLast = 6;

    readonly string fullPath;
    readonly string file;
    // A scene made in memory (a generated level): its text, read instead of the file at fullPath.
    readonly ReadOnlyMemory<byte>? given;
    readonly bool asTemplate;
    readonly List<SceneProblem> problems;
    readonly CompileSession session;
    readonly List<ObjectPlan> objects = new();
    readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    readonly Entry entry = new();
    readonly List<FieldPlan> fieldScratch = new();
    readonly List<ComponentPlan> componentScratch = new();
    readonly List<PendingField> pendingFields = new();
    readonly List<(int Root, string Id, SceneTemplate Template, int Start, int End)> pendingOverrides = new();
    // This file's problems with the step (and place in it) each belongs to, sorted by it at the end.
    readonly List<(long Order, SceneProblem Problem)> found = new();
    long order;
    int fieldsSeen;
    string? curObject;
    // The entry being read while it has no id yet: its "objects[n]" name is made only for a problem.
    int curEntry = -1;
    string? curComponent;
    ReadOnlyMemory<byte> source;
    // Where the text being read starts in the file (a value read again from its place is read on its own).
    int at;
    RawValueCache? plans;
    RawValueCache? texts;
    readonly Dictionary<string, (Type? Type, string Error)> typeLookups = new(StringComparer.Ordinal);

    SceneCompiler(string fullPath, bool asTemplate, List<SceneProblem> problems, CompileSession session, ReadOnlyMemory<byte>? given = null)
    {
        this.fullPath = fullPath;
        this.given = given;
        file = Assets.DisplayPath(fullPath);
        this.asTemplate = asTemplate;
        this.problems = problems;
        this.session = session;
    }

    /// <summary>The entry of "objects" being read, as the file writes it, placed (with its template) once read whole.</summary>
    sealed class Entry
    {
        public int Number;
        public string? Id;
        public ObjectPlan Plan = null!;
        public ObjectSettings Set;
        public bool HasTemplate;
        public string? TemplatePath;
        public string? TemplateShown;
        public int OverridesStart, OverridesEnd;
        public long OverridesOrder;

        public void Reset(int number)
        {
            Number = number;
            Id = TemplatePath = TemplateShown = null;
            Set = ObjectSettings.None;
            HasTemplate = false;
            OverridesStart = -1;
        }
    }

    /// <summary>What of an object the file sets (so a placed template's root keeps the rest).</summary>
    [Flags]
    enum ObjectSettings { None = 0, Name = 1, Tag = 2, Layer = 4, Active = 8, Position = 16, Rotation = 32, Scale = 64 }

    /// <summary>A field value read once every object is known: where it is in the text and the slot it fills.</summary>
    sealed class PendingField : ValuePlan
    {
        public ComponentPlan Plan = null!;
        public MemberSlot Member = null!;
        public string? Object, Component;
        public int Start, End;
        public long Order;

        public override object? Produce(SceneObject[] objects, int b) => throw new InvalidOperationException("a field read before its value");
    }

    static long Order(int step, int major, int minor) => ((long)step << 56) | ((long)major << 24) | (uint)minor;

    /// <summary>Compiles a file; null when it has problems (all of them are added to <paramref name="problems"/>).</summary>
    public static Blueprint? Compile(string fullPath, bool asTemplate, List<SceneProblem> problems, CompileSession session, ReadOnlyMemory<byte>? text = null)
    {
        var c = new SceneCompiler(fullPath, asTemplate, problems, session, text);
        var bp = c.Run();
        if (c.Flush() > 0) return null;
        if (bp == null) return null;
        var before = problems.Count;
        RequiredFields.Check(bp, problems);
        WorldLimits.Check(bp, problems);
        return problems.Count > before ? null : bp;
    }

    /// <summary>Passes this file's problems on in step order; how many there were.</summary>
    int Flush()
    {
        var list = found.Select((f, i) => (f.Order, i, f.Problem)).OrderBy(f => f.Order).ThenBy(f => f.i);
        foreach (var f in list) problems.Add(f.Problem);
        return found.Count;
    }

    void Problem(string? field, string message) =>
        found.Add((order, new SceneProblem(file, curObject ?? (curEntry >= 0 ? $"objects[{curEntry}]" : null), curComponent, field, message)));

    /// <summary>Where the reader's token starts in the file.</summary>
    int Start(ref Utf8JsonReader r) => at + (int)r.TokenStartIndex;

    /// <summary>A reader of the value at <paramref name="start"/>..<paramref name="end"/> of the file, on its first token.</summary>
    Utf8JsonReader ReaderAt(int start, int end)
    {
        at = start;
        var r = new Utf8JsonReader(source.Span[start..end], ReaderOptions);
        r.Read();
        return r;
    }

    /// <summary>A string value; the same short text met again is the same string (names, types, paths repeat).</summary>
    string Text(ref Utf8JsonReader r)
    {
        if (texts == null || r.ValueIsEscaped || r.ValueSpan.Length > 128) return r.GetString()!;
        var raw = r.ValueSpan;
        if (texts.TryGet(null, raw, out var known)) return (string)known;
        var s = System.Text.Encoding.UTF8.GetString(raw);
        texts.Add(null, raw, s);
        return s;
    }

    /// <summary>
    /// The value from <paramref name="start"/> as the problem line shows it (one line, escaped, cut to about 80
    /// characters), reading past what is left of it.
    /// </summary>
    string Show(int start, ref Utf8JsonReader r)
    {
        if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
        var end = at + (int)r.BytesConsumed;
        var raw = source.Span[start..Math.Min(end, start + 16 * ShownLength)];
        return Show(System.Text.Encoding.UTF8.GetString(raw));
    }

    static string Show(string raw)
    {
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
        if (given is { } text)
        {
            try { return parse(text); }
            catch (InvalidOperationException) { return NotUnicode<T>(); }
            finally { source = default; }
        }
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
        catch (InvalidOperationException) { return NotUnicode<T>(); }
        finally
        {
            source = default;
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A string escape that is not Unicode (a lone surrogate such as \ud800) fails only when the text is taken out.
    T? NotUnicode<T>() where T : class
    {
        curObject = curComponent = null;
        curEntry = -1;
        order = Order(StepLast, 0, 0);
        Problem(null, "a string in the file is not valid Unicode text (a lone surrogate escape)");
        return null;
    }

    /// <summary>
    /// Reads the whole text with <paramref name="read"/> (a leading byte-order mark skipped); false, with the
    /// problem, when it is not UTF-8 or not JSON (then nothing it read counts).
    /// </summary>
    bool ReadText(ReadOnlyMemory<byte> text, ReadAll read)
    {
        var span = text.Span;
        var start = span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF ? 3 : 0;
        if (!System.Text.Unicode.Utf8.IsValid(span[start..])) { Problem(null, $"the file is not valid UTF-8 text (byte {FirstBadByte(span) + 1})"); return false; }
        source = text[start..];
        plans = new RawValueCache(source);
        texts = new RawValueCache(source);
        at = 0;
        var r = new Utf8JsonReader(source.Span, ReaderOptions);
        try
        {
            read(ref r);
            // Whatever follows the value (comments aside) is not JSON.
            while (r.Read()) r.Skip();
            return true;
        }
        catch (JsonException ex)
        {
            found.Clear();
            pendingFields.Clear();
            curObject = curComponent = null;
            curEntry = -1;
            order = Order(StepFile, 0, 0);
            Problem(null, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}): {FirstSentence(ex.Message)}");
            return false;
        }
    }

    delegate void ReadAll(ref Utf8JsonReader r);

    void CheckFormat(ref Utf8JsonReader v)
    {
        var start = Start(ref v);
        if (v.TokenType != JsonTokenType.Number || !v.TryGetInt32(out var f) || f != SceneWriter.FormatVersion)
            Problem("format", $"expected format {SceneWriter.FormatVersion}, got {Show(start, ref v)}");
    }

    Blueprint? Parse(ReadOnlyMemory<byte> text)
    {
        var listed = false;
        if (!ReadText(text, (ref Utf8JsonReader r) => listed = ReadRoot(ref r))) return null;
        if (!listed) return null;

        curObject = null;
        curComponent = null;
        curEntry = -1;
        order = Order(StepParents, 0, 0);
        LinkParents();
        order = Order(StepShape, 0, 0);
        if (asTemplate) CheckTemplateRoot();
        ReadPendingFields();
        for (var i = 0; i < pendingOverrides.Count; i++)
        {
            order = Order(StepOverrides, i, 0);
            var (root, id, template, start, end) = pendingOverrides[i];
            var r = ReaderAt(start, end);
            CompileOverrides(root, id, template, ref r);
        }
        curObject = null;
        curComponent = null;
        return new Blueprint(file, objects.ToArray());
    }

    /// <summary>The file's top object; true when it lists its objects in an array.</summary>
    bool ReadRoot(ref Utf8JsonReader r)
    {
        order = Order(StepFile, 0, 0);
        r.Read();
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            Problem(null, "expected a JSON object with \"objects\"");
            return false;
        }
        var listed = false;
        var objectsSeen = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            order = Order(StepFile, 0, 0);
            if (r.ValueTextEquals("format"u8)) { r.Read(); CheckFormat(ref r); }
            else if (r.ValueTextEquals("objects"u8))
            {
                r.Read();
                objectsSeen = true;
                listed = r.TokenType == JsonTokenType.StartArray;
                if (listed) ReadEntries(ref r);
                else r.Skip();
            }
            else
            {
                var name = r.GetString()!;
                r.Read();
                r.Skip();
                Problem(name, "unknown key; expected \"format\" and \"objects\"");
            }
        }
        if (!objectsSeen || !listed)
        {
            order = Order(StepFile, 1, 0);
            Problem("objects", "expected an array of objects");
            return false;
        }
        return true;
    }

    static int FirstBadByte(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (at < text.Length && System.Text.Rune.DecodeFromUtf8(text[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        return at;
    }

    /// <summary>
    /// Drops what follows the first ". ", such as the position the JSON parser appends, which the
    /// problem already shows in front. A message without that mark is kept whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    // ---- the text: objects, components, plain field values ----

    void ReadEntries(ref Utf8JsonReader r)
    {
        var n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) ReadEntry(ref r, n++);
        curObject = null;
        curComponent = null;
        curEntry = -1;
    }

    void ReadEntry(ref Utf8JsonReader r, int n)
    {
        curObject = null;
        curEntry = n;
        curComponent = null;
        order = Order(StepObjects, n, 0);
        if (r.TokenType != JsonTokenType.StartObject) { r.Skip(); Problem(null, "expected an object"); return; }

        // The id names the object in every problem: written first, as the writer does, it is read in passing.
        var e = entry;
        e.Reset(n);
        var peek = r;
        peek.Read();
        var idFirst = peek.TokenType == JsonTokenType.PropertyName && peek.ValueTextEquals("id"u8);
        if (idFirst || FindLast(r, "id"u8, out peek))
        {
            if (idFirst) peek.Read();
            e.Id = ReadId(ref peek);
        }
        else Problem("id", "every object needs an id");
        var id = e.Id ?? $"objects[{n}]";
        var plan = e.Plan = new ObjectPlan { Id = id, Name = id };

        var minor = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var key = ObjectKeyNames.IndexOf(ref r);
            var name = key < 0 ? r.GetString()! : ObjectKeys[key];
            r.Read();
            order = Order(StepObjects, n, ++minor);
            switch (key)
            {
                case KeyId: r.Skip(); break;
                case KeyTemplate:
                    e.HasTemplate = true;
                    if (r.TokenType == JsonTokenType.String) { e.TemplatePath = Text(ref r); e.TemplateShown = null; }
                    else { e.TemplatePath = null; e.TemplateShown = Show(Start(ref r), ref r); }
                    break;
                case KeyParent:
                    plan.PendingParent = plan.BadParent = null;
                    if (r.TokenType == JsonTokenType.String) plan.PendingParent = r.GetString();
                    else if (r.TokenType != JsonTokenType.Null) plan.BadParent = Show(Start(ref r), ref r);
                    break;
                case KeyComponents: ReadComponents(plan, ref r); break;
                case KeyOverrides:
                    e.OverridesStart = Start(ref r);
                    e.OverridesOrder = order;
                    r.Skip();
                    e.OverridesEnd = at + (int)r.BytesConsumed;
                    break;
                default: e.Set |= ReadObjectProperty(plan, key, name, ref r); break;
            }
        }
        Place(e);
    }

    /// <summary>Finds the last property of the object at <paramref name="obj"/> with this name; the reader is on its value.</summary>
    static bool FindLast(Utf8JsonReader obj, ReadOnlySpan<byte> name, out Utf8JsonReader value)
    {
        value = default;
        var found = false;
        while (obj.Read() && obj.TokenType == JsonTokenType.PropertyName)
        {
            var match = obj.ValueTextEquals(name);
            obj.Read();
            if (match) { value = obj; found = true; }
            obj.Skip();
        }
        return found;
    }

    string? ReadId(ref Utf8JsonReader v)
    {
        // Ids are one of a kind: not kept in the file's string table.
        if (v.TokenType != JsonTokenType.String || v.GetString() is not { Length: > 0 } s) { Problem("id", "expected a non-empty string"); return null; }
        curObject = s;
        if (s.IndexOfAny(IdForbidden) >= 0 || s.Trim() != s) Problem("id", $"id \"{s}\" must not contain '/', ':', '#' or surrounding spaces");
        return s;
    }

    /// <summary>Reads name, tag, layer, active or the local pose (<paramref name="key"/> of the object keys); anything else is an unknown key.</summary>
    ObjectSettings ReadObjectProperty(ObjectPlan plan, int key, string field, ref Utf8JsonReader v)
    {
        var start = Start(ref v);
        switch (key)
        {
            case KeyName:
                if (v.TokenType == JsonTokenType.String) { plan.Name = Text(ref v); return ObjectSettings.Name; }
                Problem(field, $"expected a string, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyTag:
                if (v.TokenType == JsonTokenType.String && Text(ref v) is { Length: > 0 } tag) { plan.Tag = tag; return ObjectSettings.Tag; }
                Problem(field, $"expected a non-empty string, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyLayer:
                if (v.TokenType == JsonTokenType.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31) { plan.Layer = layer; return ObjectSettings.Layer; }
                Problem(field, $"expected a layer number from 0 to 31, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyActive:
                if (v.TokenType is JsonTokenType.True or JsonTokenType.False) { plan.Active = v.GetBoolean(); return ObjectSettings.Active; }
                Problem(field, $"expected true or false, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyPosition:
                Span<float> pos = stackalloc float[3];
                if (TryNumbers(ref v, pos)) { plan.Position = new Vector3(pos[0], pos[1], pos[2]); return ObjectSettings.Position; }
                Problem(field, $"expected an array of 3 numbers, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyRotation:
                Span<float> rot = stackalloc float[3];
                if (TryNumbers(ref v, rot)) { plan.Rotation = MathUtil.FromEulerDegrees(rot[0], rot[1], rot[2]); return ObjectSettings.Rotation; }
                Problem(field, $"expected an array of 3 Euler angles in degrees, got {Show(start, ref v)}");
                return ObjectSettings.None;
            case KeyScale:
                Span<float> sc = stackalloc float[3];
                if (TryNumbers(ref v, sc)) { plan.Scale = new Vector3(sc[0], sc[1], sc[2]); return ObjectSettings.Scale; }
                Problem(field, $"expected an array of 3 numbers, got {Show(start, ref v)}");
                return ObjectSettings.None;
            default:
                v.Skip();
                Problem(field, $"unknown key; expected one of {string.Join(", ", ObjectKeys)}");
                return ObjectSettings.None;
        }
    }

    void ReadComponents(ObjectPlan plan, ref Utf8JsonReader r)
    {
        var listOrder = order;
        if (r.TokenType != JsonTokenType.StartArray) { Problem("components", $"expected an array of components, got {Show(Start(ref r), ref r)}"); return; }
        // Gathered first, so the object's list is made at its size.
        var gathered = componentScratch;
        gathered.Clear();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            order = listOrder;
            curComponent = null;
            if (r.TokenType != JsonTokenType.StartObject) { Problem("components", $"expected a component object, got {Show(Start(ref r), ref r)}"); continue; }
            var peek = r;
            peek.Read();
            var typeFirst = peek.TokenType == JsonTokenType.PropertyName && peek.ValueTextEquals("type"u8);
            if (typeFirst) peek.Read();
            if (!(typeFirst || FindLast(r, "type"u8, out peek)) || peek.TokenType != JsonTokenType.String || Text(ref peek) is not { Length: > 0 } typeName)
            {
                r.Skip();
                Problem("type", "every component needs a \"type\"");
                continue;
            }
            curComponent = typeName;
            var (type, error) = ComponentType(typeName);
            if (error.Length > 0) Problem(null, error);
            var cp = new ComponentPlan(type, typeName);
            gathered.Add(cp);
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var key = ComponentKeyNames.IndexOf(ref r);
                var name = key < 0 ? r.GetString()! : null;
                r.Read();
                order = listOrder;
                switch (key)
                {
                    case 0: r.Skip(); break;
                    case 1:
                        if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) Problem("enabled", $"expected true or false, got {Show(Start(ref r), ref r)}");
                        else if (type != null && !typeof(Behaviour).IsAssignableFrom(type)) Problem("enabled", $"{type.Name} is not a behaviour and has no enabled flag");
                        else cp.Enabled = r.GetBoolean();
                        break;
                    case 2:
                        if (r.TokenType != JsonTokenType.StartObject) Problem("fields", $"expected an object of field values, got {Show(Start(ref r), ref r)}");
                        else if (type != null) CompileFields(cp, ref r, later: true);
                        else r.Skip();
                        break;
                    default:
                        r.Skip();
                        Problem(name, $"unknown key; expected one of {string.Join(", ", ComponentKeys)}");
                        break;
                }
            }
        }
        curComponent = null;
        order = listOrder;
        plan.Components.Capacity = plan.Components.Count + gathered.Count;
        plan.Components.AddRange(gathered);
        gathered.Clear();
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

    /// <summary>
    /// Reads the field values of a component (the reader on the object of them). With <paramref name="later"/>, a
    /// value naming objects or files keeps its slot and place in the text, read by <see cref="ReadPendingFields"/>.
    /// </summary>
    void CompileFields(ComponentPlan plan, ref Utf8JsonReader r, bool later)
    {
        var shape = TypeShape.Of(plan.Type!);
        var outer = order;
        // A new component's fields are gathered first, so its list is made at its size.
        var fields = later && plan.Fields.Count == 0 ? fieldScratch : plan.Fields;
        if (fields == fieldScratch) fields.Clear();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (later) order = Order(StepFields, ++fieldsSeen, 0);
            var member = shape.Find(ref r);
            if (member == null)
            {
                var name = r.GetString()!;
                r.Read();
                r.Skip();
                Problem(name, UnknownField(shape));
                continue;
            }
            r.Read();
            if (later && member.Shape.NamesObjects && !NamesKnownObject(ref r, member.Shape))
            {
                var pending = new PendingField { Plan = plan, Member = member, Object = curObject ?? $"objects[{curEntry}]", Component = curComponent, Start = Start(ref r), Order = order };
                r.Skip();
                pending.End = at + (int)r.BytesConsumed;
                ComponentPlan.Put(fields, new FieldPlan(member, pending, 0));
                pendingFields.Add(pending);
                continue;
            }
            var value = CompileValue(ref r, member.Shape, member.Name, 0);
            if (value != null) ComponentPlan.Put(fields, new FieldPlan(member, value, 0));
        }
        order = outer;
        if (fields != fieldScratch) return;
        plan.Fields.Capacity = fields.Count;
        plan.Fields.AddRange(fields);
        fields.Clear();
    }

    /// <summary>Whether the reader is on a reference (or null) to an object already read, so it can be made now.</summary>
    bool NamesKnownObject(ref Utf8JsonReader r, TypeShape shape)
    {
        if (shape.Kind is not (ValueKind.ObjectRef or ValueKind.TransformRef or ValueKind.ComponentRef)) return false;
        if (r.TokenType == JsonTokenType.Null) return true;
        if (r.TokenType != JsonTokenType.String || r.ValueIsEscaped) return false;
        var raw = r.ValueSpan;
        if (raw.Length < 2 || raw.Length > 256 || raw[0] != (byte)'#') return false;
        var colon = raw.IndexOf((byte)':');
        var id = colon < 0 ? raw[1..] : raw[1..colon];
        Span<char> chars = stackalloc char[id.Length];
        var n = System.Text.Encoding.UTF8.GetChars(id, chars);
        return ids.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(chars[..n]);
    }

    // ---- once every object is known: templates, parents, template shape, pending fields, overrides ----

    /// <summary>Adds an entry's objects (its template's too), in file order.</summary>
    void Place(Entry e)
    {
        curObject = e.Id;
        curEntry = e.Number;
        curComponent = null;
        order = Order(StepObjects, e.Number, 0);
        var id = e.Plan.Id;
        var index = objects.Count;
        if (!ids.TryAdd(id, index)) Problem("id", $"duplicate id: an earlier object (objects[{ObjectNumber(ids[id])}]) already uses it");

        ObjectPlan root;
        SceneTemplate? template = null;
        if (e.HasTemplate)
        {
            template = PlaceTemplate(e);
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
                Apply(e, root);
            }
            else objects.Add(root = e.Plan);
        }
        else objects.Add(root = e.Plan);
        root.Parent = -1;
        entryStarts.Add(index);
        entryNumbers.Add(e.Number);

        if (e.OverridesStart >= 0)
        {
            order = e.OverridesOrder;
            if (template == null) Problem("overrides", "overrides need a \"template\"");
            else if (template.Blueprint != null) pendingOverrides.Add((index, id, template, e.OverridesStart, e.OverridesEnd));
        }
    }

    /// <summary>What the file says of a placed template's root, over what the template says.</summary>
    static void Apply(Entry e, ObjectPlan root)
    {
        var p = e.Plan;
        if ((e.Set & ObjectSettings.Name) != 0) root.Name = p.Name;
        if ((e.Set & ObjectSettings.Tag) != 0) root.Tag = p.Tag;
        if ((e.Set & ObjectSettings.Layer) != 0) root.Layer = p.Layer;
        if ((e.Set & ObjectSettings.Active) != 0) root.Active = p.Active;
        if ((e.Set & ObjectSettings.Position) != 0) root.Position = p.Position;
        if ((e.Set & ObjectSettings.Rotation) != 0) root.Rotation = p.Rotation;
        if ((e.Set & ObjectSettings.Scale) != 0) root.Scale = p.Scale;
        root.Components.AddRange(p.Components);
        root.PendingParent = p.PendingParent;
        root.BadParent = p.BadParent;
    }

    // Where each entry of "objects" starts among the objects (a placed template adds several), and its number.
    readonly List<int> entryStarts = new(), entryNumbers = new();

    int ObjectNumber(int index)
    {
        var k = entryStarts.BinarySearch(index);
        return k >= 0 ? entryNumbers[k] : index;
    }

    SceneTemplate? PlaceTemplate(Entry e)
    {
        if (e.TemplatePath is not { } path) { Problem("template", $"expected the content path of a template, got {e.TemplateShown}"); return null; }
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
        if (session.Merged.Add(t)) foreach (var p in t.Problems) found.Add((order, p));
    }

    void LinkParents()
    {
        for (var index = 0; index < objects.Count; index++)
        {
            var o = objects[index];
            var pid = o.PendingParent;
            var bad = o.BadParent;
            o.PendingParent = o.BadParent = null;
            if (pid == null && bad == null) continue;
            curObject = o.Id;
            if (bad != null) { Problem("parent", $"expected the id of another object, got {bad}"); continue; }
            if (pid!.StartsWith('#')) pid = pid[1..];
            if (!ids.TryGetValue(pid, out var p)) { Problem("parent", $"no object with id '{pid}'"); continue; }
            o.Parent = p;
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

    /// <summary>
    /// Needs the parents from LinkParents. The root has to be objects[0], because ReadObject gives
    /// a template's first object the id and parent of the entry that places it. A list of "hand"
    /// with parent "arm", then "arm", has one root but is refused because the root comes second.
    /// The empty case is tested first, so objects[0] exists in the last test.
    /// </summary>
    void CheckTemplateRoot()
    {
        var roots = 0;
        foreach (var o in objects) if (o.Parent < 0) roots++;
        if (objects.Count == 0) Problem("objects", "a template needs one root object");
        else if (roots != 1) Problem("objects", $"a template has exactly one root object (the others are its descendants); found {roots}");
        else if (objects[0].Parent >= 0) Problem("objects", $"the root of a template must be its first object; '{objects[0].Id}' has a parent");
    }

    /// <summary>Reads the field values that name objects or files, into the slots they keep.</summary>
    void ReadPendingFields()
    {
        foreach (var f in pendingFields)
        {
            curObject = f.Object;
            curComponent = f.Component;
            curEntry = -1;
            order = f.Order;
            var r = ReaderAt(f.Start, f.End);
            var value = CompileValue(ref r, f.Member.Shape, f.Member.Name, 0);
            var fields = f.Plan.Fields;
            for (var i = 0; i < fields.Count; i++)
            {
                if (fields[i].Value != f) continue;
                if (value != null) fields[i] = new FieldPlan(f.Member, value, 0);
                else fields.RemoveAt(i);
                break;
            }
        }
        pendingFields.Clear();
        at = 0;
        curObject = null;
        curComponent = null;
    }

    static string UnknownField(TypeShape shape)
    {
        if (shape.Members.Length == 0) return $"unknown field: {shape.Type.Name} has no fields a scene can set";
        // At most 12 names are listed to keep the line readable; from 13 members on, an ellipsis
        // shows that there are more.
        var names = shape.Members.Take(12).Select(m => m.Name);
        return $"unknown field of {shape.Type.Name}; expected one of {string.Join(", ", names)}{(shape.Members.Length > 12 ? ", …" : "")}";
    }

    void CompileOverrides(int root, string id, SceneTemplate template, ref Utf8JsonReader r)
    {
        curObject = id;
        curComponent = null;
        if (r.TokenType != JsonTokenType.StartObject) { Problem("overrides", $"expected an object keyed by \"#id\" or \"#id:TypeName\", got {Show(Start(ref r), ref r)}"); return; }
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            curObject = id;
            curComponent = null;
            var key = r.GetString()!;
            r.Read();
            if (!key.StartsWith('#')) { r.Skip(); Problem("overrides." + key, "expected a key \"#id\", \"#id:TypeName\" or \"#:TypeName\" (the root)"); continue; }
            var colon = key.IndexOf(':');
            var inner = colon < 0 ? key[1..] : key[1..colon];
            var typeName = colon < 0 ? null : key[(colon + 1)..];
            int target;
            if (inner.Length == 0) target = root;
            else if (!ids.TryGetValue(id + "/" + inner, out target) || target < root || target >= root + template.Blueprint!.Objects.Length)
            {
                r.Skip();
                Problem("overrides." + key, $"template '{template.Path}' has no object '{inner}'");
                continue;
            }
            var plan = objects[target];
            curObject = plan.Id;
            if (r.TokenType != JsonTokenType.StartObject) { Problem("overrides." + key, $"expected an object, got {Show(Start(ref r), ref r)}"); continue; }
            if (typeName == null)
            {
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    var k = ObjectKeyNames.IndexOf(ref r);
                    var name = k < 0 ? r.GetString()! : ObjectKeys[k];
                    r.Read();
                    if (k is KeyId or KeyParent or KeyComponents or KeyTemplate or KeyOverrides) { r.Skip(); Problem(name, "cannot be overridden"); }
                    else ReadObjectProperty(plan, k, name, ref r);
                }
                continue;
            }
            curComponent = typeName;
            var cp = FindComponent(plan, typeName);
            if (cp == null) { r.Skip(); Problem(null, $"object '{plan.Id}' of template '{template.Path}' has no component '{typeName}'"); continue; }
            if (cp.Type == null) { r.Skip(); continue; }
            CompileFields(cp, ref r, later: false);
        }
        curObject = null;
        curComponent = null;
    }

    /// <summary>
    /// The first match wins, so of two components with the same name only the first can be reached
    /// this way.
    /// </summary>
    static ComponentPlan? FindComponent(ObjectPlan plan, string typeName)
    {
        foreach (var c in plan.Components) if (NameMatches(c, typeName)) return c;
        return null;
    }

    /// <summary>
    /// Accepts the name as the file wrote it, the short type name or the full name. A component
    /// with an unresolved type matches only by the name as written.
    /// </summary>
    static bool NameMatches(ComponentPlan c, string typeName) =>
        c.TypeName == typeName || (c.Type != null && (c.Type.Name == typeName || ComponentTypes.FullName(c.Type) == typeName));

    /// <summary>An array of exactly as many finite numbers as <paramref name="values"/> holds; the reader ends past the value either way.</summary>
    static bool TryNumbers(ref Utf8JsonReader v, scoped Span<float> values) => TryNumbers(ref v, values, out var n) && n == values.Length;

    /// <summary>An array of at most as many finite numbers as <paramref name="values"/> holds, and how many; the reader ends past the value.</summary>
    static bool TryNumbers(ref Utf8JsonReader v, scoped Span<float> values, out int count)
    {
        count = 0;
        if (v.TokenType != JsonTokenType.StartArray) return false;
        var ok = true;
        while (v.Read() && v.TokenType != JsonTokenType.EndArray)
        {
            if (v.TokenType != JsonTokenType.Number || count >= values.Length) { ok = false; v.Skip(); count++; continue; }
            var d = v.GetDouble();
            // 1e308 is a finite double but an infinite float.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) ok = false;
            else values[count] = (float)d;
            count++;
        }
        return ok;
    }
}
