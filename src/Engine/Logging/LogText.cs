using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Puts outside text (a file's bytes, an id, a value) into a message: one line, control and non-printing
/// characters escaped, cut to a length a terminal line can hold, so a hostile file cannot flood or garble it.
/// </summary>
public static class LogText
{
    public const int DefaultLength = 60;

    /// <summary>The text in single quotes, escaped and cut to <paramref name="max"/> characters of content.</summary>
    public static string Quote(string? text, int max = DefaultLength) => "'" + Escape(text, max) + "'";

    /// <summary>The text escaped (\n, \t, \xNN, \uNNNN, backslash, quote) and cut to <paramref name="max"/> characters with "…".</summary>
    public static string Escape(string? text, int max = DefaultLength) => Escape(text, max, keepQuotes: false);

    /// <summary>
    /// Like <see cref="Escape(string?, int)"/> but leaves backslashes and quotes as they are: for a message that
    /// already quotes its values, where only line breaks and control characters must not get through.
    /// </summary>
    public static string EscapeControls(string? text, int max) => Escape(text, max, keepQuotes: true);

    static string Escape(string? text, int max, bool keepQuotes)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            var c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\' when !keepQuotes: sb.Append("\\\\"); break;
                case '\'' when !keepQuotes: sb.Append("\\'"); break;
                default:
                    if (c < 0x20 || c == 0x7F) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else if (char.IsControl(c) || char.IsSurrogate(c) && !IsPair(text, i) || c == '\uFFFD' || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned)
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else if (char.IsHighSurrogate(c)) { sb.Append(c).Append(text[++i]); }
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    static bool IsPair(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
}
