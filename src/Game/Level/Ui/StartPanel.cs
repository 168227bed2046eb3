using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Level.Ui;

/// <summary>
/// The start screen's tutorial: while enabled, the hand slides from where it stands to <see cref="handEndPos"/>
/// and back, <see cref="moveDuration"/> seconds each way (easing in and out), so it reads as a finger dragging left
/// and right rather than one slide that snaps back.
/// </summary>
public sealed class StartPanel : Behaviour
{
    public Transform? hand;
    public Transform? handEndPos;
    public Text? text1, text2;
    public string text = "";
    public float moveDuration = 1f;
    public TweenID handTween;

    Vector3 handStart;
    bool hasStart;
    Vector2 aimedAtScreen;

    protected override void OnEnable() => MoveHand();

    // The slide aims at window pixels: a resized window moves the mark, so the slide starts over toward it.
    protected override void Update()
    {
        if (handTween.isTweening && PlayerInput.ScreenSize != aimedAtScreen) MoveHand();
    }

    protected override void OnDisable() => handTween.Cancel();

    public void SetText()
    {
        if (text1 != null && text1.IsAlive) text1.text = text;
        if (text2 != null && text2.IsAlive) text2.text = text;
    }

    public void MoveHand()
    {
        if (hand == null || !hand.Owner.IsAlive || handEndPos == null || !handEndPos.Owner.IsAlive) return;
        // Each showing starts from the hand's place in the layout, not from where a cancelled slide left it.
        if (!hasStart) { handStart = hand.LocalPosition; hasStart = true; }
        else hand.LocalPosition = handStart;
        handEndPos.Owner.GetComponent<RectTransform>()?.EnsurePlaced();
        hand.Owner.GetComponent<RectTransform>()?.EnsurePlaced();
        aimedAtScreen = PlayerInput.ScreenSize;
        hand.TweenPos(handEndPos.Position, moveDuration).SetEase(TweenEase.InOutSine).SetLoopPingPong().setTweenId(ref handTween);
    }
}
