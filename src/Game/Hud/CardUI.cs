using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Level.Ui;
using Game.Tweens;

namespace Game.Hud;

/// <summary>
/// The result card of the win screen. Each time it is enabled it writes "SCORE n" from
/// <see cref="UIManager.totalScore"/> and reveals the first <see cref="UIManager.totalStar"/> stars (the rest
/// stay hidden). <see cref="MoveToEnd"/>, started from the scene's wiring, drops the card in from below while it
/// squashes narrow (to <see cref="squash"/> of its width) and springs back to its own shape at constant volume.
/// </summary>
public sealed class CardUI : Behaviour
{
    public Text? scoreLabel;
    public StarUI[] stars = [];
    /// <summary>The card's resting local position; (0, 0, 0) from when it wakes.</summary>
    public Vector3 endPos;
    public StretchTween scaleTween = StretchTween.LockZ();
    /// <summary>How narrow the entrance squashes the card, as a share of its width; a scene keeps it mild enough that the stars and score stay legible.</summary>
    public float squash = 0.4f;

    TweenID moveTween, squashTween, springTween;

    protected override void Awake()
    {
        endPos = Vector3.Zero;
        scaleTween ??= StretchTween.LockZ();
        scaleTween.BindTo(Owner);
    }

    protected override void OnEnable()
    {
        UpdateScore();
        UpdateStars();
    }

    public void UpdateScore()
    {
        if (scoreLabel == null || !scoreLabel.IsAlive) return;
        scoreLabel.text = string.Format(CultureInfo.InvariantCulture, "SCORE {0}", UIManager.totalScore);
    }

    public void UpdateStars()
    {
        if (stars == null) return;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null || !star.IsAlive) continue;
            if (i < UIManager.totalStar) star.DelayShow();
            else star.Hide();
        }
    }

    public void MoveToEnd()
    {
        // A drop started again mid-way begins from the card's own shape, not from a half-squashed one.
        moveTween.Cancel();
        squashTween.Cancel();
        springTween.Cancel();
        scaleTween.Reset();
        Transform.LocalPosition = new Vector3(0f, -2f * PlayerInput.ScreenHeight, 0f);
        Transform.TweenLocalPos(endPos, 0.3f).SetEase(TweenEase.OutSine).setTweenId(ref moveTween);
        scaleTween.TweenToX(squash)?.SetTime(0.02f).setTweenId(ref squashTween);
        scaleTween.TweenToX(1f)?.SetDelay(0.2f).SetTime(1f).SetEase(TweenEase.OutElastic).setTweenId(ref springTween);
    }
}
