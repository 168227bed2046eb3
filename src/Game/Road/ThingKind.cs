namespace Game.Road;

/// <summary>What a thing on or beside the road is to whoever steers: something to reach, something harmless, or something to miss.</summary>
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

public static class ThingKinds
{
    /// <summary>Something the head must miss.</summary>
    public static bool IsHazard(this ThingKind kind) => kind is ThingKind.Solid or ThingKind.Trap;

    /// <summary>Something worth steering for.</summary>
    public static bool IsReward(this ThingKind kind) => kind is ThingKind.Passenger or ThingKind.Station;
}
