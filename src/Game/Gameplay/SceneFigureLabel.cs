using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;

namespace Game.Gameplay;

/// <summary>
/// Shows an integer on a label in the scene and moves the shown <see cref="figure"/> toward
/// <see cref="targetFigure"/> instead of jumping: counting by one every <see cref="refreshDuration"/> seconds
/// while the label is enlarged (<see cref="UpdateFigureByDelta"/>), or one linear run over
/// <see cref="refreshDuration"/> (<see cref="UpdateFigureToTarget"/>). Both share <see cref="refreshTween"/>, so
/// neither starts while the other runs; a running count follows a target changed under it.
/// </summary>
public sealed class SceneFigureLabel : Behaviour
{
    [RequiredReference] public TextLabel? label;
    public float refreshDuration = 0.02f;
    public int figure;
    public int targetFigure;
    public TweenID labelScaleTween;
    public TweenID refreshTween;

    const float PulseScale = 1.5f, PulseTime = 0.1f;

    Action? tick;
    Action<float>? run;

    // Made at load, so the first change of the figure in play allocates nothing.
    protected override void Awake()
    {
        tick ??= Tick;
        run ??= RunTo;
    }

    public void SetFigure(int input)
    {
        figure = input;
        targetFigure = input;
        Show();
    }

    public void Add(int delta)
    {
        targetFigure += delta;
        UpdateFigureByDelta();
    }

    public void Minus(int delta)
    {
        targetFigure = Math.Max(targetFigure - delta, 0);
        UpdateFigureByDelta();
    }

    public void To(int target)
    {
        targetFigure = target;
        UpdateFigureToTarget();
    }

    public void UpdateFigureByDelta()
    {
        if (refreshTween.isTweening) return;
        // Relative to the scale of this moment: a pulse during a shrink-back grows from where that had got to.
        if (label != null && label.IsAlive)
            label.Transform.TweenScaleBy(PulseScale, PulseTime).SetEase(TweenEase.Linear).setTweenId(ref labelScaleTween);
        tick ??= Tick;
        this.Every(refreshDuration, tick).setTweenId(ref refreshTween);
    }

    public void UpdateFigureToTarget()
    {
        if (refreshTween.isTweening) return;
        run ??= RunTo;
        this.Tween(figure, targetFigure, refreshDuration).SetEase(TweenEase.Linear).SetOnUpdate(run).setTweenId(ref refreshTween);
    }

    public void CheckUpdateEnd()
    {
        if (figure != targetFigure) return;
        refreshTween.Cancel();
        if (label != null && label.IsAlive)
            label.Transform.TweenScale(Vector3.One, PulseTime).SetEase(TweenEase.Linear).setTweenId(ref labelScaleTween);
    }

    void Tick()
    {
        figure += Math.Sign(targetFigure - figure);
        Show();
        CheckUpdateEnd();
    }

    void RunTo(float value)
    {
        figure = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        Show();
    }

    void Show()
    {
        if (label != null && label.IsAlive) label.text = figure.ToString(CultureInfo.InvariantCulture);
    }
}
