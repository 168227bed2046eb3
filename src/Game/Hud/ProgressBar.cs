using Engine.Core;
using Engine.Tweening;
using Game.Components;
using Game.Core;

namespace Game.Hud;

/// <summary>
/// Base of bars with a value in [min, max] and a shown ratio: <see cref="SetProgress"/> shows a value at once,
/// <see cref="AnimateProgress"/> runs the shown ratio from <see cref="ProgressData.tweenRatio"/> to the new one
/// (0.5 s, out-circ). A derived bar draws in <see cref="UpdateUI"/>, may note the shown ratio in
/// <see cref="ProgressData.tweenRatio"/> there, and sets itself up once in <see cref="InitUI"/>.
/// On waking a bar starts at range [0, 1] and value 0.5.
/// </summary>
public class ProgressBar : Behaviour
{
    /// <summary>A value in a range, and the ratio an animation starts from.</summary>
    public record struct ProgressData(float _value, float min, float max, float tweenRatio)
    {
        public float currentValue
        {
            readonly get => _value;
            set => _value = GameUtil.Clamp(new System.Numerics.Vector2(min, max), value);
        }

        public float ratio
        {
            readonly get => max == min ? 0f : (_value - min) / (max - min);
            set => _value = GameUtil.Clamp(new System.Numerics.Vector2(min, max), min + (max - min) * Math.Clamp(value, 0f, 1f));
        }
    }

    public ProgressData data;
    public TweenID mainTween;
    public TryTrue hasInit;

    Action<float>? updateUI;
    Action? updateUIEnd;

    public float value => data._value;

    protected override void Awake()
    {
        // Made here, not at the first animation, so a bar that runs up in play allocates nothing.
        updateUI = UpdateUI;
        updateUIEnd = UpdateUIEnd;
        Init();
    }

    public void Init()
    {
        if (hasInit.Try()) return;
        InitUI();
        data.min = 0f;
        data.max = 1f;
        SetProgress(0.5f);
    }

    public void SetMinMax(float a, float b)
    {
        data.min = a;
        data.max = b;
    }

    public void SetProgress(float input)
    {
        data.currentValue = input;
        mainTween.Cancel();
        UpdateUI(data.ratio);
    }

    public TweenDescr AnimateProgress(float input)
    {
        data.currentValue = input;
        updateUI ??= UpdateUI;
        updateUIEnd ??= UpdateUIEnd;
        this.Tween(data.tweenRatio, data.ratio).SetOnUpdate(updateUI).SetOnComplete(updateUIEnd).SetEase(TweenEase.OutCirc)
            .setTweenId(ref mainTween);
        return mainTween.tween!;
    }

    public virtual void InitUI() { }

    public virtual void UpdateUI(float ratio) { }

    public virtual void UpdateUIEnd() { }
}
