using Engine.Core;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the slider's rect
/// (a press that starts on it or a child of it, then follows the pointer until release), by left and right
/// while it has the keys' focus (<see cref="step"/> a push), or from code. <see cref="fillRect"/> stretches from
/// the left edge to the value and <see cref="handleRect"/> stands at it (both by their anchors). Each change
/// invokes <see cref="onValueChanged"/> with the new value; setting the value it has is no change.
/// A value that is not a number is refused (the slider keeps its own).
/// </summary>
public sealed class Slider : Behaviour, IFocusable
{
    public float value = 1f;
    public float minValue;
    public float maxValue = 1f;
    public float step = 0.1f;
    public bool interactable = true;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SceneEvent onValueChanged = new();

    bool dragging;
    RectTransform? rectTransform;

    public RectTransform RectTransform => Widgets.OwnRect(this, ref rectTransform);

    public bool IsInteractable => Widgets.Interactable(this, interactable);

    public bool IsDragging => dragging;

    /// <summary>The value as a share of the range, 0 at the left end.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;
        set => SetValue(minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue));
    }

    /// <summary>Sets the value (clamped to the range) and tells the listeners when it changed.</summary>
    public void SetValue(float v)
    {
        if (!SetValueWithoutNotify(v)) return;
        onValueChanged.Invoke(value);
    }

    /// <summary>Sets the value without telling anyone (for showing a stored setting); true when it changed.</summary>
    public bool SetValueWithoutNotify(float v)
    {
        if (float.IsNaN(v)) return false;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (v == value) { Place(); return false; }
        value = v;
        Place();
        return true;
    }

    void IFocusable.Submit() { }

    bool IFocusable.Adjust(int direction)
    {
        if (direction == 0) return false;
        SetValue(value + direction * step);
        return true;
    }

    protected internal override void OnEnable() => Place();

    protected internal override void OnDisable() => dragging = false;

    protected internal override void Update()
    {
        if (PlayerInput.PointerDown && IsInteractable && StartsOnMe(EventSystem.HitGraphic)) dragging = true;
        if (!dragging) return;
        if (!PlayerInput.PointerHeld || !IsInteractable) { dragging = false; return; }
        if (!RectTransform.ScreenPointToLocal(PlayerInput.PointerPosition, out var local)) return;
        var r = RectTransform.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    bool StartsOnMe(Graphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    void Place()
    {
        var n = NormalizedValue;
        if (fillRect != null && fillRect.IsAlive)
        {
            fillRect.anchorMin = new(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            handleRect.anchorMin = new(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new(n, handleRect.anchorMax.Y);
        }
    }
}
