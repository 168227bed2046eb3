using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LevelMaking;

/// <summary>
/// Writes JSON values on one line the way the hand-written files have them (<c>{"key": value, …}</c>, <c>[a, b]</c>):
/// strings escaped, numbers invariant with two decimals at most, vectors as arrays. Values: <see cref="JsonObject"/>,
/// strings, numbers, booleans, vectors, and lists of values.
/// </summary>
public static class Json
{
    public static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    public static string N(double v) => Math.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>A rotation about the vertical only, in degrees from 0 to 360.</summary>
    public static Vector3 Yaw(float yaw)
    {
        yaw %= 360f;
        return new Vector3(0, yaw < 0 ? yaw + 360f : yaw, 0);
    }

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value);
        return sb.ToString();
    }

    public static void Write(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: String(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case float f: sb.Append(N(f)); break;
            case double d: sb.Append(N(d)); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case Vector3 v: sb.Append('[').Append(N(v.X)).Append(", ").Append(N(v.Y)).Append(", ").Append(N(v.Z)).Append(']'); break;
            case JsonObject o:
                sb.Append('{');
                for (var k = 0; k < o.Count; k++)
                {
                    if (k > 0) sb.Append(", ");
                    String(sb, o[k].Key);
                    sb.Append(": ");
                    Write(sb, o[k].Value);
                }
                sb.Append('}');
                break;
            case IEnumerable list:
                sb.Append('[');
                var first = true;
                foreach (var item in list)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    Write(sb, item);
                }
                sb.Append(']');
                break;
            default: throw new ArgumentException($"no JSON form for {value.GetType().Name}", nameof(value));
        }
    }

    public static string String(string s)
    {
        var sb = new StringBuilder();
        String(sb, s);
        return sb.ToString();
    }

    static void String(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}

/// <summary>An object whose keys keep the order they were added in (written by <see cref="Json"/>).</summary>
public sealed class JsonObject : IEnumerable<KeyValuePair<string, object?>>
{
    readonly List<KeyValuePair<string, object?>> members = new();

    public int Count => members.Count;
    public KeyValuePair<string, object?> this[int index] => members[index];

    public object? this[string key]
    {
        set => members.Add(new(key, value));
    }

    /// <summary>Adds the member only when <paramref name="when"/> holds.</summary>
    public JsonObject AddIf(bool when, string key, object? value)
    {
        if (when) members.Add(new(key, value));
        return this;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => members.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
