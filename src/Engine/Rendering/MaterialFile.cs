/*
 * Turns material JSON into a Material and a Material back into JSON text. Load reads the bytes and
 * hands the root element to Parse, which settles the shader first and then applies the other
 * sections over that shader's defaults in file order. The small readers below it check the JSON
 * kind before taking a value, so a wrong shape ends in a FormatException naming the key. Textures
 * come only through the caller's delegate. Write assembles its text by hand, section by section,
 * and no state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Material asset files (<c>*.material.json</c>), which scene fields name by content path:
/// <code>
/// { "shader": "Lit",
///   "colors": { "_BaseColor": "#E03020" }, "floats": { "_RimPower": 2 }, "vectors": { "_Wind": [1, 0, 0, 0] },
///   "textures": { "_BaseMap": { "path": "Textures/stripes.png", "scale": [2, 1], "offset": [0, 0] } },
///   "keywords": ["DR_RIM_ON"], "renderQueue": 3000 }
/// </code>
/// Only "shader" is required; values not given keep the shader's defaults. A texture path is relative to
/// the folder the content root is (the same as every other asset path).
/// </summary>
public static class MaterialFile
{
    public const string Extension = ".material.json";

    /// <summary>Reads a material; <paramref name="resolveTexture"/> turns a texture path into a texture (or throws).</summary>
    public static Material Load(string fullPath, Func<string, Texture> resolveTexture)
    {
        // Comments and trailing commas are accepted because people edit these files by hand. The
        // document can be disposed on return, since the material holds strings and numbers taken
        // out of it and no JsonElement. Malformed JSON surfaces as a JsonException, not a
        // FormatException.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(fullPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The whole double suffix is removed, ignoring case: "Rock.Material.JSON" gives "Rock",
        // where dropping only the last extension would leave "Rock.Material".
        return Parse(doc.RootElement, Path.GetFileName(fullPath).Replace(Extension, "", StringComparison.OrdinalIgnoreCase), resolveTexture);
    }

    /// <summary>
    /// The caller must keep the element's document alive during the call. A material is returned
    /// only if the whole object was accepted; any error throws first.
    /// </summary>
    public static Material Parse(JsonElement root, string name, Func<string, Texture> resolveTexture)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material file holds one JSON object");
        if (!root.TryGetProperty("shader", out var shaderEl) || shaderEl.ValueKind != JsonValueKind.String)
            throw new FormatException("\"shader\" (a shader name) is required");
        var shader = shaderEl.GetString()!;
        // The Material constructor accepts an unknown shader silently and just adds no defaults,
        // so a misspelt name has to be stopped here.
        if (ShaderLibrary.Find(shader) == null)
            throw new FormatException($"no shader is named '{shader}' (known: {string.Join(", ", ShaderLibrary.Names)})");
        // The constructor has already filled in the shader's defaults and set Name to the shader's
        // name; the initializer replaces that name, and the loop overwrites the defaults the file
        // mentions.
        var m = new Material(shader) { Name = name };
        foreach (var p in root.EnumerateObject())
        {
            // Keys match by exact case, so "Colors" is rejected as unknown. If a section appears
            // twice, both are applied and the later value of a property wins.
            switch (p.Name)
            {
                // Already read above, wherever it stands in the file; without this case it would
                // fall into the unknown-key error.
                case "shader": break;
                case "colors":
                    foreach (var c in Entries(p)) m.SetColor(c.Name, ReadColor(c));
                    break;
                case "floats":
                    foreach (var f in Entries(p))
                    {
                        if (f.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"floats.{f.Name}: expected a number");
                        m.SetFloat(f.Name, f.Value.GetSingle());
                    }
                    break;
                case "vectors":
                    foreach (var v in Entries(p)) m.SetVector(v.Name, ReadVector4(v));
                    break;
                case "textures":
                    foreach (var t in Entries(p)) ReadTexture(m, t, resolveTexture);
                    break;
                case "keywords":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("keywords: expected a list of names");
                    foreach (var k in p.Value.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.String) throw new FormatException("keywords: expected names");
                        // A repeated name has no effect, because EnableKeyword ignores one that is
                        // already on.
                        m.EnableKeyword(k.GetString()!);
                    }
                    break;
                case "renderQueue":
                    // The kind is tested first because TryGetInt32 throws on a non-number; it
                    // returns false for 2.5 or a value beyond the int range.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var q)) throw new FormatException("renderQueue: expected a whole number");
                    // A negative number makes RenderQueue fall back to the shader's own queue.
                    m.RenderQueue = q;
                    break;
                default:
                    throw new FormatException($"unknown key '{p.Name}' (expected shader, colors, floats, vectors, textures, keywords, renderQueue)");
            }
        }
        return m;
    }

    static JsonElement.ObjectEnumerator Entries(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{p.Name}: expected an object of property names");
        return p.Value.EnumerateObject();
    }

    static Color ReadColor(JsonProperty c)
    {
        // A string that is not valid hex falls through both tests to the throw at the end, as does
        // an array of any length but 3 or 4.
        if (c.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(c.Value.GetString(), out var hex)) return hex;
        if (c.Value.ValueKind == JsonValueKind.Array)
        {
            var n = Numbers(c.Value, c.Name);
            if (n.Length == 3) return new Color(n[0], n[1], n[2]);
            if (n.Length == 4) return new Color(n[0], n[1], n[2], n[3]);
        }
        throw new FormatException($"colors.{c.Name}: expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    static Vector4 ReadVector4(JsonProperty v)
    {
        // A value that is not an array becomes an empty list, so it meets the same error as a
        // wrong count.
        var n = v.Value.ValueKind == JsonValueKind.Array ? Numbers(v.Value, v.Name) : Array.Empty<float>();
        // Missing components become zero: [1, 2] gives (1, 2, 0, 0). A single number is refused.
        return n.Length switch
        {
            2 => new Vector4(n[0], n[1], 0, 0),
            3 => new Vector4(n[0], n[1], n[2], 0),
            4 => new Vector4(n[0], n[1], n[2], n[3]),
            _ => throw new FormatException($"vectors.{v.Name}: expected 2 to 4 numbers"),
        };
    }

    static void ReadTexture(Material m, JsonProperty t, Func<string, Texture> resolve)
    {
        // A bare path sets the texture alone; a slot created this way starts with scale (1, 1) and
        // offset (0, 0). Whatever the resolver throws passes straight up and ends the load.
        if (t.Value.ValueKind == JsonValueKind.String) { m.SetTexture(t.Name, resolve(t.Value.GetString()!)); return; }
        if (t.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"textures.{t.Name}: expected a path or {{ \"path\", \"scale\", \"offset\" }}");
        // Each key changes its own part of the slot, so { "scale": [2, 1] } alone leaves texture
        // and offset as they were.
        foreach (var p in t.Value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path":
                    // Null is legal because Write emits it for a slot that has a scale or offset
                    // to keep but no texture path.
                    if (p.Value.ValueKind == JsonValueKind.Null) m.SetTexture(t.Name, null);
                    else if (p.Value.ValueKind == JsonValueKind.String) m.SetTexture(t.Name, resolve(p.Value.GetString()!));
                    else throw new FormatException($"textures.{t.Name}.path: expected a content path");
                    break;
                case "scale": m.SetTextureScale(t.Name, Vector2(p, t.Name)); break;
                case "offset": m.SetTextureOffset(t.Name, Vector2(p, t.Name)); break;
                default: throw new FormatException($"textures.{t.Name}: unknown key '{p.Name}' (expected path, scale, offset)");
            }
        }
    }

    /// <summary>
    /// This method shares its name with the struct, so in this class a static member such as One
    /// needs the full System.Numerics name, as in Write.
    /// </summary>
    static Vector2 Vector2(JsonProperty p, string texture)
    {
        var n = p.Value.ValueKind == JsonValueKind.Array ? Numbers(p.Value, p.Name) : Array.Empty<float>();
        if (n.Length != 2) throw new FormatException($"textures.{texture}.{p.Name}: expected [x, y]");
        return new Vector2(n[0], n[1]);
    }

    /// <summary>
    /// The caller must have checked that the element is an array, and checks the length afterwards;
    /// an empty array gives an empty result.
    /// </summary>
    static float[] Numbers(JsonElement a, string what)
    {
        var list = new List<float>();
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"{what}: expected numbers");
            list.Add(e.GetSingle());
        }
        return list.ToArray();
    }

    /// <summary>The file text for a material (textures by their paths; pixel textures are left out).</summary>
    public static string Write(Material m)
    {
        var ci = CultureInfo.InvariantCulture;
        // The invariant culture keeps the decimal point a point: 0.5 must not become "0,5", which
        // JSON would read as two values.
        static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        // Shader comes first and is always written, so each later section can begin with its own
        // comma and be left out without breaking the JSON. Serialize adds the quotes and escapes
        // to names.
        sb.Append("{\n  \"shader\": ").Append(JsonSerializer.Serialize(m.Shader));
        if (m.Colors.Count > 0)
            sb.Append(",\n  \"colors\": { ").AppendJoin(", ", m.Colors.Select(kv => $"{JsonSerializer.Serialize(kv.Key)}: \"{kv.Value.ToHex()}\"")).Append(" }");
        if (m.Floats.Count > 0)
            sb.Append(",\n  \"floats\": { ").AppendJoin(", ", m.Floats.Select(kv => $"{JsonSerializer.Serialize(kv.Key)}: {F(kv.Value)}")).Append(" }");
        if (m.Vectors.Count > 0)
            sb.Append(",\n  \"vectors\": { ").AppendJoin(", ", m.Vectors.Select(kv => $"{JsonSerializer.Serialize(kv.Key)}: [{F(kv.Value.X)}, {F(kv.Value.Y)}, {F(kv.Value.Z)}, {F(kv.Value.W)}]")).Append(" }");
        // A slot is worth writing if its texture has a path or its scale or offset differs from
        // (1, 1) and (0, 0). A pathless texture with scale (2, 1) is thus written with a null
        // path, and one with default placement is dropped.
        var textures = m.Textures.Where(kv => kv.Value.Texture?.Path != null || kv.Value.Scale != System.Numerics.Vector2.One || kv.Value.Offset != System.Numerics.Vector2.Zero).ToList();
        if (textures.Count > 0)
            sb.Append(",\n  \"textures\": { ").AppendJoin(", ", textures.Select(kv =>
                string.Format(ci, "{0}: {{ \"path\": {1}, \"scale\": [{2}, {3}], \"offset\": [{4}, {5}] }}", JsonSerializer.Serialize(kv.Key),
                    kv.Value.Texture?.Path is { } p ? JsonSerializer.Serialize(p) : "null", F(kv.Value.Scale.X), F(kv.Value.Scale.Y), F(kv.Value.Offset.X), F(kv.Value.Offset.Y)))).Append(" }");
        if (m.ShaderKeywords.Count > 0)
            sb.Append(",\n  \"keywords\": [").AppendJoin(", ", m.ShaderKeywords.Select(k => JsonSerializer.Serialize(k))).Append(']');
        sb.Append("\n}\n");
        return sb.ToString();
    }
}
