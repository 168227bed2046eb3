using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Answers the game's events with their sounds (registered names; empty for none): a lost cabin thuds, a split
/// crunches, a failed level sounds its fall, a completed one its jingle. One per level, beside the train.
/// </summary>
public sealed class EventSounds : Behaviour
{
    public string hit = GameSounds.Hit;
    public string split = GameSounds.Split;
    public string fail = GameSounds.Fail;
    public string win = GameSounds.Win;

    protected override void Awake()
    {
        this.Add(GameEvent.LostTrainCabin, () => Play(hit));
        this.Add(GameEvent.SplitTrainCabin, () => Play(split));
        this.Add(GameEvent.LevelFail, () => Play(fail));
        this.Add(GameEvent.LevelComplete, () => Play(win));
    }

    static void Play(string name)
    {
        if (name.Length > 0) GameSounds.Play(name);
    }
}
