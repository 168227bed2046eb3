using System.Buffers;
using System.Buffers.Text;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text.Json;

namespace Engine.SceneData;

/// <summary>
/// A JSON reader for the streaming scene read, with the members of <see cref="Utf8JsonReader"/> that read uses.
/// It reads written scene files about a third faster (indentation and strings are skipped 16 bytes at a time)
/// and accepts the same text as the document reader with <see cref="SceneCompiler.JsonOptions"/>, or less:
/// what it is not sure of (odd comments, deep nesting) stops the streaming read, and the checking compile reads
/// the file instead. Strings with escapes or non-ASCII text are checked and decoded by a <see cref="Utf8JsonReader"/>.
/// </summary>
internal ref struct SceneJsonScanner
{
    const int MaxDepth = 63;
    static readonly SearchValues<byte> Space = SearchValues.Create(" \t\r\n"u8);

    /// <summary>1 for the bytes that end the plain part of a string: the quote, a backslash, control characters, non-ASCII.</summary>
    static ReadOnlySpan<byte> StringStops => stringStops;

    static readonly byte[] stringStops = MakeStringStops();

    readonly ReadOnlySpan<byte> data;
    int pos;
    int depth;
    ulong inArray; // bit d: the container at depth d+1 is an array
    bool needComma; // a value ended inside the current container
    bool afterName; // a property name was read; its value comes next
    bool done;
    int valueStart, valueLength;
    bool complex; // a string with escapes or non-ASCII text
    ulong mantissa; // a number's digits, when exactFraction >= 0
    int exactFraction;
    bool minus;

    public SceneJsonScanner(ReadOnlySpan<byte> data)
    {
        this.data = data;
        TokenType = JsonTokenType.None;
    }

    public JsonTokenType TokenType { get; private set; }

    public readonly ReadOnlySpan<byte> ValueSpan => data.Slice(valueStart, valueLength);

    /// <summary>True for strings that must be decoded (escapes or non-ASCII): callers then use <see cref="GetString"/>.</summary>
    public readonly bool ValueIsEscaped => complex;

    static byte[] MakeStringStops()
    {
        var table = new byte[256];
        for (var b = 0; b < 256; b++) table[b] = (byte)(b < 0x20 || b >= 0x80 || b == '"' || b == '\\' ? 1 : 0);
        return table;
    }

    static Exception No() => new SceneStreamReader.GiveUp();

    /// <summary>The next token; false at the end of the text (only after the root value).</summary>
    public bool Read()
    {
        Gap();
        if (done)
        {
            if (pos < data.Length) throw No();
            return false;
        }
        if (pos >= data.Length) throw No();
        var b = data[pos];
        var container = depth == 0 ? 0 : (inArray >> (depth - 1) & 1) != 0 ? 2 : 1; // 0 root, 1 object, 2 array
        if (afterName)
        {
            afterName = false;
            return Value(b);
        }
        if (b == (byte)'}' || b == (byte)']')
        {
            // A close needs its own kind of container, after a value, after nothing (empty) or after a trailing comma.
            if (container != (b == '}' ? 1 : 2)) throw No();
            pos++;
            depth--;
            TokenType = b == '}' ? JsonTokenType.EndObject : JsonTokenType.EndArray;
            EndValue();
            return true;
        }
        if (needComma)
        {
            if (b != (byte)',') throw No();
            pos++;
            needComma = false;
            Gap();
            if (pos >= data.Length) throw No();
            b = data[pos];
            if (b == (byte)'}' || b == (byte)']') return Read(); // a trailing comma
        }
        if (container == 1)
        {
            if (b != (byte)'"') throw No();
            String();
            // The document reader takes no comment between a name and its colon.
            while (pos < data.Length && Space.Contains(data[pos])) pos++;
            if (pos >= data.Length || data[pos] != (byte)':') throw No();
            pos++;
            TokenType = JsonTokenType.PropertyName;
            afterName = true;
            return true;
        }
        return Value(b);
    }

    bool Value(byte b)
    {
        switch (b)
        {
            case (byte)'{':
            case (byte)'[':
                if (depth >= MaxDepth) throw No();
                if (b == '[') inArray |= 1UL << depth;
                else inArray &= ~(1UL << depth);
                depth++;
                pos++;
                needComma = false;
                TokenType = b == '{' ? JsonTokenType.StartObject : JsonTokenType.StartArray;
                return true;
            case (byte)'"':
                String();
                TokenType = JsonTokenType.String;
                break;
            case (byte)'t':
                Literal("true"u8);
                TokenType = JsonTokenType.True;
                break;
            case (byte)'f':
                Literal("false"u8);
                TokenType = JsonTokenType.False;
                break;
            case (byte)'n':
                Literal("null"u8);
                TokenType = JsonTokenType.Null;
                break;
            default:
                Number();
                TokenType = JsonTokenType.Number;
                break;
        }
        EndValue();
        return true;
    }

    /// <summary>
    /// Right after an array's start: reads up to <c>values.Length</c> finite numbers and the array's end (as that
    /// many <see cref="Read"/> calls would); their count. Anything else in the array stops the streaming read.
    /// </summary>
    public int ReadNumbers(scoped Span<float> values)
    {
        if (TokenType != JsonTokenType.StartArray) throw No();
        var n = 0;
        while (true)
        {
            Gap();
            if (pos >= data.Length) throw No();
            var b = data[pos];
            if (b != (byte)']' && n > 0)
            {
                if (b != (byte)',') throw No();
                pos++;
                Gap();
                if (pos >= data.Length) throw No();
                b = data[pos];
            }
            if (b == (byte)']')
            {
                pos++;
                depth--;
                TokenType = JsonTokenType.EndArray;
                EndValue();
                return n;
            }
            if (n == values.Length || (b != (byte)'-' && (uint)(b - '0') > 9)) throw No();
            Number();
            TokenType = JsonTokenType.Number;
            if (!TryGetDouble(out var d) || !double.IsFinite(d)) throw No();
            values[n++] = (float)d;
        }
    }

    void EndValue()
    {
        if (depth == 0) done = true;
        else needComma = true;
    }

    /// <summary>Skips what lies between tokens; no space and one space (after a colon) are handled here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Gap()
    {
        if (pos + 1 < data.Length)
        {
            var b = data[pos];
            if (b > (byte)' ' && b != (byte)'/') return;
            var c = data[pos + 1];
            if (b == (byte)' ' && c > (byte)' ' && c != (byte)'/')
            {
                pos++;
                return;
            }
        }
        SkipSpace();
    }

    void SkipSpace()
    {
        while (true)
        {
            // Written files are mostly line breaks and indentation: runs of spaces are skipped in blocks.
            while (pos + 16 <= data.Length && Vector128.IsHardwareAccelerated)
            {
                var v = Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(data), (nuint)pos);
                var space = Vector128.Equals(v, Vector128.Create((byte)' ')) | Vector128.Equals(v, Vector128.Create((byte)'\n'))
                    | Vector128.Equals(v, Vector128.Create((byte)'\r')) | Vector128.Equals(v, Vector128.Create((byte)'\t'));
                var other = ~space.ExtractMostSignificantBits() & 0xFFFF;
                if (other == 0) { pos += 16; continue; }
                pos += BitOperations.TrailingZeroCount(other);
                break;
            }
            while (pos < data.Length && data[pos] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') pos++;
            if (pos + 1 >= data.Length || data[pos] != (byte)'/') return;
            var rest2 = data[(pos + 2)..];
            int end;
            if (data[pos + 1] == (byte)'/')
            {
                end = rest2.IndexOfAny((byte)'\n', (byte)'\r');
                end = end < 0 ? rest2.Length : end;
            }
            else if (data[pos + 1] == (byte)'*')
            {
                end = rest2.IndexOf("*/"u8);
                if (end < 0) throw No();
                end += 2;
            }
            else throw No();
            // Comments with non-ASCII text are left to the document reader's own rules.
            if (rest2[..end].IndexOfAnyInRange((byte)0x80, (byte)0xFF) >= 0) throw No();
            pos += 2 + end;
        }
    }

    void Literal(ReadOnlySpan<byte> word)
    {
        if (!data[pos..].StartsWith(word)) throw No();
        pos += word.Length;
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    void Number()
    {
        var start = pos;
        var negative = At('-');
        if (negative) pos++;
        ulong m = 0;
        var significant = 0;
        if (At('0')) pos++;
        else if (Digits(ref m, ref significant) == 0) throw No();
        var fraction = 0;
        if (At('.'))
        {
            pos++;
            fraction = Digits(ref m, ref significant);
            if (fraction == 0) throw No();
        }
        var exponent = false;
        if (At('e') || At('E'))
        {
            exponent = true;
            pos++;
            if (At('+') || At('-')) pos++;
            if (Digits(ref m, ref significant) == 0) throw No();
        }
        valueStart = start;
        valueLength = pos - start;
        complex = false;
        // At most 15 digits and a power of ten up to 22 are exact doubles: one division then rounds as the full parser does.
        mantissa = m;
        exactFraction = !exponent && significant <= 15 && fraction <= 22 ? fraction : -1;
        minus = negative;
    }
    readonly bool At(char c) => pos < data.Length && data[pos] == (byte)c;

    int Digits(ref ulong m, ref int significant)
    {
        var start = pos;
        while (pos < data.Length)
        {
            var d = (uint)(data[pos] - '0');
            if (d > 9) break;
            if (m != 0 || d != 0) significant++;
            if (significant <= 15) m = m * 10 + d;
            pos++;
        }
        return pos - start;
    }

    void String()
    {
        var start = pos + 1;
        // Names and ids are short: a plain loop beats a vector search here.
        var i = start;
        while (i + 16 <= data.Length && Vector128.IsHardwareAccelerated)
        {
            var v = Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(data), (nuint)i);
            // Below 0x20 or from 0x80 up: (b - 0x20) wraps to 0x60 or more.
            var hit = Vector128.Equals(v, Vector128.Create((byte)'"')) | Vector128.Equals(v, Vector128.Create((byte)'\\'))
                | Vector128.GreaterThanOrEqual(v - Vector128.Create((byte)0x20), Vector128.Create((byte)0x60));
            var bits = hit.ExtractMostSignificantBits();
            if (bits == 0) { i += 16; continue; }
            i += BitOperations.TrailingZeroCount(bits);
            goto found;
        }
        var stops = StringStops;
        while (i < data.Length && stops[data[i]] == 0) i++;
    found:
        if (i >= data.Length) throw No();
        var stop = i - start;
        complex = false;
        if (data[i] != (byte)'"')
        {
            // Escapes, non-ASCII text or a control character: let the framework's reader check and find the end.
            try
            {
                var r = new Utf8JsonReader(data[pos..], new JsonReaderOptions { MaxDepth = 1 });
                if (!r.Read() || r.TokenType != JsonTokenType.String) throw No();
                stop = (int)r.BytesConsumed - 2;
                _ = r.GetString(); // throws on text that is not valid UTF-8
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException) { throw No(); }
            complex = true;
        }
        valueStart = start;
        valueLength = stop;
        pos = start + stop + 1;
    }

    /// <summary>The framework's reader on the current string, for decoding it.</summary>
    readonly Utf8JsonReader Complex()
    {
        var r = new Utf8JsonReader(data.Slice(valueStart - 1, valueLength + 2));
        r.Read();
        return r;
    }

    public readonly bool ValueTextEquals(ReadOnlySpan<byte> text) => complex ? Complex().ValueTextEquals(text) : ValueSpan.SequenceEqual(text);

    public readonly string? GetString()
    {
        if (TokenType == JsonTokenType.Null) return null;
        return complex ? Complex().GetString() : System.Text.Encoding.UTF8.GetString(ValueSpan);
    }

    public readonly int CopyString(Span<char> destination)
    {
        if (complex) return Complex().CopyString(destination);
        var span = ValueSpan; // ASCII: one char per byte
        for (var i = 0; i < span.Length; i++) destination[i] = (char)span[i];
        return span.Length;
    }

    public readonly bool TryGetInt32(out int v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetInt64(out long v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetInt16(out short v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetByte(out byte v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetSByte(out sbyte v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetUInt32(out uint v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetUInt64(out ulong v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetUInt16(out ushort v) => Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    public readonly bool TryGetDecimal(out decimal v) => Utf8Parser.TryParse(ValueSpan, out v, out var n, 'E') && n == valueLength;
    public readonly bool TryGetDouble(out double v)
    {
        if (exactFraction >= 0)
        {
            v = exactFraction > 0 ? mantissa / Powers[exactFraction] : mantissa;
            if (minus) v = -v;
            return true;
        }
        return Utf8Parser.TryParse(ValueSpan, out v, out var n) && n == valueLength;
    }

    static readonly double[] Powers = { 1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22 };
}
