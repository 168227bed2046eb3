using Engine.Core;
using Engine.Ui;

namespace Game.Hud;

/// <summary>The level's progress bar: <see cref="fillBar"/> drawn filled to <see cref="fill"/>; <see cref="rightNode"/> shows once it is full.</summary>
public sealed class DistanceProgressBar : Behaviour
{
    public Image? fillBar;
    /// <summary>The marker at the bar's right end, shown exactly when the bar is full.</summary>
    public SceneObject? rightNode;
    public float fill;

    protected override void Start() => CheckRightNode();

    public void SetProgress(float value)
    {
        fill = value;
        OnProgressChange();
    }

    public void OnProgressChange()
    {
        if (fillBar != null && fillBar.IsAlive) fillBar.fillAmount = fill;
        CheckRightNode();
    }

    public void CheckRightNode()
    {
        if (rightNode == null || !rightNode.IsAlive) return;
        var full = fill >= 1f;
        if (rightNode.ActiveSelf != full) rightNode.SetActive(full);
    }
}
