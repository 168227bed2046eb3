using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Input;

namespace Game.Level;

/// <summary>
/// Starts the level on the player's first input: "Confirm" pressed, any of the axes "Shoulder", "Horizontal"
/// and "Vertical" pushed, or a touch or click that does not land on a screen widget. It then disables itself and
/// raises <see cref="GameEvent.LevelStart"/>, so the event comes once per scene load.
/// </summary>
public sealed class CheckFirstInput : Behaviour
{
    public const string HorizontalStr = "Horizontal";
    public const string VerticalStr = "Vertical";
    public const string ShoulderStr = "Shoulder";

    public bool shoulderInput => PlayerInput.GetAxis(ShoulderStr) != 0f;
    public bool horizonAxisInput => PlayerInput.GetAxis(HorizontalStr) != 0f;
    public bool verticalAxisInput => PlayerInput.GetAxis(VerticalStr) != 0f;

    // A press on a button (retry, next) is the button's, never the start of the level.
    static bool touch => PlayerInput.PointerDown && !EventSystem.IsPointerOverUI;

    protected override void Update()
    {
        // Keys that went to the screen's widgets (a settings button reached by Tab) start nothing.
        if (Engine.Ui.UiFocus.TookInput || Engine.Ui.UiFocus.Focused != null) return;
        if (GameInput.Button.Fire() || shoulderInput || horizonAxisInput || verticalAxisInput || touch) Trigger();
    }

    /// <summary>Starts the level now (for a button).</summary>
    public void Trigger()
    {
        if (!Enabled) return;
        Enabled = false;
        this.Dispatch(GameEvent.LevelStart);
    }
}
