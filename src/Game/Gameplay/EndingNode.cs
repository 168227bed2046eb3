using System.Numerics;
using Engine.Core;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Level.Ui;

namespace Game.Gameplay;

/// <summary>
/// Settles the level's end: any lost or cut cabin drops the stars to 2; the ending zone switches the ending camera
/// on; the unloading's start sets the score (seats × 100) and runs the score label up to it; its end eases the
/// ending camera into a slow endless orbit, shows the confetti and reports the level complete 0.2 s later. The score
/// label stays hidden until the unloading starts (a "0" over the road on the way in says nothing), and a run that
/// brought no one home gets no confetti.
/// </summary>
public sealed class EndingNode : Behaviour
{
    public const float OrbitPeriod = 10f, OrbitSmoothTime = 1.2f, CompleteDelay = 0.2f;
    public const int ScorePerSeat = 100;

    public SceneFigureLabel? scoreLabel;
    public SceneObject? endingCam;
    public SceneObject? confetti;
    /// <summary>Smoothing state of the camera turn.</summary>
    public Quaternion refQuatenion = new(0f, 0f, 0f, 0f);

    Transform? rotationRef;
    TweenID orbitTween, followTween, completeTween;
    readonly Action followOrbit, complete;

    public EndingNode()
    {
        followOrbit = FollowOrbit;
        complete = Complete;
    }

    protected override void Awake()
    {
        this.Add(GameEvent.LostTrainCabin, OnCabinLost);
        this.Add(GameEvent.SplitTrainCabin, OnCabinLost);
        this.Add(GameEvent.EnterEnding, OnEnterEnding);
        this.Add(GameEvent.PassengerEmitEnd, OnPassengerEmitEnd);
        this.Add(GameEvent.PassengerEmitBegin, OnPassengerEmitBegin);
    }

    protected override void Start() => ShowScoreLabel(false);

    void ShowScoreLabel(bool on)
    {
        if (scoreLabel != null && scoreLabel.IsAlive && scoreLabel.label is { } l && l.IsAlive) l.Enabled = on;
    }

    static void OnCabinLost() => UIManager.totalStar = 2f;

    void OnEnterEnding()
    {
        if (endingCam != null && endingCam.IsAlive) endingCam.SetActive(true);
    }

    void OnPassengerEmitBegin()
    {
        var seats = SeatManager.instance != null && SeatManager.instance.IsAlive ? SeatManager.instance.seatCount : 0;
        var score = seats * ScorePerSeat;
        if (scoreLabel != null && scoreLabel.IsAlive)
        {
            scoreLabel.targetFigure = score;
            scoreLabel.UpdateFigureToTarget();
            ShowScoreLabel(true);
        }
        UIManager.totalScore = score;
    }

    void OnPassengerEmitEnd()
    {
        if (endingCam != null && endingCam.IsAlive)
        {
            // A repeated end replaces the reference and its orbit rather than stacking a second one.
            if (rotationRef != null && rotationRef.IsAlive) SceneObject.Destroy(rotationRef.Owner);
            var reference = new SceneObject("Ending Camera Reference");
            reference.Transform.Rotation = endingCam.Transform.Rotation;
            rotationRef = reference.Transform;
            rotationRef.TweenRotateAround(Vector3.UnitY, 360f, OrbitPeriod).SetEase(TweenEase.Linear).SetRepeat(-1).setTweenId(ref orbitTween);
            this.Every(1f, followOrbit).SetUseFrames().setTweenId(ref followTween);
        }
        if (confetti != null && confetti.IsAlive && !ResultTitle.PoorRun) confetti.SetActive(true);
        this.After(CompleteDelay, complete).setTweenId(ref completeTween);
    }

    void FollowOrbit()
    {
        if (endingCam == null || !endingCam.IsAlive || rotationRef == null || !rotationRef.IsAlive) return;
        var cam = endingCam.Transform;
        cam.Rotation = GameUtil.SmoothDamp(cam.Rotation, rotationRef.Rotation, ref refQuatenion, OrbitSmoothTime);
    }

    void Complete() => this.Dispatch(GameEvent.LevelComplete);
}
