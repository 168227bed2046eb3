namespace TrainGame.Endless;

/// <summary>Plays a level file to its end with the bot and says how it went. Called off the main thread.</summary>
public interface ILevelProver
{
    Proof Prove(string scenePath, CancellationToken cancel);
}
