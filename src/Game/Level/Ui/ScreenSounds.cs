using Engine.Core;
using Game.Core;
using Game.Effects;

namespace Game.Level.Ui;

/// <summary>
/// The screens' sounds: the win jingle as the win screen comes, the fail sound with the fail screen, and a
/// click for each button whose click list calls <see cref="Click"/>. An empty name plays nothing.
/// </summary>
public sealed class ScreenSounds : Behaviour
{
    public string winSound = GameSounds.Win;
    public string failSound = GameSounds.Fail;
    public string clickSound = GameSounds.Click;

    protected override void Awake()
    {
        this.Add(GameEvent.LevelComplete, () => Play(winSound));
        this.Add(GameEvent.LevelFail, () => Play(failSound));
    }

    public void Click() => Play(clickSound);

    void Play(string name)
    {
        if (IsAlive && !string.IsNullOrEmpty(name)) GameSounds.Play(name);
    }
}
