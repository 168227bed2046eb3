namespace Game.Core;

/// <summary>The level's big moments; the values are the ids of the event bus (below 20) and never change.</summary>
public enum GameEvent
{
    CountDownStart = 0,
    CountDownEnd = 1,
    LevelStart = 2,
    LevelFail = 3,
    LevelComplete = 4,
    LevelReset = 5,
    LevelLoaded = 6,
    LostTrainCabin = 7,
    SplitTrainCabin = 8,
    EnterEnding = 9,
    PassengerEmitBegin = 10,
    PassengerEmitEnd = 11,
}
