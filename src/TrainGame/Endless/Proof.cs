namespace TrainGame.Endless;

/// <summary>How a proving run went; only <see cref="ProofOutcome.Proven"/> lets a level be served.</summary>
public readonly record struct Proof(ProofOutcome Outcome, string Detail)
{
    public bool Proven => Outcome == ProofOutcome.Proven;
}
