using Engine.Core;
using Engine.Runtime;
using Game.Core;
using Game.Level.Ui;

namespace Game.Level;

/// <summary>
/// Writes the level's outcome into the run's report: win on <see cref="GameEvent.LevelComplete"/>, fail on
/// <see cref="GameEvent.LevelFail"/>, whichever comes first in a scene load; stars and score follow
/// <see cref="UIManager.totalStar"/> and <see cref="UIManager.totalScore"/> every frame. Placed with the screens.
/// The result line's figures are the game's: <see cref="Stars"/> and <see cref="Score"/>.
/// </summary>
public sealed class LevelResult : Behaviour
{
    public static readonly RunReport.Figure Stars = RunReport.Declare("stars");
    public static readonly RunReport.Figure Score = RunReport.Declare("score");

    /// <summary>Declares the figures, so every run's line carries them, whatever it plays (through <see cref="GameModule.Install"/>).</summary>
    internal static void DeclareFigures() => _ = Stars;

    protected override void Awake()
    {
        RunReport.Outcome = Outcome.Running;
        // A new level starts from nothing at its load, not at its first frame's end: a run that ends on the frame
        // after the load reports this level, not the score of the one before.
        UIManager.ClearData();
        Copy();
        this.Add(GameEvent.LevelComplete, () => End(Outcome.Win));
        this.Add(GameEvent.LevelFail, () => End(Outcome.Fail));
    }

    void End(Outcome outcome)
    {
        if (!IsAlive) return;
        if (RunReport.Outcome == Outcome.Running) RunReport.Outcome = outcome;
        Copy();
    }

    protected override void LateUpdate() => Copy();

    static void Copy()
    {
        Stars.Value = (int)MathF.Round(UIManager.totalStar);
        Score.Value = (int)MathF.Round(UIManager.totalScore);
    }
}
