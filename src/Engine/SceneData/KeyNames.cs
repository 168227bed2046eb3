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
}
