namespace TrainGame.Endless;

/// <summary>The ways a proving run can end.</summary>
public enum ProofOutcome
{
    /// <summary>The bot won with three stars.</summary>
    Proven,
    /// <summary>The run ended, but not in a three-star win.</summary>
    NotWon,
    /// <summary>The run died, exited with an error or printed no result.</summary>
    Crashed,
    /// <summary>The run took too long and was killed.</summary>
    TimedOut,
}
