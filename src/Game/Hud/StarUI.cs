using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Game.Core;

namespace Game.Hud;

/// <summary>
/// One star of the result card: hidden (scale 0) before its first frame; <see cref="Show"/> spins the visible
/// part one turn about its z axis while it grows to full size, both over 0.4 s; <see cref="DelayShow"/> hides it
/// and shows it <see cref="showDelay"/> seconds later. <see cref="Hide"/> also drops a pending or running reveal, so a
/// star hidden again never pops back from an earlier one. A star with a <see cref="chime"/> rings it as it lands, at
/// that pitch, so stars given rising delays and pitches land one after another as a little rising tune. When a reveal
/// ends (the star has landed) <see cref="onLand"/> runs, so the scene can answer each star in turn (a shine over it).
/// </summary>
public sealed class StarUI : Behaviour
{
    public Transform? starCore;
    public float showDelay = 0.7f;
    /// <summary>Pitch of the star's chime (1: as recorded); 0 rings none.</summary>
    public float chime;
    /// <summary>Runs when a reveal ends with the star at full size; a star hidden before that never raises it.</summary>
    public SceneEvent onLand = new();

    TweenID delayTween, spinTween, scaleTween;
    Quaternion restRotation = Quaternion.Identity;
    bool hasRest;
    readonly Action show, land;

    public StarUI()
    {
        show = Show;
        land = Land;
    }

    protected override void Awake()
    {
        KeepRest();
        // Resolved now so a landing allocates nothing.
        onLand.Prepare();
    }

    // Only the scale: a reveal the card asked for when it was enabled this same frame must still come.
    protected override void Start() => Collapse();

    void KeepRest()
    {
        if (hasRest || starCore == null || !starCore.IsAlive) return;
        restRotation = starCore.LocalRotation;
        hasRest = true;
    }

    public void Hide()
    {
        delayTween.Cancel();
        spinTween.Cancel();
        scaleTween.Cancel();
        Collapse();
    }

    void Collapse()
    {
        if (starCore == null || !starCore.IsAlive) return;
        KeepRest();
        starCore.LocalRotation = restRotation;
        starCore.LocalScale = Vector3.Zero;
    }

    public void Show()
    {
        if (starCore == null || !starCore.IsAlive) return;
        KeepRest();
        starCore.LocalRotation = restRotation;
        GameUtil.SpinZ(starCore, 1f).SetTime(0.4f).setTweenId(ref spinTween);
        starCore.TweenScale(Vector3.One, 0.4f).SetEase(TweenEase.Linear).SetOnComplete(land).setTweenId(ref scaleTween);
        if (chime > 0f) Effects.GameSounds.PlayPitched(Effects.GameSounds.Star, chime);
    }

    void Land() => onLand.Invoke();

    public void DelayShow()
    {
        Hide();
        this.After(showDelay, show).setTweenId(ref delayTween);
    }
}
