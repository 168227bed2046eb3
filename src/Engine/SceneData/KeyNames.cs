using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Engine.SceneData;

/// <summary>Matches a JSON property name against known names without making a string for it (a level has tens of thousands).</summary>
internal sealed class KeyNames
{
    readonly string[] names;
    readonly byte[][] utf8;

    public KeyNames(IReadOnlyList<string> names)
    {
        this.names = names.ToArray();
        utf8 = this.names.Select(Encoding.UTF8.GetBytes).ToArray();
    }

    public int Count => names.Length;

    /// <summary>The index of the property's name, or -1.</summary>
    public int IndexOf(JsonProperty p)
    {
        // A name as written, without escapes, is compared as bytes; an escaped one is unescaped first.
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        if (raw.IndexOf((byte)'\\') < 0)
        {
            for (var i = 0; i < utf8.Length; i++) if (raw.SequenceEqual(utf8[i])) return i;
            return -1;
        }
        for (var i = 0; i < utf8.Length; i++) if (p.NameEquals(utf8[i])) return i;
        return -1;
    }

    /// <summary>The index of the name of the property the reader is on, or -1.</summary>
    public int IndexOf(ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped)
        {
            var raw = r.ValueSpan;
            for (var i = 0; i < utf8.Length; i++) if (raw.SequenceEqual(utf8[i])) return i;
            return -1;
        }
        for (var i = 0; i < utf8.Length; i++) if (r.ValueTextEquals(utf8[i])) return i;
        return -1;
    }

    /// <summary>The known string for the property's name, else a new one.</summary>
    public string Of(JsonProperty p)
    {
        var i = IndexOf(p);
        return i >= 0 ? names[i] : p.Name;
    }
}
