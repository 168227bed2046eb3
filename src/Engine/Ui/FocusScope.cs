using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A panel that holds the keys while it is open: focus stays among the widgets below it, the first of them
/// takes the focus when it opens, "Esc" (the pad's B) clicks <see cref="back"/>, and on closing the focus goes
/// back to where it was before. The scope opened last wins.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>Clicked by "Esc"; none leaves Esc to the game.</summary>
    public Button? back;
    /// <summary>Takes the focus first when the panel opens; none takes the top-left widget.</summary>
    public Button? first;

    internal IFocusable? returnTo;

    protected internal override void OnEnable() => UiFocus.Open(this);

    protected internal override void OnDisable() => UiFocus.Close(this);
}
