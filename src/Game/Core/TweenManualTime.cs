using Engine.Core;
using Engine.Timing;
using Engine.Tweening;

namespace Game.Core;

/// <summary>
/// Drives the tween engine's manual clock: once every <see cref="deltaTime"/> seconds of real time,
/// tweens on that clock jump by <see cref="deltaTime"/> for one frame; in the frames between they hold
/// still (a stop-motion look). Made on first use and kept across scene loads.
/// </summary>
public sealed class TweenManualTime : Behaviour
{
    internal const float DefaultDeltaTime = 0.1f;
    public static float deltaTime = DefaultDeltaTime;
    public static TweenManualTime? instance;

    float waited;

    public static bool alreadyHaveInstance => instance != null && instance.IsAlive;

    /// <summary>The running driver, made (on "~TweenManualTime", kept across loads) when there is none.</summary>
    public static TweenManualTime EnsureInstance()
    {
        if (alreadyHaveInstance) return instance!;
        var so = new SceneObject("~TweenManualTime");
        SceneObject.DontDestroyOnLoad(so);
        var driver = so.AddComponent<TweenManualTime>();
        instance = driver;
        return driver;
    }

    protected override void Awake()
    {
        if (alreadyHaveInstance && instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
    }

    // Runs before the tween engine in the same frame, so a jump lands in exactly one frame.
    protected override void Update()
    {
        if (instance != this) return;
        TweenEngine.ManualDelta = 0f;
        waited += Time.UnscaledDeltaTime;
        if (waited + 1e-6f < deltaTime) return;
        waited = MathF.Min(waited - deltaTime, deltaTime);
        TweenEngine.ManualDelta = deltaTime;
    }

    protected override void OnDisable()
    {
        if (instance == this) TweenEngine.ManualDelta = 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
