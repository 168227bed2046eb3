using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Game.Core;
using Game.Tweens;

namespace Game.Hud;

/// <summary>
/// A world text label that plays itself every time it is enabled: enter (fade, scale, slide, each optional),
/// stay, exit, then it is destroyed, goes back to the <see cref="LabelPool"/>, or stays as the exit left it.
/// The show starts at the end of its enabling frame's updates (in late update), so setters called in that
/// frame are in place; its waits run on scaled game time. Enabling it again cancels the object's tweens and
/// replays the enter from the saved origin; disabling stops the show (tweens already started run on).
/// The show is a small state machine, not a routine: a pooled label shows again without allocating.
/// </summary>
public sealed class TweenLabel : Behaviour
{
    public TextLabel? textMesh;
    public float enterTime = 0.3f;
    public float showTime = 1f;
    public float exitTime;
    public bool hasEnterAlpha;
    public float enterAlpha;
    public bool hasEnterScale;
    public Vector3 enterScale;
    public TweenEase enterScaleEase = TweenEase.Linear;
    public float easeOvershoot = 3f;
    public bool hasEnterPos;
    public Vector3 enterOffset;
    public TweenEase enterPosEase = TweenEase.Linear;
    public bool hasExitAlpha;
    public float exitAlpha;
    public bool hasExitScale;
    public Vector3 exitScale;
    public TweenEase exitScaleEase = TweenEase.Linear;
    public bool hasExitPos;
    public Vector3 exitOffset;
    public TweenEase exitPosEase = TweenEase.Linear;
    public bool destroyOnComplete;
    public bool despawnOnComplete;
    public TransformData? originTransform;

    /// <summary>Exit time a label gets when an exit is switched on without one.</summary>
    public const float DefaultExitTime = 0.6f;

    enum Phase { Idle, Starting, Showing, Leaving }

    Phase phase;
    float waited;
    bool warned;

    public Vector3 orgLocalScale => Origin().localScale;
    public Vector3 orgPosition => Origin().position;

    public string text
    {
        get => textMesh != null ? textMesh.Text : "";
        set { if (textMesh != null) textMesh.Text = value; }
    }

    TransformData Origin()
    {
        if (originTransform is { } o) return o;
        throw new InvalidOperationException($"TweenLabel on '{Name}': no origin saved yet.");
    }

    public TweenLabel SetEnterTime(float v) { enterTime = v; return this; }
    public TweenLabel SetShowTime(float v) { showTime = v; return this; }
    public TweenLabel SetExitTime(float v) { exitTime = v; return this; }
    public TweenLabel SetEnterScaleEase(TweenEase e) { enterScaleEase = e; return this; }
    public TweenLabel SetEnterPosEase(TweenEase e) { enterPosEase = e; return this; }
    public TweenLabel SetExitScaleEase(TweenEase e) { exitScaleEase = e; return this; }
    public TweenLabel SetExitPosEase(TweenEase e) { exitPosEase = e; return this; }
    public TweenLabel SetText(string s) { text = s; return this; }

    public TweenLabel SetPosition(Vector3 p)
    {
        Transform.Position = p;
        SaveOriginTransform(true);
        return this;
    }

    public TweenLabel SetScale(Vector3 s)
    {
        enterScale = s;
        SaveOriginTransform(true);
        return this;
    }

    public TweenLabel SetEnterAlpha(float a) { hasEnterAlpha = true; enterAlpha = a; return this; }

    public TweenLabel SetExitAlpha(float a) { hasExitAlpha = true; exitAlpha = a; CheckDefaultExitTime(); return this; }

    public TweenLabel SetEnterScale() => SetEnterScale(Vector3.Zero);

    public TweenLabel SetEnterScale(Vector3 s)
    {
        SaveOriginTransform(false);
        enterScale = s;
        Transform.LocalScale = s;
        hasEnterScale = true;
        return this;
    }

    public TweenLabel SetExitScale() => SetExitScale(Vector3.Zero);

    public TweenLabel SetExitScale(Vector3 s) { hasExitScale = true; exitScale = s; CheckDefaultExitTime(); return this; }

    public TweenLabel SetEnterExitScale(Vector3 s)
    {
        SetEnterScale(s);
        return SetExitScale(s);
    }

    public TweenLabel SetEnterExitAlpha(float a)
    {
        SetEnterAlpha(a);
        return SetExitAlpha(a);
    }

    public TweenLabel SetEnterOffset(Vector3 o) { SaveOriginTransform(false); hasEnterPos = true; enterOffset = o; return this; }

    public TweenLabel SetExitOffset(Vector3 o) { hasExitPos = true; exitOffset = o; CheckDefaultExitTime(); return this; }

    public void CheckDefaultExitTime()
    {
        if (exitTime <= 0f) exitTime = DefaultExitTime;
    }

    public TweenLabel SetDestroyOnComplete(bool b) { destroyOnComplete = b; return this; }
    public TweenLabel SetDespawnOnComplete(bool b) { despawnOnComplete = b; return this; }

    public void SaveOriginTransform(bool forceSave)
    {
        if (originTransform != null && !forceSave) return;
        originTransform = GameUtil.Copy(Transform);
    }

    protected override void Awake()
    {
        textMesh ??= GetComponent<TextLabel>();
    }

    protected override void Start() => SaveOriginTransform(false);

    protected override void OnEnable()
    {
        TweenEngine.Cancel(Owner);
        phase = Phase.Starting;
    }

    protected override void OnDisable() => phase = Phase.Idle;

    protected override void Update()
    {
        if (phase is Phase.Idle or Phase.Starting) return;
        waited += Time.DeltaTime;
        if (phase == Phase.Showing && waited >= enterTime + showTime)
        {
            Exit();
            phase = Phase.Leaving;
            waited = 0f;
        }
        else if (phase == Phase.Leaving && waited >= exitTime)
        {
            phase = Phase.Idle;
            End();
        }
    }

    protected override void LateUpdate()
    {
        if (phase != Phase.Starting) return;
        SaveOriginTransform(false);
        Enter();
        phase = Phase.Showing;
        waited = 0f;
    }

    void Enter()
    {
        var o = Origin();
        if (hasEnterAlpha && Label() is { } label)
        {
            label.color.A = enterAlpha;
            label.TweenAlpha(1f).SetTime(enterTime);
        }
        if (hasEnterScale)
        {
            Transform.LocalScale = enterScale;
            Transform.TweenScale(o.localScale, enterTime).SetOvershoot(easeOvershoot).SetEase(enterScaleEase);
        }
        if (hasEnterPos)
        {
            Transform.Position = o.position + enterOffset;
            Transform.TweenPos(o.position, enterTime).SetEase(enterPosEase);
        }
    }

    void Exit()
    {
        var o = Origin();
        if (hasExitAlpha && Label() is { } label) label.TweenAlpha(exitAlpha).SetTime(exitTime);
        if (hasExitScale) Transform.TweenScale(exitScale, exitTime).SetEase(exitScaleEase);
        if (hasExitPos) Transform.TweenPos(o.position + exitOffset, exitTime).SetEase(exitPosEase);
    }

    void End()
    {
        if (destroyOnComplete) SceneObject.Destroy(Owner);
        else if (despawnOnComplete) LabelPool.Despawn(Owner);
    }

    TextLabel? Label()
    {
        if (textMesh != null && textMesh.IsAlive) return textMesh;
        if (!warned) { warned = true; Log.Warning($"TweenLabel on '{Name}': no text label; it moves without fading."); }
        return null;
    }
}
