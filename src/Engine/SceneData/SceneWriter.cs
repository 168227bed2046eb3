/*
 * Turns live scene objects into indented JSON text. The work runs in two passes: the first
 * collects the objects, parent before child, and gives each a unique id; the second writes them
 * with their components and field values, so a reference can name an object that stands later in
 * the file. One context carries the JSON writer, the id table and the warning list through the
 * value methods. TypeShape decides which members are written and in which form. A last pass over
 * the finished text puts arrays of plain values on one line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// Writes live objects in the scene format (tools, tests, saving a built level). Ids are made from the names.
/// What the format cannot say (a reference outside the written objects, an asset of unknown origin, the second
/// component of one type on an object) is written as null and reported in <c>warnings</c>.
/// </summary>
public static partial class SceneWriter
{
    public const int FormatVersion = 1;

    public static string Write(Scene scene, List<string>? warnings = null) => Write(scene.RootObjects, warnings);

    /// <summary>
    /// The roots must not contain one another: an object reached twice would be written twice under
    /// the same id.
    /// </summary>
    public static string Write(IReadOnlyList<SceneObject> roots, List<string>? warnings = null)
    {
        var objects = new List<SceneObject>();
        foreach (var r in roots) Collect(r, objects);
        // Keyed by object identity, so two objects with equal names or contents keep separate ids.
        var ids = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        var used = new HashSet<string>(StringComparer.Ordinal);
        // Every id is settled before anything is written, because a field may refer to an object
        // further down the list.
        foreach (var so in objects) ids[so] = UniqueId(so.Name, used);

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var ctx = new Context(w, ids, warnings);
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("objects");
            foreach (var so in objects) WriteObject(ctx, so);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The pattern accepts plain values only, so in nested arrays just the innermost ones are
        // joined, and arrays of objects keep their lines.
        return ScalarArray().Replace(Encoding.UTF8.GetString(stream.ToArray()), JoinScalars) + "\n";
    }

    // Vectors, colours and short lists read best on one line. JSON strings hold no raw line breaks, so an
    // array that spans lines is never inside a string.
    [GeneratedRegex("""\[\r?\n\s*((?:-?[0-9.eE+\-]+|"(?:[^"\\]|\\.)*"|true|false|null)(?:,\r?\n\s*(?:-?[0-9.eE+\-]+|"(?:[^"\\]|\\.)*"|true|false|null))*)\r?\n\s*\]""")]
    private static partial Regex ScalarArray();

    /// <summary>
    /// Group 1 is the items without the brackets. The commas stay and each line break with its
    /// indentation becomes one space, so three lines holding 1, 2 and 3 become [1, 2, 3].
    /// </summary>
    static string JoinScalars(Match m) => "[" + LineBreak().Replace(m.Groups[1].Value, " ") + "]";

    [GeneratedRegex("""\r?\n\s*""")]
    private static partial Regex LineBreak();

    /// <summary>
    /// The whole text is built before the file is opened, so an exception while writing objects
    /// leaves an existing file as it was.
    /// </summary>
    public static void Save(string path, IReadOnlyList<SceneObject> roots, List<string>? warnings = null) =>
        File.WriteAllText(path, Write(roots, warnings));

    /// <summary>
    /// State shared by the value methods during one Write call. With no warning list, messages are
    /// dropped and the output is the same.
    /// </summary>
    sealed record Context(Utf8JsonWriter W, Dictionary<SceneObject, string> Ids, List<string>? Warnings)
    {
        /// <summary>
        /// Set before each component field is written; values nested in lists or records report
        /// under that outer field.
        /// </summary>
        public string Where = "";
        public void Warn(string message) => Warnings?.Add($"{Where}: {message}");
    }

    /// <summary>
    /// Adds an object before its children, so parents come first in the file. A destroyed object is
    /// left out with its whole subtree and gets no id, so references to it later count as outside
    /// the written objects.
    /// </summary>
    static void Collect(SceneObject so, List<SceneObject> into)
    {
        if (so.IsDestroyed) return;
        into.Add(so);
        foreach (var c in so.Transform.Children) Collect(c.Owner, into);
    }

    /// <summary>
    /// Makes an id from a trimmed name. References are written as "#id" or "#id:Type", so '#' and
    /// ':' inside an id would make them ambiguous; they and '/' become '_'. A blank name gives
    /// "object".
    /// </summary>
    static string UniqueId(string name, HashSet<string> used)
    {
        var sb = new StringBuilder(name.Trim());
        for (var i = 0; i < sb.Length; i++) if (sb[i] is '/' or ':' or '#') sb[i] = '_';
        var stem = sb.Length > 0 ? sb.ToString() : "object";
        var id = stem;
        // Add returns false for an id already taken, so three objects named Crate get Crate,
        // Crate-2 and Crate-3. The loop also steps past an object whose real name is Crate-2.
        for (var n = 2; !used.Add(id); n++) id = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return id;
    }

    /// <summary>
    /// Writes one object and leaves out whatever equals its default, so an absent property means
    /// the default value. The name appears only when it differs from the id: "A/B" gets the id
    /// "A_B" and keeps its name beside it.
    /// </summary>
    static void WriteObject(Context ctx, SceneObject so)
    {
        var w = ctx.W;
        var id = ctx.Ids[so];
        var t = so.Transform;
        w.WriteStartObject();
        w.WriteString("id", id);
        if (so.Name != id) w.WriteString("name", so.Name);
        if (!so.CompareTag(SceneObject.Untagged)) w.WriteString("tag", so.Tag);
        if (so.Layer != 0) w.WriteNumber("layer", so.Layer);
        if (!so.ActiveSelf) w.WriteBoolean("active", false);
        // A written root whose parent is not among the written objects gets no parent entry and no
        // warning; its pose is still the local one.
        if (t.Parent != null && ctx.Ids.TryGetValue(t.Parent.Owner, out var pid)) w.WriteString("parent", pid);
        if (t.LocalPosition != Vector3.Zero) { w.WritePropertyName("position"); WriteVector(w, t.LocalPosition); }
        if (t.LocalRotation != Quaternion.Identity) { w.WritePropertyName("rotation"); WriteEuler(w, t.LocalRotation); }
        if (t.LocalScale != Vector3.One) { w.WritePropertyName("scale"); WriteVector(w, t.LocalScale); }
        // The array is opened at the first component that is written, so an object with only a
        // transform has no "components" entry.
        var wroteList = false;
        foreach (var c in so.Components)
        {
            // The transform's pose and parent are already written on the object itself.
            if (c is Transform || c.IsDestroyed) continue;
            if (!wroteList) { w.WriteStartArray("components"); wroteList = true; }
            var type = c.GetType();
            var typeName = ComponentTypes.NameOf(type);
            w.WriteStartObject();
            w.WriteString("type", typeName);
            if (c is Behaviour { Enabled: false }) w.WriteBoolean("enabled", false);
            var shape = TypeShape.Of(type);
            var wroteFields = false;
            foreach (var m in shape.Members)
            {
                // Members of a kind the format cannot hold are passed over without a warning.
                if (m.Shape.Kind == ValueKind.Unsupported) continue;
                if (!wroteFields) { w.WriteStartObject("fields"); wroteFields = true; }
                ctx.Where = $"object '{id}', component '{typeName}', field '{m.Name}'";
                w.WritePropertyName(m.Name);
                WriteValue(ctx, m.Get(c), m.Shape, 0);
            }
            if (wroteFields) w.WriteEndObject();
            w.WriteEndObject();
        }
        if (wroteList) w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The JSON writer throws on NaN and infinity, so each coordinate must be finite.
    /// </summary>
    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    static void WriteEuler(Utf8JsonWriter w, Quaternion q)
    {
        var e = MathUtil.ToEulerDegrees(q);
        // Whole-ish angles stay whole in the file (90, not 89.99999).
        w.WriteStartArray();
        w.WriteNumberValue(MathF.Round(e.X, 4));
        w.WriteNumberValue(MathF.Round(e.Y, 4));
        w.WriteNumberValue(MathF.Round(e.Z, 4));
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes one value of the given shape. The caller has already written the property name or
    /// opened the array, so each path must emit exactly one JSON value, null included, or the JSON
    /// structure breaks. Depth counts nested records, not lists.
    /// </summary>
    static void WriteValue(Context ctx, object? value, TypeShape shape, int depth)
    {
        var w = ctx.W;
        if (value == null) { w.WriteNullValue(); return; }
        switch (shape.Kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            case ValueKind.Integer:
                // Convert.ToInt64 would overflow on a ulong above 9223372036854775807, so that
                // type is written without conversion.
                switch (value)
                {
                    case ulong ul: w.WriteNumberValue(ul); break;
                    case uint ui: w.WriteNumberValue(ui); break;
                    default: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                }
                break;
            case ValueKind.Float:
                switch (value)
                {
                    case float f: w.WriteNumberValue(f); break;
                    case double d: w.WriteNumberValue(d); break;
                    case decimal m: w.WriteNumberValue(m); break;
                }
                break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Enum:
                {
                    // A number cast to the enum without a matching name has no text form and
                    // becomes null.
                    var name = Enum.GetName(shape.Type, value);
                    if (name == null) { ctx.Warn($"value {value} is not a named {shape.Type.Name}"); w.WriteNullValue(); }
                    else w.WriteStringValue(name);
                    break;
                }
            case ValueKind.FlagsEnum: WriteFlags(ctx, value, shape.Type); break;
            case ValueKind.Vector2:
                {
                    var v = (Vector2)value;
                    w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray();
                    break;
                }
            case ValueKind.Vector3: WriteVector(w, (Vector3)value); break;
            case ValueKind.Vector4:
                {
                    var v = (Vector4)value;
                    w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteNumberValue(v.W); w.WriteEndArray();
                    break;
                }
            case ValueKind.Quaternion: WriteEuler(w, (Quaternion)value); break;
            case ValueKind.Color:
                {
                    var c = (Color)value;
                    // Hex has two digits per channel, so it is used only if parsing it back gives
                    // an equal colour; otherwise the four channels are written as numbers.
                    if (Color.TryParseHex(c.ToHex(), out var back) && back == c) w.WriteStringValue(c.ToHex());
                    else { w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray(); }
                    break;
                }
            case ValueKind.Color32: w.WriteStringValue(((Color32)value).ToColor().ToHex()); break;
            // A nullable that has a value is boxed as the plain value, so the element's shape fits
            // it directly; the empty case ended at the null test above.
            case ValueKind.Nullable: WriteValue(ctx, value, shape.Element, depth); break;
            case ValueKind.List:
            case ValueKind.Array:
                w.WriteStartArray();
                foreach (var item in (IList)value) WriteValue(ctx, item, shape.Element, depth);
                w.WriteEndArray();
                break;
            case ValueKind.ObjectRef:
                if (ctx.Ids.TryGetValue((SceneObject)value, out var oid)) w.WriteStringValue("#" + oid);
                else { ctx.Warn($"'{value}' is outside the written objects"); w.WriteNullValue(); }
                break;
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                WriteComponentRef(ctx, (Component)value, shape.Kind == ValueKind.TransformRef);
                break;
            case ValueKind.Event:
                w.WriteStartArray();
                // Bindings without a live target are dropped silently. A live target outside the
                // written objects keeps its entry, with a null target and a warning. Listeners
                // added in code are not written.
                foreach (var b in ((SceneEvent)value).bindings)
                {
                    if (b.target == null || !b.target.IsAlive) continue;
                    w.WriteStartObject();
                    w.WritePropertyName("target");
                    WriteComponentRef(ctx, b.target, plainTransform: false);
                    w.WriteString("method", b.method);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
            case ValueKind.Asset:
                {
                    var key = Assets.KeyOf(value);
                    if (key == null) { ctx.Warn($"the {shape.Type.Name} has no registered name or content path"); w.WriteNullValue(); }
                    else w.WriteStringValue(key);
                    break;
                }
            case ValueKind.Record:
                // Records that are classes can point back to themselves, which would recurse
                // without end. Depths 0 to 15 are written, so such a loop gives 16 nested objects
                // and then null.
                if (depth >= 16) { ctx.Warn("records nested too deeply"); w.WriteNullValue(); break; }
                w.WriteStartObject();
                foreach (var m in shape.Members)
                {
                    if (m.Shape.Kind == ValueKind.Unsupported) continue;
                    w.WritePropertyName(m.Name);
                    WriteValue(ctx, m.Get(value), m.Shape, depth + 1);
                }
                w.WriteEndObject();
                break;
            default: w.WriteNullValue(); break;
        }
    }

    /// <summary>
    /// Writes "#id" for a field declared as Transform. A transform held by a wider component field
    /// or an event target is written "#id:Transform", so the reader can tell it from an object
    /// reference.
    /// </summary>
    static void WriteComponentRef(Context ctx, Component c, bool plainTransform)
    {
        var w = ctx.W;
        if (!c.IsAlive || !ctx.Ids.TryGetValue(c.Owner, out var id)) { ctx.Warn($"the {c.GetType().Name} is outside the written objects"); w.WriteNullValue(); return; }
        if (c is Transform) { w.WriteStringValue(plainTransform ? "#" + id : $"#{id}:Transform"); return; }
        var type = c.GetType();
        // A reference names only the type, so it can mean only the first live component of exactly
        // that type. The search stops at the component itself; meeting an equal type earlier means
        // it cannot be named. Subclasses do not count as equal.
        foreach (var other in c.Owner.Components)
        {
            if (other == c) break;
            if (other.GetType() == type && !other.IsDestroyed)
            {
                ctx.Warn($"the second {type.Name} of '{id}' cannot be named in a file");
                w.WriteNullValue();
                return;
            }
        }
        w.WriteStringValue($"#{id}:{ComponentTypes.NameOf(type)}");
    }

    /// <summary>
    /// Writes a flags value as a list of names. With Read = 1, Write = 2 and ReadWrite = 3, the
    /// value 7 gives ["ReadWrite"] and a warning for the left-over bit 0x4. Zero gives an empty
    /// list.
    /// </summary>
    static void WriteFlags(Context ctx, object value, Type type)
    {
        var w = ctx.W;
        var bits = Convert.ToUInt64(value, CultureInfo.InvariantCulture);
        var names = Enum.GetNames(type);
        var values = new ulong[names.Length];
        for (var i = 0; i < names.Length; i++) values[i] = Convert.ToUInt64(Enum.Parse(type, names[i]), CultureInfo.InvariantCulture);
        w.WriteStartArray();
        var left = bits;
        // Largest named values first, so a name for several bits is used when it fits.
        foreach (var i in Enumerable.Range(0, names.Length).OrderByDescending(i => values[i]))
        {
            var v = values[i];
            // A name is used only if all its bits are set in the value and at least one is not yet
            // covered. Names may overlap: for 7 with names for 6 and 3, both are written, and
            // together they give 7.
            if (v == 0 || (bits & v) != v || (left & v) == 0) continue;
            w.WriteStringValue(names[i]);
            left &= ~v;
        }
        w.WriteEndArray();
        if (left != 0) ctx.Warn($"bits 0x{left:X} of {type.Name} have no name");
    }
}
