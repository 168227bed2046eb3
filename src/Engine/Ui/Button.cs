using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// A click target: a press that goes down and comes up over this button (it may leave and come back in
/// between) invokes <see cref="onClick"/> once. A press that ends over another button clicks neither.
/// Hover and press tint the target graphic (the graphic on the same object unless set), fading over
/// <see cref="fadeDuration"/> seconds of unscaled time. A child graphic's hit counts for the nearest button above it.
/// </summary>
public sealed class Button : Behaviour, IFocusable
{
    public enum State { Normal, Highlighted, Pressed, Disabled }

    public SceneEvent onClick = new();
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float fadeDuration = 0.1f;
    /// <summary>Played once per click (effects volume), so a press answers with a sound as well as a tint.</summary>
    public AudioClip? clickSound;
    public float clickVolume = 1f;

    /// <summary>Tint while the keys' focus is on it (the focus ring shows it too).</summary>
    public Color focusedColor = new(0.92f, 0.92f, 0.92f);

    bool tintPlaced;
    RectTransform? rectTransform;
    Color fadeFrom, fadeTo;
    float fadeElapsed;

    /// <summary>Interactable, enabled, active, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable => Widgets.Interactable(this, interactable);

    public RectTransform RectTransform => Widgets.OwnRect(this, ref rectTransform);

    void IFocusable.Submit() => Click();

    bool IFocusable.Adjust(int direction) => false;

    public State CurrentState
    {
        get
        {
            if (!IsInteractable) return State.Disabled;
            var pressed = EventSystem.PressedButton;
            if (pressed == this && PlayerInput.PointerHeld && EventSystem.HoveredButton == this) return State.Pressed;
            if (EventSystem.HoveredButton == this && (pressed == null || pressed == this)) return State.Highlighted;
            return State.Normal;
        }
    }

    public Color StateColor(State state) => state switch
    {
        State.Highlighted => highlightedColor,
        State.Pressed => pressedColor,
        State.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Invokes the click as if the player had pressed and released on the button.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (clickSound != null) AudioSystem.PlayOneShot(clickSound, clickVolume);
        onClick.Invoke();
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void Update()
    {
        var g = targetGraphic;
        if (g == null || !g.IsAlive) return;
        var state = CurrentState;
        var want = state == State.Normal && UiFocus.KeyboardMode && UiFocus.Focused == this ? focusedColor : StateColor(state);
        if (!tintPlaced || fadeDuration <= 0f)
        {
            g.Tint = fadeFrom = fadeTo = want;
            tintPlaced = true;
            return;
        }
        // Each change of state restarts a fade from the tint shown now; it takes fadeDuration whatever the distance.
        if (want != fadeTo)
        {
            fadeFrom = g.Tint;
            fadeTo = want;
            fadeElapsed = 0f;
        }
        fadeElapsed += Time.UnscaledDeltaTime;
        g.Tint = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeDuration);
    }

    protected internal override void OnDisable()
    {
        tintPlaced = false;
        if (targetGraphic != null && targetGraphic.IsAlive) targetGraphic.Tint = Color.White;
    }
}
