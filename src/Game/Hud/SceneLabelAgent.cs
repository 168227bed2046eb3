using Engine.Core;
using Engine.Ui;

namespace Game.Hud;

/// <summary>
/// Asks the scene's <see cref="SceneLabelManager"/> for a screen-space label that follows this object and shows
/// <see cref="text"/>: registered while enabled, given back when disabled. Without a manager it does nothing.
/// </summary>
public sealed class SceneLabelAgent : Behaviour
{
    public string text = "";
    public Text? label;

    protected override void OnEnable() => Register();

    protected override void OnDisable() => UnRegister();

    public void Register()
    {
        if (SceneLabelManager.hasSceneLabel) SceneLabelManager.instance!.Register(this);
    }

    public void UnRegister()
    {
        if (SceneLabelManager.hasSceneLabel) SceneLabelManager.instance!.UnRegister(this);
    }

    public void SetLabel(Text labelInput)
    {
        labelInput.Owner.SetActive(true);
        label = labelInput;
        label.text = SceneLabelManager.Printable(text);
    }
}
