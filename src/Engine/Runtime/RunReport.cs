using System.Text;
using Engine.Scenes;

namespace Engine.Runtime;

/// <summary>
/// What the run reports at exit: the outcome, the level, and the figures the game declares (in the order it
/// declares them) and writes as the level plays. The result line is
/// <c>result: level=N outcome=win|fail|running NAME=VALUE… frames=F</c>.
/// </summary>
public static class RunReport
{
    /// <summary>One figure of the result line; declared once, its value back to 0 on every reset.</summary>
    public sealed class Figure
    {
        internal Figure(string name) => Name = name;

        public string Name { get; }
        public int Value { get; set; }
    }

    // Declarations are configuration and outlive resets; their values do not.
    static readonly List<Figure> figures = new();

    public static Outcome Outcome { get; set; }

    /// <summary>Build index of the level being played; the active scene's when not set.</summary>
    public static int? Level { get; set; }

    public static bool Ended => Outcome != Outcome.Running;

    /// <summary>The figure called <paramref name="name"/>, declared on first asking (a name of letters, no spaces).</summary>
    public static Figure Declare(string name)
    {
        foreach (var f in figures)
            if (f.Name == name) return f;
        if (name.Length == 0 || name.Any(c => !char.IsAsciiLetterOrDigit(c)))
            throw new ArgumentException($"A figure's name is letters and digits, got '{name}'.", nameof(name));
        var figure = new Figure(name);
        figures.Add(figure);
        return figure;
    }

    /// <summary>The declared figures' values, in order (to put back with <see cref="RestoreFigures"/>).</summary>
    public static int[] SaveFigures() => figures.Select(f => f.Value).ToArray();

    public static void RestoreFigures(int[] values)
    {
        for (var i = 0; i < figures.Count && i < values.Length; i++) figures[i].Value = values[i];
    }

    public static void Reset()
    {
        Outcome = Outcome.Running;
        foreach (var f in figures) f.Value = 0;
        Level = null;
    }

    public static string ResultLine(int frames)
    {
        var level = Level ?? Math.Max(SceneManager.ActiveScene.BuildIndex, 0);
        var outcome = Outcome switch { Outcome.Win => "win", Outcome.Fail => "fail", _ => "running" };
        var line = new StringBuilder($"result: level={level} outcome={outcome} ");
        foreach (var f in figures) line.Append(f.Name).Append('=').Append(f.Value).Append(' ');
        return line.Append("frames=").Append(frames).ToString();
    }
}
