using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Tweens;

namespace Game.Input;

/// <summary>
/// A finger cursor drawn over the screen where the primary pointer (the mouse, or the first touch) is. A press
/// puts it under the pointer, rings out from it and presses the finger down onto its shadow; while held it
/// trails the pointer by critically damped smoothing (<see cref="moveSmoothTime"/>); a release lifts the finger
/// back after <see cref="clickDownDuration"/>, fades the ring, and hides everything 0.6 s after the finger is up,
/// unless a new press comes first.
/// It only shows input, never takes it: its pictures are no raycast targets, so a press on a button beneath
/// works as without it, and a press that lands on a widget shows like any other. Only the primary pointer
/// exists for it: a second finger is not drawn. A pointer outside the window is followed to the window's
/// nearest edge, so the cursor stays in view. Without its ring image or finger it warns once and draws nothing.
/// </summary>
public sealed class PointerGUI : Behaviour
{
    public SceneObject? clickGrow;
    public ShapedImage? clickGrowImage;
    public SceneObject? fingerFace;
    /// <summary>Its local position is where the finger presses down to.</summary>
    public SceneObject? fingerShadow;
    public float moveSmoothTime = 0.1f;
    public Color growStart = new(1f, 1f, 1f, 0.9f), growMid = new(1f, 1f, 1f, 0.6f), growEnd = new(1f, 1f, 1f, 0f);
    public float growStrokeStart = 75f, growStrokeMid = 5f, growStrokeEnd = 1f;
    public float growFallOffStart = 26f, growFallOffEnd = 50f;
    public Vector3 fingerFaceLocalPos;
    public Vector3 mouseVelocity;

    public const float clickDownDuration = 0.06f;
    /// <summary>Seconds the cursor stays after the finger is back up.</summary>
    public const float HideDelay = 0.6f;

    public TweenID clickTween, delayDispearTween, clickGrowColorTween, clickGrowStrokeTween, clickGrowFallOffTween;

    Action? onFingerUp, hide;
    bool ready, warned;

    protected override void Start()
    {
        if (fingerFace == null || clickGrowImage == null)
        {
            Log.Warning($"PointerGUI on '{Name}': no {(fingerFace == null ? "finger" : "ring image")}; the cursor is not drawn.");
            warned = true;
            return;
        }
        fingerFaceLocalPos = fingerFace.Transform.LocalPosition;
        onFingerUp = FingerUp;
        hide = Hide;
        ready = true;
        Hide();
    }

    protected override void Update()
    {
        if (!ready || !Alive())
        {
            if (ready && !warned) { warned = true; Log.Warning($"PointerGUI on '{Name}': its ring or finger is gone; the cursor stops."); }
            return;
        }
        var target = PointerWorld();
        if (PlayerInput.PointerDown)
        {
            Transform.Position = target;
            mouseVelocity = Vector3.Zero;
            RingPress();
            Show();
            delayDispearTween.Cancel();
            var down = fingerShadow != null && fingerShadow.IsAlive ? fingerShadow.Transform.LocalPosition : fingerFaceLocalPos;
            fingerFace!.Transform.TweenLocalPos(down, clickDownDuration).SetEase(TweenEase.OutCubic).setTweenId(ref clickTween).UpdateNow();
        }
        else if (PlayerInput.PointerHeld)
        {
            Transform.Position = Smoothing.Damp(Transform.Position, target, ref mouseVelocity, moveSmoothTime, float.PositiveInfinity, Time.DeltaTime);
        }
        else if (PlayerInput.PointerUp)
        {
            fingerFace!.Transform.TweenLocalPos(fingerFaceLocalPos, 0.2f).SetEase(TweenEase.OutQuint).SetDelay(clickDownDuration)
                .SetOnComplete(onFingerUp).setTweenId(ref clickTween);
            var ring = clickGrowImage!;
            ring.color = growMid;
            ring.TweenColor(growEnd).SetTime(0.2f).setTweenId(ref clickGrowColorTween).UpdateNow();
            ring.TweenStroke(growStrokeEnd).SetTime(0.1f).setTweenId(ref clickGrowStrokeTween);
        }
    }

    void RingPress()
    {
        var ring = clickGrowImage!;
        ring.color = growStart;
        ring.TweenColor(growMid).SetTime(0.1f).SetDelay(0.1f).setTweenId(ref clickGrowColorTween).UpdateNow();
        ring.strokeWidth = growStrokeStart;
        ring.TweenStroke(growStrokeMid).SetTime(0.1f).setTweenId(ref clickGrowStrokeTween).UpdateNow();
        ring.falloff = growFallOffStart;
        ring.TweenFallOff(growFallOffEnd).SetTime(0.1f).setTweenId(ref clickGrowFallOffTween).UpdateNow();
    }

    void FingerUp() => this.After(HideDelay, hide!).setTweenId(ref delayDispearTween);

    /// <summary>Whether the ring, finger and shadow are drawn.</summary>
    public bool Showing => fingerFace != null && fingerFace.IsAlive && fingerFace.ActiveSelf;

    void Show() => SetShown(true);

    void Hide() => SetShown(false);

    void SetShown(bool on)
    {
        if (clickGrow != null && clickGrow.IsAlive) clickGrow.SetActive(on);
        if (fingerFace != null && fingerFace.IsAlive) fingerFace.SetActive(on);
        if (fingerShadow != null && fingerShadow.IsAlive) fingerShadow.SetActive(on);
    }

    bool Alive() => fingerFace != null && fingerFace.IsAlive && clickGrowImage != null && clickGrowImage.IsAlive;

    // UI world space is window pixels, y up; a pointer past the window is held at its edge.
    static Vector3 PointerWorld()
    {
        var screen = PlayerInput.ScreenSize;
        var p = Vector2.Clamp(PlayerInput.PointerPosition, Vector2.Zero, screen);
        return new Vector3(Canvas.ScreenToWorld(p), 0f);
    }
}
