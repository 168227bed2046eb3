namespace Engine.Core;

/// <summary>
/// A component that lays its children out from its settings when they are edited, instead of at run time. A
/// layout tool loads the file outside play, calls <see cref="OnValidate"/> on every such component, and writes the
/// children's new local poses back into the file; in play the component leaves its children where the file put them.
/// </summary>
public interface IEditTimeLayout
{
    void OnValidate();
}
