using System.Text;
using Engine.Logging;

namespace Engine.SceneData;

/// <summary>
/// One thing wrong with a scene or template file: where (file, object id, component type, field) and what was expected.
/// Parts that do not apply are null.
/// </summary>
public sealed record SceneProblem(string File, string? ObjectId, string? Component, string? Field, string Message)
{
    /// <summary>Ids, types and field names from a file are shown cut to this many characters.</summary>
    public const int NameLength = 80;

    /// <summary>One line however the file is made: names and message escaped, names cut to <see cref="NameLength"/>.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(LogText.Escape(File, 400));
        sb.Append(':');
        if (ObjectId != null) sb.Append(" object '").Append(LogText.Escape(ObjectId, NameLength)).Append('\'');
        if (Component != null) sb.Append(ObjectId != null ? ", " : " ").Append("component '").Append(LogText.Escape(Component, NameLength)).Append('\'');
        if (Field != null) sb.Append(ObjectId != null || Component != null ? ", " : " ").Append("field '").Append(LogText.Escape(Field, NameLength)).Append('\'');
        if (ObjectId != null || Component != null || Field != null) sb.Append(':');
        sb.Append(' ').Append(OneLine(Message));
        return sb.ToString();
    }

    // Messages quote ids and values from the file between ' or ": each quoted part is cut to the name length.
    static string OneLine(string message)
    {
        var sb = new StringBuilder(Math.Min(message.Length, 4 * NameLength));
        var i = 0;
        while (i < message.Length)
        {
            var c = message[i];
            var close = c is '\'' or '"' ? message.IndexOf(c, i + 1) : -1;
            if (close > 0)
            {
                var inner = message.Substring(i + 1, close - i - 1);
                sb.Append(c).Append(inner.Length > NameLength ? inner[..NameLength] + "…" : inner).Append(c);
                i = close + 1;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return LogText.EscapeControls(sb.ToString(), 4 * NameLength + 200);
    }
}
