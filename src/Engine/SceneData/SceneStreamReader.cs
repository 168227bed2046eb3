/*
 * Reads a scene or template file's JSON into a Blueprint in one forward pass, and hands back null
 * as soon as something falls outside what it takes. TryRead makes a reader for one file; Run walks
 * the root and has ReadObject append object plans, with ReadComponent and Value filling in their
 * components and fields. Ids map to positions in the object list, and an id is entered only when
 * its object is complete. Names of parents and targets not yet known stay as text ranges in one
 * shared char buffer. After the last object, LinkParents and then ResolveReferences settle what
 * was left open, so plans are complete only once Run returns.
 */
using System.Buffers;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneData;

/// <summary>
/// The quick read of a scene or template file: one pass of a streaming JSON reader straight into the blueprint,
/// with no document in between. It accepts only files the checking compile (<see cref="SceneCompiler"/>) would
/// accept, and makes the same blueprint from them. At the first thing it does not take (any problem, a placed
/// template, a template named by a field) it gives up, having filled only caches the checking compile fills
/// too (component types, shapes, assets); the checking compile then reads the file and reports every problem.
/// </summary>
internal sealed class SceneStreamReader
{
    /// <summary>
    /// Carries no message because TryRead turns it into null. Only this type is caught there;
    /// another exception passes on to the caller once the buffer is returned.
    /// </summary>
    internal sealed class GiveUp : Exception
    {
    }

    const int MaxShared = 1024; // entries of each sharing table: they stay small
    /// <summary>
    /// Resolve cuts a reference at its first ':' and drops the leading '#', so an id holding either
    /// character could not be named unambiguously.
    /// </summary>
    static readonly char[] IdForbidden = { '/', ':', '#' };
    /// <summary>
    /// Static, so blueprints of different files hold the same two plans. A constant plan may sit in
    /// many fields at once and must not be changed after it is made.
    /// </summary>
    static readonly ConstantPlan True = new(true), False = new(false);

    // Object keys, as bits of the "seen" mask.
    const int KId = 0, KName = 1, KTag = 2, KLayer = 3, KActive = 4, KParent = 5, KPosition = 6, KRotation = 7, KScale = 8, KComponents = 9;

    /// <summary>A reference read before its target: the text sits in <see cref="chars"/>.</summary>
    struct PendingRef
    {
        /// <summary>
        /// The same instance that already sits in the blueprint: Resolve fills it in place, so
        /// nothing has to be put back into the field later.
        /// </summary>
        public ValuePlan Plan;
        /// <summary>
        /// Its Type is what the target found must be assignable to.
        /// </summary>
        public TypeShape Shape;
        /// <summary>
        /// Offsets rather than spans, because the buffer may be replaced by a bigger one. Start is
        /// on the '#', and Colon counts from Start, -1 when there is none: "#door:Light" has Length
        /// 11 and Colon 5.
        /// </summary>
        public int Start, Length, Colon;
        public string? Method; // an event binding's target: the method it must have
    }

    /// <summary>
    /// A and B hold the raw bits of a value. The shape is part of the key because equal bits mean
    /// different values in different shapes: the integer 0 and the float 0 must not share a plan.
    /// </summary>
    readonly record struct ConstantKey(TypeShape Shape, long A, long B)
    {
        /// <summary>
        /// Hash and equality both go by the shape's identity, so they agree with each other
        /// whatever equality TypeShape itself may define.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Shape), A, B);
        public bool Equals(ConstantKey other) => ReferenceEquals(Shape, other.Shape) && A == other.A && B == other.B;
    }

    /// <summary>A component type as written in this file, looked up once.</summary>
    sealed class TypeEntry
    {
        /// <summary>
        /// Compared directly with the bytes of the JSON token, which spares making a string for
        /// each repeated component.
        /// </summary>
        public required byte[] Utf8;
        public required string Name;
        public required Type Type;
        public required TypeShape Shape;
        public required bool IsBehaviour;
    }

    readonly string file;
    readonly bool asTemplate;
    readonly List<ObjectPlan> objects;
    /// <summary>
    /// Id to position in the objects list. ReadObject adds to both together, and the stored
    /// positions hold because nothing is removed or moved.
    /// </summary>
    readonly Dictionary<string, int> ids;
    /// <summary>
    /// A view on the same dictionary, which looks ids up from buffer text without making strings.
    /// </summary>
    readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> idsBySpan;
    readonly HashSet<string> strings = new(StringComparer.Ordinal);
    readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> stringsBySpan;
    /// <summary>
    /// Parents named before they were read: the child's position, and the range of the parent's id
    /// in the buffer, without a leading '#'.
    /// </summary>
    readonly List<(int Object, int Start, int Length)> parents;
    readonly List<PendingRef> refs;
    readonly List<TypeEntry> types = new();
    readonly Dictionary<ConstantKey, ConstantPlan> constants = new();
    readonly Dictionary<string, ConstantPlan> stringConstants = new(StringComparer.Ordinal);
    /// <summary>
    /// Rented text store for the names still to be resolved. Chars appends to it and may swap the
    /// array, so keep offsets, not spans, across a call to it.
    /// </summary>
    char[] chars;
    /// <summary>
    /// End of the used part. It goes back down when the text added last has been resolved and is no
    /// longer needed.
    /// </summary>
    int charCount;

