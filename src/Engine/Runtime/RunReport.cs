using Engine.Scenes;

namespace Engine.Runtime;

/// <summary>What the run reports at exit: the game writes the outcome, stars and score as the level plays.</summary>
public static class RunReport
{
    public static Outcome Outcome { get; set; }
    public static int Stars { get; set; }
    public static int Score { get; set; }

    /// <summary>Build index of the level being played; the active scene's when not set.</summary>
    public static int? Level { get; set; }

    public static bool Ended => Outcome != Outcome.Running;

    public static void Reset()
    {
        Outcome = Outcome.Running;
        Stars = 0;
        Score = 0;
        Level = null;
    }

    public static string ResultLine(int frames)
    {
        var level = Level ?? Math.Max(SceneManager.ActiveScene.BuildIndex, 0);
        var outcome = Outcome switch { Outcome.Win => "win", Outcome.Fail => "fail", _ => "running" };
        return $"result: level={level} outcome={outcome} stars={Stars} score={Score} frames={frames}";
    }
}
