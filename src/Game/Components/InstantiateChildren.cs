using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;

namespace Game.Components;

/// <summary>
/// Keeps <see cref="count"/> clones of <see cref="prefab"/> as its children: <see cref="Rebuild"/> adds the
/// missing ones and, in play, removes the surplus from the last down (at the end of the frame); outside play
/// surplus children stay, as a layout tool must not throw away what a designer placed. Without a prefab it does
/// nothing.
/// </summary>
public sealed class InstantiateChildren : Behaviour
{
    public SceneTemplate? prefab;
    public int count;
    /// <summary>Set while a <see cref="PlaceOnSpline"/> drives a rebuild.</summary>
    public bool validating;

    public void SetCount(int count)
    {
        this.count = count;
        Rebuild();
    }

    public void Rebuild()
    {
        if (prefab == null) return;
        var t = Transform;
        var wanted = Math.Max(count, 0);
        while (t.ChildCount < wanted) SceneCloner.Instantiate(prefab, t);
        if (EngineLoop.IsPlaying)
            for (var i = t.ChildCount - 1; i >= wanted; i--) SceneObject.Destroy(t.GetChild(i).SceneObject);
        validating = false;
    }
}
