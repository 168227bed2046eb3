namespace Engine.Ui;

/// <summary>A widget keys and pads can reach: <see cref="UiFocus"/> moves between them by their place on screen.</summary>
public interface IFocusable
{
    /// <summary>Reachable now (enabled, active, no canvas group above switches interaction off).</summary>
    bool IsInteractable { get; }

    RectTransform RectTransform { get; }

    /// <summary>Confirm (Enter, the pad's A) on the focused widget.</summary>
    void Submit();

    /// <summary>Left or right on the focused widget; true when it used the push (a slider), false to move focus instead.</summary>
    bool Adjust(int direction);
}
