using Engine.Input;
using Engine.Ui;

namespace Game.Core;

public static partial class GameUtil
{
    public static float GetWidth(RectTransform rt) => rt.Rect.Width;

    public static float GetHeight(RectTransform rt) => rt.Rect.Height;

    public static void SetWidth(RectTransform rt, float value) => rt.sizeDelta = new System.Numerics.Vector2(value, rt.sizeDelta.Y);

    public static void SetHeight(RectTransform rt, float value) => rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, value);

    /// <summary>True when the screen point (pixels from the top-left) lies in the rect; no camera involved.</summary>
    public static bool ContainPoint(RectTransform rt, System.Numerics.Vector2 screenPos) => rt.ContainsScreenPoint(screenPos);

    public static bool ContainMousePos(RectTransform rt) => rt.ContainsScreenPoint(PlayerInput.PointerPosition);

    /// <summary>True when a raycast at the current pointer position hits any screen widget.</summary>
    public static bool IsPointerOverUI() => EventSystem.IsPointerOverUIAt(PlayerInput.PointerPosition);
}
