using Engine.Core;

namespace Game.Effects;

/// <summary>Blinks an object's active flag: the on phases show the opposite of the state stored at the start.</summary>
public sealed class ModelFlicker : Flicker
{
    public SceneObject? go;
    public bool isActive;

    public override void StoreState()
    {
        if (go != null && go.IsAlive) isActive = !go.ActiveSelf;
    }

    public override void UpdateState()
    {
        if (go != null && go.IsAlive) go.SetActive(stateOn ? isActive : !isActive);
    }
}
