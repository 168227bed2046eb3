using System.Globalization;
using System.Numerics;

namespace LevelAuthor;

/// <summary>Number and vector text as the hand-written files have it: invariant, two decimals at most.</summary>
public static class Json
{
    public static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    public static string N(double v) => Math.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture);
    public static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
    /// <summary>A JSON string of plain text (the level titles: letters, digits, spaces and a few marks).</summary>
    public static string Q(string text) => System.Text.Json.JsonSerializer.Serialize(text);
    public static string Yaw(float yaw) => $"[0, {N(Normalize(yaw))}, 0]";

    static float Normalize(float yaw)
    {
        yaw %= 360f;
        return yaw < 0 ? yaw + 360f : yaw;
    }
}
