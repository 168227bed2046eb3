using Engine.Core;
using Engine.Scenes;

namespace Game.Hud;

/// <summary>Scene wiring for "whenever this shows": runs <see cref="onEnable"/> each time the component is enabled.</summary>
public sealed class OnEnableEvent : Behaviour
{
    public SceneEvent onEnable = new();

    protected override void Awake() => onEnable.Prepare();

    protected override void OnEnable() => onEnable.Invoke();
}
