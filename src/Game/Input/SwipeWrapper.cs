using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;

namespace Game.Input;

/// <summary>
/// Turns each press of the "Horizontal"/"Vertical" axes into one <see cref="OnDelta"/> event carrying the
/// direction read in the press's first frame, normalised (a diagonal is a unit vector). The press lasts until
/// both axes read 0; holding sends nothing more. A disabled component follows presses but sends nothing.
/// Bindings to a destroyed target are skipped by the event itself.
/// </summary>
public sealed class SwipeWrapper : Behaviour
{
    public SceneEvent? OnDelta;
    public bool axisInputing;
    /// <summary>The last direction sent.</summary>
    public Vector2 swipeVector;

    public const string HorizontalStr = "Horizontal";
    public const string VerticalStr = "Vertical";

    public bool horizonAxisInput => PlayerInput.GetAxis(HorizontalStr) != 0f;
    public bool verticalAxisInput => PlayerInput.GetAxis(VerticalStr) != 0f;

    protected override void Update()
    {
        if (axisInputing)
        {
            if (!horizonAxisInput && !verticalAxisInput) axisInputing = false;
            return;
        }
        if (!horizonAxisInput && !verticalAxisInput) return;
        axisInputing = true;
        var v = new Vector2(PlayerInput.GetAxis(HorizontalStr), PlayerInput.GetAxis(VerticalStr));
        swipeVector = Vector2.Normalize(v);
        if (Enabled && OnDelta != null) OnDelta.Invoke(swipeVector);
    }
}
