using Engine.Core;
using Game.Core;
using Game.Input;

namespace Game.Level;

/// <summary>On "Esc" released: reloads the active scene, or raises <see cref="GameEvent.LevelReset"/>.</summary>
public sealed class CheckResetScene : Behaviour
{
    public enum Type { ReloadScene = 0, LevelResetEvent = 1 }

    public Type OnReset = Type.ReloadScene;

    protected override void Update()
    {
        if (!GameInput.Button.Esc() || Engine.Ui.UiFocus.TookInput) return;
        if (OnReset == Type.LevelResetEvent) this.Dispatch(GameEvent.LevelReset);
        else GameUtil.ReloadScene();
    }
}