    SceneStreamReader(string file, bool asTemplate, int length)
    {
        this.file = file;
        this.asTemplate = asTemplate;
        // A written object with three components takes several hundred bytes: size the lists once.
        // Kept below the large-object size, which would bring full collections.
        var guess = Math.Clamp(length / 400, 4, 2048);
        // A file of 100,000 bytes gives a guess of 250 objects; very small files get 4 and large
        // ones stop at 2048, from where the list grows as usual.
        objects = new List<ObjectPlan>(guess);
        ids = new Dictionary<string, int>(guess, StringComparer.Ordinal);
        idsBySpan = ids.GetAlternateLookup<ReadOnlySpan<char>>();
        stringsBySpan = strings.GetAlternateLookup<ReadOnlySpan<char>>();
        parents = new List<(int, int, int)>();
        refs = new List<PendingRef>();
        chars = ArrayPool<char>.Shared.Rent(4096);
    }

    /// <summary>The blueprint of a file without problems; null when the checking compile must read it.</summary>
    public static Blueprint? TryRead(ReadOnlySpan<byte> json, string file, bool asTemplate)
    {
        var s = new SceneStreamReader(file, asTemplate, json.Length);
        // The finally block takes s.chars as it is at the end: Chars may have returned the first
        // array already and rented a bigger one, and returning the first again would hand one
        // array to two users.
        try { return s.Run(json); }
        catch (GiveUp) { return null; }
        finally { ArrayPool<char>.Shared.Return(s.chars); }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw No()" inside
    /// expressions and the compiler knows that the path ends there.
    /// </summary>
    static Exception No() => new GiveUp();

    static JsonTokenType Next(ref SceneJsonScanner r)
    {
        // The end of the input inside a value counts as a reason to give up, so the loops below
        // always have a token to look at and cannot run on without one.
        if (!r.Read()) throw No();
        return r.TokenType;
    }

    Blueprint Run(ReadOnlySpan<byte> json)
    {
        var r = new SceneJsonScanner(json);
        if (Next(ref r) != JsonTokenType.StartObject) throw No();
        bool format = false, list = false;
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("format"u8))
            {
                // A root key written twice gives up. "format" itself may be missing, since only
                // the object list is asked for at the end, but when written it must equal the
                // writer's version.
                if (format) throw No();
                format = true;
                if (Next(ref r) != JsonTokenType.Number || !r.TryGetInt32(out var f) || f != SceneWriter.FormatVersion) throw No();
            }
            else if (r.ValueTextEquals("objects"u8))
            {
                if (list) throw No();
                list = true;
                if (Next(ref r) != JsonTokenType.StartArray) throw No();
                while (Next(ref r) != JsonTokenType.EndArray)
                {
                    if (r.TokenType != JsonTokenType.StartObject) throw No();
                    ReadObject(ref r);
                }
            }
            else throw No();
        }
        if (!list || r.Read()) throw No(); // nothing may follow the root (the reader throws on anything but comments)
        // Must come before the template check, which relies on the final Parent of each object;
        // parents written after their children are filled in only here.
        LinkParents();
        // A template needs exactly one root and it must be the first object. An object followed by
        // its child passes; two objects without parents do not.
        if (asTemplate && (objects.Count == 0 || objects[0].Parent >= 0 || CountRoots() != 1)) throw No();
        ResolveReferences();
        return new Blueprint(file, objects.ToArray());
    }

    // ---- objects ----

    void ReadObject(ref SceneJsonScanner r)
    {
        // The position this object will take. It stays right until the Add at the end, since
        // nothing read inside an object adds another one, and the parents list may record it
        // before the object is there.
        var index = objects.Count;
        var plan = new ObjectPlan();
        string? id = null;
        string? name = null;
        var seen = 0;
        // Allocated once outside the loop, as stack memory is freed only when the method returns.
        // The vector keys can reuse it because Numbers insists on filling all three places.
        Span<float> v = stackalloc float[3];
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            var key = ObjectKey(ref r);
            // The -1 test has to come first: C# would take a shift by -1 as a shift by 31. For
            // "layer", key 3, the bit is 8, and a second "layer" finds it set and gives up.
            if (key < 0 || (seen & (1 << key)) != 0) throw No();
            seen |= 1 << key;
            var token = Next(ref r);
            switch (key)
            {
                case KId:
                    if (token != JsonTokenType.String) throw No();
                    id = r.GetString()!;
                    // An id must not be empty or have white space at its ends.
                    if (id.Length == 0 || id.IndexOfAny(IdForbidden) >= 0 || id.Trim() != id) throw No();
                    break;
                case KName:
                    if (token != JsonTokenType.String) throw No();
                    name = String(ref r);
                    break;
                case KTag:
                    if (token != JsonTokenType.String || r.ValueSpan.Length == 0) throw No();
                    plan.Tag = String(ref r);
                    break;
                case KLayer:
                    if (token != JsonTokenType.Number || !r.TryGetInt32(out var layer) || layer is < 0 or > 31) throw No();
                    plan.Layer = layer;
                    break;
                case KActive:
                    plan.Active = Bool(token);
                    break;
                case KParent:
                    // A null parent is taken like a missing one: Parent keeps the value the plan
                    // started with.
                    if (token == JsonTokenType.Null) break;
                    if (token != JsonTokenType.String) throw No();
                    var (start, length) = Chars(ref r);
                    var pid = chars.AsSpan(start, length);
                    // "#door" and "door" name the same parent. The range kept for later skips the
                    // '#': with text at 10 and length 5, the id starts at 10 + 5 - 4 = 11. An
                    // object naming itself is not in ids yet, so it lands in the parents list and
                    // LinkParents finds the loop.
                    if (pid.Length > 0 && pid[0] == '#') pid = pid[1..];
                    // Parents are mostly written first: those are linked now, the rest at the end.
                    if (idsBySpan.TryGetValue(pid, out var parent)) { plan.Parent = parent; charCount = start; }
                    else parents.Add((index, start + length - pid.Length, pid.Length));
                    break;
                case KPosition:
                    Numbers(ref r, v);
                    plan.Position = new Vector3(v[0], v[1], v[2]);
                    break;
                case KRotation:
                    Numbers(ref r, v);
                    // The file holds three angles in degrees; they are converted here, so the plan
                    // has the finished rotation.
                    plan.Rotation = MathUtil.FromEulerDegrees(v[0], v[1], v[2]);
                    break;
                case KScale:
                    Numbers(ref r, v);
                    plan.Scale = new Vector3(v[0], v[1], v[2]);
                    break;
                case KComponents:
                    if (token != JsonTokenType.StartArray) throw No();
                    while (Next(ref r) != JsonTokenType.EndArray) ReadComponent(ref r, plan);
                    break;
            }
        }
        // The id is required and must be new in the file. It is entered only now, after the
        // components, so a reference from an object to itself also waits until the end.
        if (id == null || !ids.TryAdd(id, index)) throw No();
        plan.Id = id;
        // An object without a name is called by its id.
        plan.Name = name ?? id;
        objects.Add(plan);
    }

    /// <summary>The object key's number; -1 for "template", "overrides" (placements go to the checking compile) and unknown keys.</summary>
    static int ObjectKey(ref SceneJsonScanner r)
    {
        // The raw bytes equal the key only when nothing is escaped. The length then leaves at most
        // two candidates, so a key costs one or two comparisons.
        if (!r.ValueIsEscaped)
        {
            var k = r.ValueSpan;
            var key = k.Length switch
            {
                2 => k.SequenceEqual("id"u8) ? KId : -1,
                3 => k.SequenceEqual("tag"u8) ? KTag : -1,
                4 => k.SequenceEqual("name"u8) ? KName : -1,
                5 => k.SequenceEqual("scale"u8) ? KScale : k.SequenceEqual("layer"u8) ? KLayer : -1,
                6 => k.SequenceEqual("parent"u8) ? KParent : k.SequenceEqual("active"u8) ? KActive : -1,
                8 => k.SequenceEqual("position"u8) ? KPosition : k.SequenceEqual("rotation"u8) ? KRotation : -1,
                10 => k.SequenceEqual("components"u8) ? KComponents : -1,
                _ => -1,
            };
            return key;
        }
        if (r.ValueTextEquals("id"u8)) return KId;
        if (r.ValueTextEquals("components"u8)) return KComponents;
        if (r.ValueTextEquals("parent"u8)) return KParent;
        if (r.ValueTextEquals("position"u8)) return KPosition;
        if (r.ValueTextEquals("rotation"u8)) return KRotation;
        if (r.ValueTextEquals("name"u8)) return KName;
        if (r.ValueTextEquals("scale"u8)) return KScale;
        if (r.ValueTextEquals("tag"u8)) return KTag;
        if (r.ValueTextEquals("layer"u8)) return KLayer;
        if (r.ValueTextEquals("active"u8)) return KActive;
        return -1;
    }

    void ReadComponent(ref SceneJsonScanner r, ObjectPlan plan)
    {
        // "type" comes first in written files; a component that names it later is left to the checking compile.
        if (r.TokenType != JsonTokenType.StartObject || Next(ref r) != JsonTokenType.PropertyName || !r.ValueTextEquals("type"u8)
            || Next(ref r) != JsonTokenType.String || r.ValueSpan.Length == 0) throw No();
        // Must be called while the reader still stands on the type's string, before the next token
        // is read.
        var entry = TypeOf(ref r);
        var cp = new ComponentPlan(entry.Type, entry.Name);
        if (entry.Shape.Members.Length < 4) cp.Fields = new List<FieldPlan>(entry.Shape.Members.Length); // the list would take 4
        // The order in this list counts: Resolve stores a component's position in it, so
        // components must stay in the order of the file.
        plan.Components.Add(cp);
        bool enabled = false, fields = false;
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("enabled"u8))
            {
                // Only types derived from Behaviour take "enabled"; on another component the key
                // gives up, as does writing it twice.
                if (enabled || !entry.IsBehaviour) throw No();
                enabled = true;
                cp.Enabled = Bool(Next(ref r));
            }
            else if (r.ValueTextEquals("fields"u8))
            {
                if (fields || Next(ref r) != JsonTokenType.StartObject) throw No();
                fields = true;
                while (Next(ref r) == JsonTokenType.PropertyName)
                {
                    // The member is found while the reader is on its name. Only then may the
                    // reader move to the value, whose reading depends on the member's shape.
                    var member = Member(ref r, entry.Shape);
                    Next(ref r);
                    cp.Put(new FieldPlan(member, Value(ref r, member.Shape, 0), 0));
                }
            }
            else throw No();
        }
    }

    TypeEntry TypeOf(ref SceneJsonScanner r)
    {
        if (!r.ValueIsEscaped)
        {
            var span = r.ValueSpan;
            // A plain scan over the types met so far in this file. An escaped name skips it and
            // takes the full lookup below.
            foreach (var t in types) if (span.SequenceEqual(t.Utf8)) return t;
        }
        var name = r.GetString()!;
        // Transform cannot be listed as a component. References reach it through index 0, which
        // Resolve keeps apart from the listed ones.
        if (!ComponentTypes.TryFind(name, out var type, out _) || type == typeof(Transform)) throw No();
        var shape = TypeShape.Of(type!);
        if (!shape.CanCreate) throw No();
        var entry = new TypeEntry
        {
            Utf8 = System.Text.Encoding.UTF8.GetBytes(name),
            Name = name,
            Type = type!,
            Shape = shape,
            IsBehaviour = typeof(Behaviour).IsAssignableFrom(type),
        };
        // Past 64 types the rest still work, but are looked up again each time; the limit keeps
        // the scan above short.
        if (types.Count < 64) types.Add(entry);
        return entry;
    }

    static MemberSlot Member(ref SceneJsonScanner r, TypeShape shape)
    {
        var members = shape.Members;
        MemberSlot? m = null;
        // Small types are scanned by comparing the token with each name, without making a string.
        // Larger ones pay for a string and use the shape's own lookup.
        if (members.Length <= 24)
        {
            foreach (var x in members) if (r.ValueTextEquals(x.Utf8Name)) { m = x; break; }
        }
        else m = shape.Find(r.GetString()!);
        return m ?? throw No();
    }

    // ---- values ----

    ValuePlan Value(ref SceneJsonScanner r, TypeShape shape, int depth)
    {
        // Elements, record members and the inner value of a nullable each go one level down, so
        // the limit also bounds the recursion. An int array in a field is at depth 0 and its
        // numbers at depth 1.
        if (depth > SceneCompiler.MaxValueDepth) throw No();
        // On entry the reader is on the value's first token. Each case has to leave it on the last
        // one, such as the closing bracket, because the calling loops go on with Next.
        var token = r.TokenType;
        switch (shape.Kind)
        {
            case ValueKind.Unsupported:
                throw No();
            case ValueKind.Nullable:
                // No wrapper is made: a nullable int holding 5 gets the plan an int member holding
                // 5 would get, apart from the extra depth.
                return token == JsonTokenType.Null ? ConstantPlan.Null : Value(ref r, shape.Element, depth + 1);
            case ValueKind.List:
            case ValueKind.Array:
                {
                    if (token == JsonTokenType.Null) return ConstantPlan.Null;
                    if (token != JsonTokenType.StartArray) throw No();
                    var items = new List<ValuePlan>();
                    while (Next(ref r) != JsonTokenType.EndArray) items.Add(Value(ref r, shape.Element, depth + 1));
                    return new ListPlan(shape, items.ToArray());
                }
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return Reference(ref r, shape, null);
            case ValueKind.Event:
                return Event(ref r);
            case ValueKind.Asset:
                {
                    if (token == JsonTokenType.Null) return ConstantPlan.Null;
                    // Templates named by fields are queued for compiling: that is left to the checking compile.
                    if (token != JsonTokenType.String || shape.Type == typeof(SceneTemplate)) throw No();
                    var key = String(ref r);
                    if (key.Length == 0) throw No();
                    // An asset registered under the key wins over a content file. When that lookup
                    // fails but still reports a type, the file is not tried.
                    if (Assets.TryGetNamed(shape.Type, key, out var named, out var foundType)) return new ConstantPlan(named);
                    // Files read by a loader are kept, so loading one here is what the checking compile would do.
                    if (foundType != null || !Assets.HasLoader(shape.Type) || !Assets.TryResolveContentPath(key, out var path, out _)
                        || !Assets.TryLoadFile(shape.Type, path, out var asset, out _)) throw No();
                    return new ConstantPlan(asset);
                }
            case ValueKind.Record:
                {
                    // Null is allowed only where the record is a class; for a struct it fails the
                    // next test and gives up.
                    if (token == JsonTokenType.Null && !shape.Type.IsValueType) return ConstantPlan.Null;
                    if (token != JsonTokenType.StartObject) throw No();
                    var fields = new List<FieldPlan>();
                    while (Next(ref r) == JsonTokenType.PropertyName)
                    {
                        var member = Member(ref r, shape);
                        Next(ref r);
                        fields.Add(new FieldPlan(member, Value(ref r, member.Shape, depth + 1), 0));
                    }
                    return new RecordPlan(shape, fields.ToArray());
                }
            default:
                return Constant(ref r, shape);
        }
    }

    /// <summary>Plain values, as <see cref="SceneCompiler.TryConstant"/> reads them.</summary>
    ValuePlan Constant(ref SceneJsonScanner r, TypeShape shape)
    {
        var token = r.TokenType;
        var t = shape.Type;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return Bool(token) ? True : False;
            case ValueKind.Integer:
                if (token != JsonTokenType.Number) throw No();
                return Integer(ref r, shape);
            case ValueKind.Float:
                {
                    if (token != JsonTokenType.Number) throw No();
                    // Decimals get a new plan each time and do not go through the table of shared
                    // constants.
                    if (t == typeof(decimal)) return r.TryGetDecimal(out var m) ? new ConstantPlan(m) : throw No();
                    var d = Double(ref r);
                    // Keyed by bits and not by value, so 0.0 and -0.0, which compare as equal,
                    // keep separate plans.
                    if (t != typeof(float)) return Shared(shape, BitConverter.DoubleToInt64Bits(d), 0, d);
                    // Tested before the cast: 1e39 is a finite double but would turn into infinity
                    // as a float.
                    if (Math.Abs(d) > float.MaxValue) throw No();
                    return Shared(shape, BitConverter.SingleToInt32Bits((float)d), 0, (float)d);
                }
            case ValueKind.String:
                if (token == JsonTokenType.Null) return ConstantPlan.Null;
                if (token != JsonTokenType.String) throw No();
                {
                    // Long texts skip both sharing tables. The length is that of the raw bytes,
                    // escapes included.
                    if (r.ValueSpan.Length > 64) return new ConstantPlan(r.GetString());
                    var text = String(ref r);
                    if (stringConstants.TryGetValue(text, out var plan)) return plan;
                    plan = new ConstantPlan(text);
                    if (stringConstants.Count < MaxShared) stringConstants.Add(text, plan);
                    return plan;
                }
            case ValueKind.Enum:
                if (token != JsonTokenType.String) throw No();
                return EnumName(ref r, shape);
            case ValueKind.FlagsEnum:
                {
                    if (token == JsonTokenType.String) return EnumName(ref r, shape);
                    if (token != JsonTokenType.StartArray) throw No();
                    ulong bits = 0;
                    while (Next(ref r) != JsonTokenType.EndArray)
                    {
                        if (r.TokenType != JsonTokenType.String) throw No();
                        // The names are combined by OR: members worth 1 and 4 give 5, and an empty
                        // array gives 0. The cast relies on EnumName returning constant plans
                        // taken from the shape.
                        bits |= Convert.ToUInt64(((ConstantPlan)EnumName(ref r, shape)).Value, System.Globalization.CultureInfo.InvariantCulture);
                    }
                    // Turns the bits back into a value of the enum's own type, since the field
                    // cannot hold a bare number.
                    return new ConstantPlan(Enum.ToObject(t, bits));
                }
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
                {
                    // Places the file does not fill must stay 0, because all four are part of the
                    // sharing key: a Vector2 of [1, 2] is keyed as 1, 2, 0, 0.
                    Span<float> v = stackalloc float[4];
                    // A quaternion is written as three angles in degrees, so it counts 3 numbers,
                    // not 4.
                    var n = shape.Kind switch { ValueKind.Vector2 => 2, ValueKind.Vector4 => 4, _ => 3 };
                    if (token != JsonTokenType.StartArray) throw No();
                    if (NumbersUpTo(ref r, v) != n) throw No();
                    // Quaternions are keyed by the angles as written, not by the result: [0, 0, 0]
                    // and [0, 0, 360] get separate plans.
                    return shape.Kind switch
                    {
                        ValueKind.Vector2 => Shared(shape, v, new Vector2(v[0], v[1])),
                        ValueKind.Vector3 => Shared(shape, v, new Vector3(v[0], v[1], v[2])),
                        ValueKind.Vector4 => Shared(shape, v, new Vector4(v[0], v[1], v[2], v[3])),
                        _ => Shared(shape, v, MathUtil.FromEulerDegrees(v[0], v[1], v[2])),
                    };
                }
            case ValueKind.Color:
                {
                    if (token == JsonTokenType.String)
                        return Color.TryParseHex(r.GetString(), out var hex) ? Shared(shape, hex) : throw No();
                    if (token != JsonTokenType.StartArray) throw No();
                    Span<float> c = stackalloc float[4];
                    // With three numbers the alpha is left to the Color constructor. The key comes
                    // from the finished colour, so a hex text and an array giving the same colour
                    // share one plan.
                    return NumbersUpTo(ref r, c) switch
                    {
                        4 => Shared(shape, new Color(c[0], c[1], c[2], c[3])),
                        3 => Shared(shape, new Color(c[0], c[1], c[2])),
                        _ => throw No(),
                    };
                }
            case ValueKind.Color32:
                // This kind takes only the hex text, not an array of numbers.
                if (token != JsonTokenType.String || !Color.TryParseHex(r.GetString(), out var c32)) throw No();
                return Shared(shape, c32.ToColor32());
            default:
                throw No();
        }
    }

    ValuePlan Integer(ref SceneJsonScanner r, TypeShape shape)
    {
        // The value goes on as the member's exact type, not as a wider integer. A number outside
        // the type's range, such as 300 for a byte, leaves the switch and gives up.
        switch (Type.GetTypeCode(shape.Type))
        {
            case TypeCode.Int32: if (r.TryGetInt32(out var i)) return Shared(shape, i, 0, i); break;
            case TypeCode.Int64: if (r.TryGetInt64(out var l)) return Shared(shape, l, 0, l); break;
            case TypeCode.Int16: if (r.TryGetInt16(out var s)) return Shared(shape, s, 0, s); break;
            case TypeCode.Byte: if (r.TryGetByte(out var b)) return Shared(shape, b, 0, b); break;
            case TypeCode.SByte: if (r.TryGetSByte(out var sb)) return Shared(shape, sb, 0, sb); break;
            case TypeCode.UInt32: if (r.TryGetUInt32(out var ui)) return Shared(shape, ui, 0, ui); break;
            case TypeCode.UInt64: if (r.TryGetUInt64(out var ul)) return Shared(shape, (long)ul, 0, ul); break;
            case TypeCode.UInt16: if (r.TryGetUInt16(out var us)) return Shared(shape, us, 0, us); break;
        }
        throw No();
    }

    /// <summary>One plan per distinct value of a shape in the file (levels repeat their numbers, vectors and colours).</summary>
    ConstantPlan Shared<T>(TypeShape shape, long a, long b, T value)
    {
        // Sharing only saves memory. Once the table is full, a new value gets a plan of its own
        // and the blueprint means the same.
        var key = new ConstantKey(shape, a, b);
        if (constants.TryGetValue(key, out var plan)) return plan;
        plan = new ConstantPlan(value);
        if (constants.Count < MaxShared) constants.Add(key, plan);
        return plan;
    }

    /// <summary>Keyed by the four numbers read (unused ones are 0).</summary>
    ConstantPlan Shared<T>(TypeShape shape, ReadOnlySpan<float> four, T value) => Shared(shape, Bits(four[0], four[1]), Bits(four[2], four[3]), value);

    ConstantPlan Shared(TypeShape shape, Color c) => Shared(shape, Bits(c.R, c.G), Bits(c.B, c.A), c);

    /// <summary>
    /// Packs the channels with R in the lowest byte: 255, 128, 0, 255 becomes 0xFF0080FF. All 32
    /// bits are used, so different colours cannot meet in one key.
    /// </summary>
    ConstantPlan Shared(TypeShape shape, Color32 c) => Shared(shape, (long)((uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24), 0, c);

    /// <summary>
    /// Puts x in the low half and y in the high half. The step through uint matters: -1f has its
    /// top bit set, and widening it as a signed int would fill the high half with ones and wipe out
    /// y.
    /// </summary>
    static long Bits(float x, float y) => (long)(uint)BitConverter.SingleToInt32Bits(x) | ((long)(uint)BitConverter.SingleToInt32Bits(y) << 32);

    static ValuePlan EnumName(ref SceneJsonScanner r, TypeShape shape)
    {
        var (names, values) = shape.EnumConstants;
        // Returns the plan kept by the shape, so no new one is made per use. Names must match
        // exactly, including case.
        for (var i = 0; i < names.Length; i++) if (r.ValueTextEquals(names[i])) return values[i];
        throw No();
    }

    static bool Bool(JsonTokenType token) => token switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw No(),
    };

    static double Double(ref SceneJsonScanner r)
    {
        // A number too large for a double may come back as infinity, which is refused here as
        // well.
        if (!r.TryGetDouble(out var d) || !double.IsFinite(d)) throw No();
        return d;
    }

    /// <summary>Exactly <c>values.Length</c> numbers in an array (the reader is on the array's start).</summary>
    static void Numbers(ref SceneJsonScanner r, scoped Span<float> values)
    {
        // Too few numbers give up too: a position of [1, 2] is not filled up with a zero.
        if (r.TokenType != JsonTokenType.StartArray || NumbersUpTo(ref r, values) != values.Length) throw No();
    }

    /// <summary>Reads an array of at most <c>values.Length</c> numbers; their count.</summary>
    static int NumbersUpTo(ref SceneJsonScanner r, scoped Span<float> values)
    {
        return r.ReadNumbers(values);
    }

    /// <summary>A string value; short ones are shared within the file (names, labels and tags repeat).</summary>
    string String(ref SceneJsonScanner r)
    {
        // At most 64 raw bytes give at most 64 chars, so whatever passes this test fits the buffer
        // below.
        if (r.ValueSpan.Length > 64) return r.GetString()!;
        Span<char> buffer = stackalloc char[64];
        var n = r.CopyString(buffer);
        var span = buffer[..n];
        // Looked up by span first, so a repeated text costs no new string.
        if (stringsBySpan.TryGetValue(span, out var s)) return s;
        s = new string(span);
        if (strings.Count < MaxShared) strings.Add(s);
        return s;
    }

    /// <summary>Copies a string value into <see cref="chars"/>; where it starts and its length.</summary>
    (int Start, int Length) Chars(ref SceneJsonScanner r)
    {
        var need = r.ValueSpan.Length; // unescaping never makes a string longer than its UTF-8 bytes
        // Makes room for the worst case. With 4000 of 4096 chars used and 200 needed, it asks for
        // 8192. The used part is copied to the same positions, so offsets already stored stay
        // right, while spans taken earlier point into the returned array.
        if (charCount + need > chars.Length)
        {
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(chars.Length * 2, charCount + need));
            chars.AsSpan(0, charCount).CopyTo(bigger);
            ArrayPool<char>.Shared.Return(chars);
            chars = bigger;
        }
        var start = charCount;
        var n = r.CopyString(chars.AsSpan(start));
        // Moves on by the chars really written, which may be fewer than the room asked for.
        charCount += n;
        return (start, n);
    }

    // ---- references ----

    ValuePlan Reference(ref SceneJsonScanner r, TypeShape shape, string? method)
    {
        if (r.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
        if (r.TokenType != JsonTokenType.String) throw No();
        var (start, length) = Chars(ref r);
        // Needs a '#' and at least one more character. Unlike a parent, a reference without the
        // '#' is not taken.
        if (length <= 1 || chars[start] != '#') throw No();
        var colon = chars.AsSpan(start, length).IndexOf(':');
        // A new plan per reference, with -1 standing for "not resolved yet". It goes into the
        // blueprint at once and is filled in place, so it must not be shared as constants are.
        ValuePlan plan = shape.Kind switch
        {
            ValueKind.ObjectRef => new ObjectRefPlan(-1),
            ValueKind.TransformRef => new TransformRefPlan(-1),
            _ => new ComponentRefPlan(-1, -1),
        };
        Defer(new PendingRef { Plan = plan, Shape = shape, Start = start, Length = length, Colon = colon, Method = method });
        return plan;
    }

    /// <summary>Resolves a reference to an earlier object now (its text is then dropped); others wait for the end.</summary>
    void Defer(in PendingRef p)
    {
        // Text of a waiting reference must stay in the buffer. Text of a resolved one is dropped
        // only if it is the last: Start 10, Length 5 and a count of 15 bring the count back to 10,
        // while cutting anywhere else would lose later names.
        if (!Resolve(p)) refs.Add(p);
        else if (p.Start + p.Length == charCount) charCount = p.Start;
    }

    ValuePlan Event(ref SceneJsonScanner r)
    {
        if (r.TokenType == JsonTokenType.Null) return ConstantPlan.Null;
        if (r.TokenType != JsonTokenType.StartArray) throw No();
        // A target may be any component; what limits it is that its type must have the method.
        var componentShape = TypeShape.Of(typeof(Component));
        var bindings = new List<(ValuePlan, string)>();
        while (Next(ref r) != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw No();
            // The method is needed to check the target, so both are read before the target's reference is made.
            string? method = null;
            // Kept apart from tStart so that a target written as null, which is allowed, differs
            // from a missing one, which is not.
            var targetNull = false;
            int tStart = -1, tLength = 0;
            while (Next(ref r) == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("method"u8))
                {
                    if (method != null || Next(ref r) != JsonTokenType.String) throw No();
                    method = String(ref r);
                    if (method.Length == 0) throw No();
                }
                else if (r.ValueTextEquals("target"u8))
                {
                    if (targetNull || tStart >= 0) throw No();
                    var token = Next(ref r);
                    if (token == JsonTokenType.Null) targetNull = true;
                    else if (token == JsonTokenType.String) (tStart, tLength) = Chars(ref r);
                    else throw No();
                }
                else throw No();
            }
            if (method == null || (!targetNull && tStart < 0)) throw No();
            // A binding without a target keeps its method and its place in the list.
            if (targetNull) { bindings.Add((ConstantPlan.Null, method)); continue; }
            var colon = chars.AsSpan(tStart, tLength).IndexOf(':');
            if (tLength <= 1 || chars[tStart] != '#' || colon < 0) throw No(); // a binding names the component's type
            var plan = new ComponentRefPlan(-1, -1);
            Defer(new PendingRef { Plan = plan, Shape = componentShape, Start = tStart, Length = tLength, Colon = colon, Method = method });
            bindings.Add((plan, method));
        }
        return new EventPlan(bindings.ToArray());
    }

    // ---- after the last object ----

    void LinkParents()
    {
        foreach (var (o, start, length) in parents)
        {
            // All objects are read by now, so an id still unknown is not in the file.
            if (!idsBySpan.TryGetValue(chars.AsSpan(start, length), out var p)) throw No();
            objects[o].Parent = p;
        }
        // A parent chain that comes back to itself is for the checking compile to report.
        var state = new byte[objects.Count];
        // State 0 is not visited, 1 is on the current walk, 2 is known to end at a root. If 0 has
        // parent 1 and 1 has parent 0, the walk from 0 marks both and comes back to 0 in state 1:
        // a loop.
        for (var i = 0; i < objects.Count; i++)
        {
            var j = i;
            while (j >= 0 && state[j] == 0)
            {
                state[j] = 1;
                j = objects[j].Parent;
            }
            if (j >= 0 && state[j] == 1) throw No();
            // Marks the walk as done before the next one starts. A later walk meeting a leftover 1
            // would take a shared ancestor for a loop. As walks stop at marked objects, the whole
            // check takes time in proportion to the object count.
            for (j = i; j >= 0 && state[j] == 1; j = objects[j].Parent) state[j] = 2;
        }
    }

    int CountRoots()
    {
        var roots = 0;
        foreach (var o in objects) if (o.Parent < 0) roots++;
        return roots;
    }

    void ResolveReferences()
    {
        // With all ids known, false can only mean that the target does not exist.
        foreach (var p in refs) if (!Resolve(p)) throw No();
    }

    /// <summary>
    /// Fills in a reference; false while its id is unknown. An object's id counts only once the object is read
    /// whole, so a known id has all its components.
    /// </summary>
    bool Resolve(in PendingRef p)
    {
        var text = chars.AsSpan(p.Start, p.Length);
        // "#door:Light" with Colon 5 gives the id text[1..5], "door", and the type text[6..],
        // "Light"; without a colon, all after the '#' is the id.
        var id = p.Colon < 0 ? text[1..] : text[1..p.Colon];
        var hasType = p.Colon >= 0;
        var typeName = hasType ? text[(p.Colon + 1)..] : default;
        // The only way to return false. Later mismatches throw, since the target's components are
        // complete and waiting would not change the answer.
        if (!idsBySpan.TryGetValue(id, out var index)) return false;
        var want = p.Shape.Type;
        var transform = "Transform".AsSpan();
        switch (p.Plan)
        {
            case ObjectRefPlan o:
                // A reference to an object names no component type, while one to a transform may
                // say "Transform" but nothing else.
                if (hasType) throw No();
                o.Resolve(index);
                return true;
            case TransformRefPlan t:
                if (hasType && !typeName.SequenceEqual(transform)) throw No();
                t.Resolve(index);
                return true;
        }
        var plan = (ComponentRefPlan)p.Plan;
        // Transform is not in the component list, so it is handled before the search. Without a
        // type name it also wins for a wanted base type that it fits, ahead of the listed
        // components.
        if ((hasType && typeName.SequenceEqual(transform)) || (!hasType && want.IsAssignableFrom(typeof(Transform))))
        {
            if (!want.IsAssignableFrom(typeof(Transform))) throw No();
            if (p.Method != null && !HasBindableMethod(typeof(Transform), p.Method)) throw No();
            plan.Resolve(index, 0);
            return true;
        }
        var components = objects[index].Components;
        var k = 0;
        // The first match in file order wins, so of two components with the same type only the
        // first can be reached.
        for (; k < components.Count; k++)
        {
            var c = components[k];
            if (hasType ? NameMatches(c, typeName) : want.IsAssignableFrom(c.Type)) break;
        }
        if (k == components.Count) throw No();
        var found = components[k].Type!;
        // A type given by name was matched by its text only, so it may still not fit the field.
        if (!want.IsAssignableFrom(found)) throw No();
        if (p.Method != null && !HasBindableMethod(found, p.Method)) throw No();
        // Listed components count from 1 because 0 means the Transform: the third in the list
        // becomes 3.
        plan.Resolve(index, k + 1);
        return true;
    }

    /// <summary>
    /// The type may be written as in the target component's own entry, by its short name or by its
    /// full name.
    /// </summary>
    static bool NameMatches(ComponentPlan c, ReadOnlySpan<char> typeName) =>
        typeName.SequenceEqual(c.TypeName) || typeName.SequenceEqual(c.Type!.Name) || typeName.SequenceEqual(ComponentTypes.FullName(c.Type));

    static bool HasBindableMethod(Type type, string method)
    {
        // Inherited public methods count, static ones do not. One overload with no parameter or a
        // single one is enough, whatever the others take.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.GetParameters().Length <= 1) return true;
        return false;
    }
}
