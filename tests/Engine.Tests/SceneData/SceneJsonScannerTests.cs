/*
 * Runs the same UTF-8 bytes through the framework's Utf8JsonReader and through SceneJsonScanner,
 * then compares what each one read. Each reader's tokens are turned into text lines by one shared
 * formatter, and a refusal becomes a null list, so a single comparison covers both acceptance and
 * content. A second test feeds random short decimals to both readers and compares the parsed
 * doubles bit by bit.
 */
using System.Text;
using System.Text.Json;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>The streaming read's JSON reader may refuse more than the document reader, never accept more or read otherwise.</summary>
public class SceneJsonScannerTests
{
    /// <summary>
    /// Copied from the scene compiler's own options rather than written out, so the reference
    /// reader follows any change made there to commas, comments or depth.
    /// </summary>
    static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = SceneCompiler.JsonOptions.AllowTrailingCommas,
        CommentHandling = SceneCompiler.JsonOptions.CommentHandling,
        MaxDepth = SceneCompiler.JsonOptions.MaxDepth,
    };

    // Text, and whether the scanner must take it (false: it may give up or take it).
    public static TheoryData<string, bool> Cases => new()
    {
        { """{ "a": 1, "b": [1.5, -0, 2e3, 0.25, 123456789012345678], "c": { "d": true, "e": false, "f": null } }""", true },
        { """{ "s": "plain", "t": "esc\"aped\\ \u00e9 \n", "u": "é ✓" }""", true },
        { "[1, 2,]", true },
        { """{ "a": 1, }""", true },
        { "/* c */ { \"a\": /* c */ 1 /* c */ } // end", true },
        { "// c\r\n[1 // c\n, 2]", true },
        { "[1, /**/ ]", true },
        { "   \t\r\n [ ]   \n", true },
        { new string(' ', 40) + "[\"" + new string('x', 40) + "\"," + new string(' ', 33) + "\"y\"]", true },
        { """{ "a" /* c */ : 1 }""", false },
        { "{ \"a\" // c\n : 1 }", false },
        { "{} /* open", false },
        { "{} {}", false },
        { "{} x", false },
        { "[1.]", false },
        { "[.5]", false },
        { "[+1]", false },
        { "[01]", false },
        { "[1e]", false },
        { "[-]", false },
        { "[1 2]", false },
        { "[1,,]", false },
        { "[,]", false },
        { "{,}", false },
        { """{ "a": }""", false },
        { """{ "a" 1 }""", false },
        { """{ "a": 1 ]""", false },
        { "[1}", false },
        { "]", false },
        { "", false },
        { "[tru]", false },
        { "[truex]", false },
        { "[nul]", false },
        { "[\"a\tb\"]", false },
        { "[\"open]", false },
        { "[\"bad \\q escape\"]", false },
        { "{ \"a\": 1 } /", false },
        { new string('[', 70) + new string(']', 70), false },
        { new string('[', 60) + new string(']', 60), true },
    };

    /// <summary>
    /// For input the framework rejects, expected is null, so a non-null scanner result fails the
    /// equality check. For "[01]" the scanner may therefore only give up. A row marked false whose
    /// text the framework does accept passes either way, provided that the tokens match when the
    /// scanner takes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AcceptsOnlyWhatTheDocumentReaderAcceptsAndReadsTheSameTokens(string json, bool mustTake)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var expected = FrameworkTokens(bytes);
        var got = ScannerTokens(bytes);
        if (mustTake) Assert.NotNull(got);
        if (got != null) Assert.Equal(expected, got);
    }

    /// <summary>
    /// Returns null as soon as the reader throws, dropping the tokens gathered so far, so text that
    /// breaks late, such as "{} x", counts as refused and not as a shorter list.
    /// </summary>
    static List<string>? FrameworkTokens(byte[] bytes)
    {
        var list = new List<string>();
        try
        {
            var r = new Utf8JsonReader(bytes, Options);
            while (r.Read()) list.Add(Describe(r.TokenType, r.TokenType is JsonTokenType.String or JsonTokenType.PropertyName ? r.GetString() : null,
                r.TokenType == JsonTokenType.Number && r.TryGetDouble(out var d) ? d : null));
            return list;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Mirrors FrameworkTokens, but a refusal here is the GiveUp exception. Other exceptions,
    /// failed asserts among them, pass through and fail the test.
    /// </summary>
    static List<string>? ScannerTokens(byte[] bytes)
    {
        var list = new List<string>();
        try
        {
            var r = new SceneJsonScanner(bytes);
            while (r.Read())
            {
                var text = r.TokenType is JsonTokenType.String or JsonTokenType.PropertyName ? r.GetString() : null;
                if (text != null)
                {
                    // Every way of reading a string agrees.
                    var chars = new char[r.ValueSpan.Length];
                    Assert.Equal(text, new string(chars, 0, r.CopyString(chars)));
                    Assert.True(r.ValueTextEquals(Encoding.UTF8.GetBytes(text)));
                }
                list.Add(Describe(r.TokenType, text, r.TokenType == JsonTokenType.Number && r.TryGetDouble(out var d) ? d : null));
            }
            return list;
        }
        catch (SceneStreamReader.GiveUp) { return null; }
    }

    /// <summary>
    /// Numbers are written as their 64-bit pattern, so -0 and 0 differ and no rounding in
    /// formatting can hide a mismatch.
    /// </summary>
    static string Describe(JsonTokenType t, string? text, double? number) =>
        $"{t}:{text}:{(number is { } d ? BitConverter.DoubleToInt64Bits(d).ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}";

    [Fact]
    public void ShortDecimalsReadAsTheFullParserReadsThem()
    {
        // The fixed seed repeats the same 20000 inputs on each run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        for (var i = 0; i < 20000; i++)
        {
            var digits = rng.Next(1, 16);
            var text = (rng.Next(2) == 0 ? "-" : "") + rng.NextInt64(0, (long)Math.Pow(10, digits)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var point = rng.Next(0, text.Length);
            // A point goes in only after a digit: "-123" with point 2 becomes "-1.23", while point
            // 0 or 1 leaves it whole. The text thus stays valid JSON, with at least one digit on
            // both sides of the point.
            if (point > 0 && char.IsDigit(text[point - 1]) && point < text.Length) text = text.Insert(point, ".");
            var bytes = Encoding.UTF8.GetBytes("[" + text + "]");
            var framework = new Utf8JsonReader(bytes);
            // Two reads are needed on each reader: the first lands on the opening bracket, the
            // second on the number.
            framework.Read();
            framework.Read();
            var scanner = new SceneJsonScanner(bytes);
            scanner.Read();
            scanner.Read();
            Assert.True(framework.TryGetDouble(out var want));
            Assert.True(scanner.TryGetDouble(out var got));
            Assert.Equal(BitConverter.DoubleToInt64Bits(want), BitConverter.DoubleToInt64Bits(got));
        }
    }
}
