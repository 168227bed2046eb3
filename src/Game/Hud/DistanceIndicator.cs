using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Game.Hud;

/// <summary>
/// A marker that slides along the bar: its world x goes from <see cref="xMin"/>'s to <see cref="xMax"/>'s with
/// the progress (clamped to [0, 1]); its y and z stay as they were read. The ends are read before the first
/// frame, by <see cref="OnProgressChange"/>, and again whenever the window changes size (the layout moves them).
/// </summary>
public sealed class DistanceIndicator : Behaviour
{
    public Transform? indicator;
    public Transform? xMin, xMax;
    public float progress;
    public float _xMin, _xMax;
    public Vector3 indicatorPos;

    Vector2 readAtScreen;

    protected override void Start() => ReadLayout();

    public void SetProgress(float value)
    {
        progress = value;
        if (indicator == null || !indicator.IsAlive) return;
        if (PlayerInput.ScreenSize != readAtScreen) ReadLayout();
        var x = _xMin + (_xMax - _xMin) * Math.Clamp(value, 0f, 1f);
        var p = new Vector3(x, indicatorPos.Y, indicatorPos.Z);
        if (indicator.Position != p) indicator.Position = p;
    }

    /// <summary>Reads the ends and the marker's place again, then puts the marker back at <see cref="progress"/>.</summary>
    public void OnProgressChange()
    {
        ReadLayout();
        SetProgress(progress);
    }

    void ReadLayout()
    {
        readAtScreen = PlayerInput.ScreenSize;
        if (xMin != null && xMin.IsAlive) _xMin = LaidOut(xMin).X;
        if (xMax != null && xMax.IsAlive) _xMax = LaidOut(xMax).X;
        if (indicator != null && indicator.IsAlive) indicatorPos = LaidOut(indicator);
    }

    /// <summary>World position after the screen layout has placed the object (plain objects as they are).</summary>
    static Vector3 LaidOut(Transform t)
    {
        var rt = t.Owner.GetComponent<RectTransform>();
        return rt != null ? rt.Position : t.Position;
    }
}
