using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Answers the train's events with their sounds (registered names; empty for none): a lost cabin thuds, a split
/// crunches. The end of a level is the screens' to sound. One per level, on the train.
/// </summary>
public sealed class EventSounds : Behaviour
{
    public string hit = GameSounds.Hit;
    public string split = GameSounds.Split;

    protected override void Awake()
    {
        this.Add(GameEvent.LostTrainCabin, () => Play(hit));
        this.Add(GameEvent.SplitTrainCabin, () => Play(split));
    }

    void Play(string name)
    {
        if (IsAlive && name.Length > 0) GameSounds.Play(name);
    }
}
