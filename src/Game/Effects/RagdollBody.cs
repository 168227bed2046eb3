using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// A figure made of jointed rigid bodies (<see cref="components"/>, one per part), held still as a whole until
/// something hits one part: <see cref="Freeze"/> locks every part's every axis, <see cref="UnFreeze"/> frees them all.
/// A part's component is enabled (and hears contacts) while it is held, and disabled once it is let go.
/// Before its first frame every listed part learns its body.
/// </summary>
public sealed class RagdollBody : Behaviour
{
    public List<RagdollComponent> components = new();

    protected override void Start()
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] != null && components[i].IsAlive) components[i].body = this;
    }

    public void Freeze() => SetFreeze(true);

    public void UnFreeze() => SetFreeze(false);

    public void SetFreeze(bool state)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == null || !c.IsAlive) continue;
            // A part listens for hits only while held: the contacts of a tumbling figure cost no hooks.
            c.Enabled = state;
            var rb = c.rigidbody;
            if (rb == null) continue;
            if (state) GameUtil.Freeze(rb);
            else GameUtil.UnFreeze(rb);
        }
    }
}
