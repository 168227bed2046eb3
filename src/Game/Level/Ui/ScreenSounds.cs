using Engine.Core;
using Game.Core;
using Game.Effects;

namespace Game.Level.Ui;

/// <summary>
/// The screens' sounds: a go as the first tap starts the level, the win jingle as the win screen comes (not for a
/// poor run, <see cref="ResultTitle.PoorRun"/>), the fail
/// sound with the fail screen, and a click for each button whose click list calls <see cref="Click"/>. An empty
/// name plays nothing.
/// </summary>
public sealed class ScreenSounds : Behaviour
{
    public string winSound = GameSounds.Win;
    public string failSound = GameSounds.Fail;
    public string clickSound = GameSounds.Click;
    public string startSound = GameSounds.Go;

    protected override void Awake()
    {
        this.Add(GameEvent.LevelStart, () => Play(startSound));
        // A run that brought no one home gets no jingle.
        this.Add(GameEvent.LevelComplete, () => { if (!ResultTitle.PoorRun) Play(winSound); });
        this.Add(GameEvent.LevelFail, () => Play(failSound));
    }

    public void Click() => Play(clickSound);

    void Play(string name)
    {
        if (IsAlive && !string.IsNullOrEmpty(name)) GameSounds.Play(name);
    }
}
