using System.Text.Json.Serialization;
using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Blinks one visual target: it alternates a fixed number of times between its stored look (off) and an
/// alternative look (on), one flip every <see cref="duration"/> seconds, and ends on the stored look. This class
/// owns the timing; a subclass says what storing the look (<see cref="StoreState"/>) and showing the look of
/// the current phase (<see cref="UpdateState"/>) mean for its target.
/// With the defaults: on at once, off at 0.1 s, on at 0.2 s, off at 0.3 s, <see cref="callback"/> at 0.3 s.
/// </summary>
public abstract class Flicker : Behaviour
{
    /// <summary>Seconds between two flips.</summary>
    public float duration = 0.1f;
    /// <summary>Blinks: one on phase and one off phase each. Expected to be at least 1.</summary>
    public int times = 2;
    /// <summary>A new <see cref="Blink"/> during a running flicker restarts it instead of being ignored.</summary>
    public bool resetWhenStart;
    /// <summary>The flip timer runs on unscaled time (the completion timer does not).</summary>
    public bool ignoreTimeScale;
    /// <summary>Invoked when the flicker completes and whenever <see cref="Reset"/> runs.</summary>
    [JsonIgnore]
    public Action? callback;
    public bool stateOn;
    public TweenID flickerTween;
    public TweenID delayTween;

    readonly Action flip;
    readonly Action complete;

    protected Flicker()
    {
        flip = Flip;
        complete = InvokeCallback;
    }

    /// <summary>Timed flips that follow the first one.</summary>
    public int flickerTimes => 2 * times - 1;

    /// <summary>Captures the target's current look as the look of the off phase.</summary>
    public virtual void StoreState() { }

    /// <summary>Shows the look that belongs to <see cref="stateOn"/>.</summary>
    public virtual void UpdateState() { }

    protected override void Start() => StoreState();

    /// <summary>Starts a flicker; a running one is left alone unless <see cref="resetWhenStart"/> is set.</summary>
    public void Blink()
    {
        if (resetWhenStart) Reset();
        else if (flickerTween.isTweening) return;
        StartFlicker();
    }

    /// <summary>Stops at once, shows the stored look and invokes <see cref="callback"/>.</summary>
    public void Reset()
    {
        flickerTween.Cancel();
        delayTween.Cancel();
        stateOn = false;
        UpdateState();
        InvokeCallback();
    }

    void StartFlicker()
    {
        StoreState();
        var timer = this.Every(duration, flip).SetRepeat(flickerTimes).SetOnStart(flip);
        if (ignoreTimeScale) timer.SetIgnoreTimeScale();
        timer.setTweenId(ref flickerTween);
        this.After(duration * flickerTimes, complete).setTweenId(ref delayTween);
    }

    void Flip()
    {
        // Reduced motion: the same timing and callback, without the blinking.
        stateOn = !stateOn && !Options.PlayerOptions.ReducedMotion;
        UpdateState();
    }

    void InvokeCallback() => callback?.Invoke();
}
