using Engine.Core;
using Engine.Physics;
using Engine.SceneData;
using Game.Core;

namespace Game.Gameplay;

/// <summary>The trigger at the start of the ending zone: every train collider entering it raises <see cref="GameEvent.EnterEnding"/>.</summary>
[RequiresComponent(typeof(Collider))]
public sealed class EndingTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !GameUtil.Is(other, Game.Components.Tag.Player)) return;
        this.Dispatch(GameEvent.EnterEnding);
    }
}
