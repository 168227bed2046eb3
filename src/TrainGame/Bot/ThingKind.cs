namespace TrainGame.Bot;

/// <summary>What a thing on or beside the road is to the bot: something to reach, something harmless, or something to miss.</summary>
public enum ThingKind
{
    /// <summary>A lone passenger: boards when the head touches it.</summary>
    Passenger,
    /// <summary>A station: boards while the train is within its reach.</summary>
    Station,
    /// <summary>Shatters harmlessly.</summary>
    Breakable,
    /// <summary>Costs a cabin, or the level at the minimum.</summary>
    Solid,
    /// <summary>Cuts the train where it touches.</summary>
    Trap,
}
